/*
 * Creates the materials, meshes and effect makers in its constructor, then offers them through
 * read-only properties along with Box and Shape, which turn them into visible objects.
 * StageLibrary makes one palette per load and StageBuilder draws on it for each stage, so changing
 * a material or mesh here at run time shows on everything that uses it. Effects come in two forms:
 * functions that build an object under a given parent, and templates for effects that destroy
 * themselves. Both end in the same private Burst method, which sets up the particles.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// The looks shared by every stage: lit materials, meshes and the effects the obstacles show.
/// Made once when the stages are loaded; every field built from them shares these.
/// </summary>
public sealed class StagePalette
{
    public StagePalette()
    {
        // Has to come before the water material below, which refers to the shader by name.
        WaterShader.Register();
        Cube = Primitives.Cube();
        FloorA = Lit(new Color(0.95f, 0.9f, 0.99f), 0.2f);
        FloorB = Lit(new Color(0.87f, 0.84f, 0.98f), 0.2f);
        Curb = Lit(new Color(0.98f, 0.58f, 0.52f), 0.4f);
        Pit = Lit(new Color(0.2f, 0.16f, 0.28f), 0.05f);
        Bricks =
        [
            Lit(new Color(0.84f, 0.4f, 0.29f), 0.15f),
            Lit(new Color(0.9f, 0.49f, 0.34f), 0.15f),
            Lit(new Color(0.76f, 0.34f, 0.26f), 0.15f),
        ];
        Glass = Transparent(Lit(new Color(0.55f, 0.82f, 1f, 0.5f), 1f));
        Shard = Transparent(Lit(new Color(0.7f, 0.9f, 1f, 0.6f), 1f));
        GrillBar = Lit(new Color(0.26f, 0.28f, 0.32f), 0.75f);
        Water = Transparent(new Material(WaterShader.Name, "Water") { Color = new Color(0.28f, 0.62f, 0.95f, 0.62f) });
        WaterBed = Lit(new Color(0.16f, 0.36f, 0.5f), 0.1f);
        DoorBar = Lit(new Color(0.34f, 0.36f, 0.42f), 0.8f);
        // Built from DoorBar, so DoorBar must exist by now. The copy matters because Transparent
        // changes the material it receives, and the solid bars must keep their own render queue.
        DoorBarFading = Transparent(new Material(DoorBar) { Name = "Door bar (fading)" });
        Gold = Lit(new Color(1f, 0.79f, 0.22f), 0.95f);
        FinishLine = Lit(Color.White, 0.3f);
        FinishLine.MainTexture = StageTextures.Checker(new Color(0.15f, 0.15f, 0.2f), Color.White, 8);
        SlimeItem = Lit(new Color(0.36f, 0.92f, 0.46f, 0.92f), 0.95f);
        MetalItem = Lit(new Color(0.78f, 0.8f, 0.86f), 0.95f);
        SlimeBlob = CreateBlob();
        Bolt = CreateBolt();
        CrackStamp = StageTextures.CrackStamp();

        // These three stay alive after playing, because the obstacle's controller holds a
        // reference to the object made for it.
        WallDust = Burst("Wall dust", new Color(0.93f, 0.72f, 0.58f), 40, 3.5f, 0.25f, 0.9f, 0.6f, destroyWhenDone: false);
        DoorSplash = Burst("Door splash", new Color(0.4f, 0.95f, 0.5f), 30, 2.5f, 0.18f, 0.7f, 0.8f, destroyWhenDone: false);
        GoalConfetti = Burst("Confetti", new ColorRange(new Color(1f, 0.35f, 0.5f), new Color(0.3f, 0.75f, 1f)), 120, 6f, 0.14f, 2.4f, 0.7f, destroyWhenDone: false);
        // The templates fill the root they are given instead of adding a child, so the object that
        // destroys itself at the end is the whole effect.
        GrillDrip = new Template("Grill drip", root => Burst(root, new Color(0.36f, 0.9f, 0.45f), 14, 1.5f, 0.12f, 0.6f, 1.2f, destroyWhenDone: true));
        WaterSplash = new Template("Water splash", root => Burst(root, new Color(0.75f, 0.9f, 1f), 18, 2.2f, 0.12f, 0.6f, 1f, destroyWhenDone: true));
        SlimeSparkle = new Template("Slime sparkle", root => Burst(root, new Color(0.6f, 1f, 0.6f), 24, 2.5f, 0.14f, 0.5f, 0.2f, destroyWhenDone: true));
        MetalSparkle = new Template("Metal sparkle", root => Burst(root, new Color(1f, 0.95f, 0.75f), 24, 2.5f, 0.14f, 0.5f, 0.2f, destroyWhenDone: true));
    }

    public Mesh Cube { get; }
    public Material FloorA { get; }
    public Material FloorB { get; }
    public Material Curb { get; }
    public Material Pit { get; }
    public Material[] Bricks { get; }
    public Material Glass { get; }
    public Material Shard { get; }
    public Material GrillBar { get; }
    public Material Water { get; }
    public Material WaterBed { get; }
    public Material DoorBar { get; }

    /// <summary>The door bars' look with transparency, copied when a door grill fades out.</summary>
    public Material DoorBarFading { get; }
    public Material Gold { get; }
    public Material FinishLine { get; }
    public Material SlimeItem { get; }
    public Material MetalItem { get; }

    /// <summary>A jelly drop with two blend shapes, a squash and a lean, for the wobble.</summary>
    public Mesh SlimeBlob { get; }

    /// <summary>A hex nut on a short bolt.</summary>
    public Mesh Bolt { get; }

    /// <summary>The glass's damage mark.</summary>
    public Texture2D CrackStamp { get; }

    /// <summary>Effect objects made inside obstacles, shown when they act.</summary>
    public Func<Transform, SceneObject> WallDust { get; }
    public Func<Transform, SceneObject> DoorSplash { get; }
    public Func<Transform, SceneObject> GoalConfetti { get; }

    /// <summary>Effects made where they happen; each removes itself when done.</summary>
    public Template GrillDrip { get; }
    public Template WaterSplash { get; }
    public Template SlimeSparkle { get; }
    public Template MetalSparkle { get; }

    /// <summary>
    /// Size becomes the object's scale on the shared cube, so a child or collider added to the
    /// result is scaled with it. No collider is included; callers add one where the box has to be
    /// solid.
    /// </summary>
    public SceneObject Box(string name, Transform parent, Vector3 centre, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = Cube;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// For meshes already built at their final size: the scale stays at one, so colliders added to
    /// the object are measured in track units.
    /// </summary>
    public SceneObject Shape(string name, Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Makes a new material on each call, so two surfaces of the same colour can still be changed
    /// separately.
    /// </summary>
    private static Material Lit(Color color, float glossiness)
    {
        var material = new Material(Shaders.Lit) { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    /// <summary>
    /// Changes the given material and returns that same one, not a copy, so pass only a material
    /// that nothing else uses.
    /// </summary>
    private static Material Transparent(Material material)
    {
        material.RenderQueue = 3000;
        return material;
    }

    /// <summary>
    /// Wraps the method below in a function that makes a fresh child object on each call, so every
    /// obstacle gets its own particles.
    /// </summary>
    private static Func<Transform, SceneObject> Burst(string name, ColorRange color, int count, float speed, float size, float lifetime, float gravity, bool destroyWhenDone) =>
        parent =>
        {
            var o = new SceneObject(name, parent);
            Burst(o, color, count, speed, size, lifetime, gravity, destroyWhenDone);
            return o;
        };

    /// <summary>One puff of particles from a small sphere as soon as the object is active.</summary>
    private static void Burst(SceneObject o, ColorRange color, int count, float speed, float size, float lifetime, float gravity, bool destroyWhenDone)
    {
        var particles = o.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = lifetime;
        // With no steady rate and no looping, the single burst at time 0 is the only source, so
        // exactly count particles appear and reserving that many is enough.
        particles.RateOverTime = 0;
        particles.Bursts.Add(new ParticleBurst(0, count));
        particles.Reserve(count);
        particles.Shape = ParticleShape.Sphere;
        particles.ShapeRadius = 0.3f;
        // Speed, size and lifetime are upper limits, and each particle varies below them: a speed
        // of 3.5 gives 1.4 to 3.5. The duration equals the longest lifetime.
        particles.StartSpeed = new FloatRange(speed * 0.4f, speed);
        particles.StartSize = new FloatRange(size * 0.6f, size);
        particles.StartLifetime = new FloatRange(lifetime * 0.5f, lifetime);
        particles.StartColor = color;
        particles.GravityModifier = gravity;
        // In world space the particles already in flight do not follow the object if it moves.
        particles.SimulationSpace = ParticleSimulationSpace.World;
        // Shrinks slowly at first and faster towards the end: at half its life a particle still
        // has 0.75 of its size, and at the end none.
        particles.SizeOverLifetime = static t => 1 - t * t;
        particles.StopAction = destroyWhenDone ? ParticleSystemStopAction.Destroy : ParticleSystemStopAction.None;
        o.AddComponent<ParticleSystemRenderer>();
    }

    private static Mesh CreateBlob()
    {
        var mesh = Primitives.Sphere(0.28f, 24, 12);
        var vertices = mesh.Vertices;
        // a drop: a little wider at the bottom than at the top
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Gives 1.18 at the bottom of the sphere, 1 at the middle and 0.82 at the top. The
            // 0.28 here and below is the sphere's radius and has to change with it.
            var widen = 1 + 0.18f * (-v.Y / 0.28f);
            vertices[i] = new Vector3(v.X * widen, v.Y * 0.9f, v.Z * widen);
        }
        mesh.Vertices = vertices;
        var squash = new Vector3[vertices.Length];
        var lean = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Reads the reshaped vertices, not the sphere's, because blend shapes are offsets from
            // the mesh's final form. This loop therefore has to follow the one above.
            var v = vertices[i];
            // At full weight the drop becomes a quarter wider and loses 30% of its height.
            squash[i] = new Vector3(v.X * 0.25f, -v.Y * 0.3f, v.Z * 0.25f);
            // Runs from 0.05 at the base to 0.95 at the tip, as the drop was flattened to 0.9 of
            // the sphere. The lean grows with it, so the base hardly moves while the tip shifts
            // about 0.076 in x.
            var height = (v.Y + 0.28f) / 0.56f;
            lean[i] = new Vector3(0.08f * height, 0, 0.05f * height);
        }
        mesh.AddBlendShape("Squash", squash);
        mesh.AddBlendShape("Lean", lean);
        return mesh;
    }

    private static Mesh CreateBolt()
    {
        // Six sides make the cylinder a hexagon. The offsets below put the tops of nut and shaft
        // both at y = 0.2, and the shaft reaches down to -0.3.
        var nut = Primitives.Cylinder(0.22f, 0.16f, 6);
        var shaft = Primitives.Cylinder(0.09f, 0.5f, 12);
        return new MeshCombiner()
            .Add(nut, new Vector3(0, 0.12f, 0), Vector3.One)
            .Add(shaft, new Vector3(0, -0.05f, 0), Vector3.One)
            .Build("Bolt");
    }
}
