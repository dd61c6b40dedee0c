/*
 * Adds the effects corner to the showcase, with everything placed relative to Corner. BuildEffects
 * puts a camera brain on the existing main camera and creates two virtual cameras, then builds the
 * paint pad, the blob that walks on it, and the ball with its blocks. An EffectsDirector receives
 * the effects view, ball and canvas and runs them on a timed loop. The helpers only assemble
 * objects and set fields; the motion happens later in the components they add.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Zandor.Samples.Showcase;

/// <summary>
/// The effects corner, off to the right of the shapes: the camera blends over to it and back, a
/// ball drops onto a stack of blocks (sparks and a shake), and a wobbling blend-shape blob walks
/// a paint canvas leaving splats and dust.
/// </summary>
public static partial class ShowcaseScene
{
    private static readonly Vector3 Corner = new(10, 0, 0);

    static partial void BuildEffects(Scene scene)
    {
        // First throws when no root object has this name, so the main camera must be created
        // before this method runs.
        var cameraObject = scene.RootObjects.First(o => o.Name == "Main Camera");
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1.6f);
        cameraObject.AddComponent<ImpulseListener>();
        var mainView = new SceneObject("Main View").AddComponent<VirtualCamera>();
        // The main view copies the camera's pose, and the next line its field of view, so the shot
        // stays as Build framed it while this view is the active one.
        mainView.Transform.SetPositionAndRotation(cameraObject.Transform.Position, cameraObject.Transform.Rotation);
        mainView.FieldOfView = cameraObject.GetComponent<Camera>()!.FieldOfView;
        var focus = new SceneObject("Effects Focus");
        focus.Transform.Position = Corner + new Vector3(0, 0.5f, 0.5f);
        var effectsView = new SceneObject("Effects View").AddComponent<VirtualCamera>();
        effectsView.Transform.Position = Corner + new Vector3(0, 5.2f, -6.4f);
        effectsView.LookAt = focus.Transform;
        effectsView.FieldOfView = 52;
        // The director raises this to 20 to show the corner and puts it back to 0 to return, so
        // the starting value matches the resting state of its loop.
        effectsView.Priority = 0;

        var director = new SceneObject("Effects Director");
        var impulse = director.AddComponent<ImpulseSource>();
        impulse.DefaultVelocity = new Vector3(0.06f, -0.35f, 0);
        impulse.Duration = 0.6f;
        impulse.DecayTime = 0.45f;

        var canvas = PaintPad();
        Blob(canvas);
        var run = director.AddComponent<EffectsDirector>();
        run.effectsView = effectsView;
        run.ball = BallAndBlocks(impulse);
        run.canvas = canvas;
    }

    private static PaintCanvas PaintPad()
    {
        var pad = Shape("Paint Pad", Primitives.Plane(4.6f, 4), Lit(new Color(0.86f, 0.84f, 0.8f), 0.15f));
        // Lifted 0.02 above the ground plane at height 0, so the two surfaces do not compete for
        // the same depth.
        pad.Transform.Position = Corner + new Vector3(0, 0.02f, 0);
        var canvas = pad.AddComponent<PaintCanvas>();
        canvas.SetResolution(512, 512);
        canvas.BaseColor = new Color(0.97f, 0.94f, 0.86f);
        return canvas;
    }

    private static void Blob(PaintCanvas canvas)
    {
        var blob = new SceneObject("Blend-shape Blob");
        var renderer = blob.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = BlobMesh();
        renderer.SharedMaterial = Lit(new Color(0.95f, 0.36f, 0.62f), 0.95f);
        var walker = blob.AddComponent<PaintingBlob>();
        // With the walker's default radius of 0.85 and swing of 0.3, its path stays 0.55 to 1.15
        // from this centre. Its largest z is therefore 0.7 from Corner, short of the blocks, whose
        // near faces are at 1.25.
        walker.centre = Corner + new Vector3(0, 0, -0.45f);
        walker.canvas = canvas;
        walker.brush = new PaintBrush
        {
            Shape = BrushShape.Stamp,
            StampTexture = PaintBrush.CreateSplatStamp(64, seed: 5),
            Size = 0.5f,
            Color = new Color(0.78f, 0.16f, 0.45f),
            RandomRotation = true,
        };
        // The template holds the DustPuff builder, and the walker instantiates it at each step.
        walker.dust = new Template("Dust Puff", DustPuff);
    }

    private static void DustPuff(SceneObject o)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 0.3f;
        ps.Looping = false;
        ps.RateOverTime = 0;
        // With the continuous rate at 0, this single burst of 12 at time 0 is the whole puff.
        ps.Bursts.Add(new ParticleBurst(0, 12));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.1f;
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSpeed = new FloatRange(0.3f, 0.8f);
        ps.StartSize = new FloatRange(0.2f, 0.32f);
        ps.StartColor = new Color(0.62f, 0.42f, 0.55f, 0.95f);
        ps.GravityModifier = -0.08f;
        // Grows each particle from 0.6 to 1.4 times its start size over its life, while the
        // gradient below fades it out.
        ps.SizeOverLifetime = static t => 0.6f + 0.8f * t;
        ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0));
        // A new puff is instantiated at every step, so each must destroy itself when it stops or
        // they would pile up in the scene.
        ps.StopAction = ParticleSystemStopAction.Destroy;
        o.AddComponent<ParticleSystemRenderer>();
    }

    private static FallingBall BallAndBlocks(ImpulseSource impulse)
    {
        var floor = new SceneObject("Effects Floor Collider");
        floor.Transform.Position = Corner + new Vector3(0, -0.5f, 0);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, level with the
        // visible ground.
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        var ballObject = Shape("Falling Ball", Primitives.Sphere(0.32f, 32, 16), Lit(new Color(0.2f, 0.22f, 0.28f), 0.9f));
        ballObject.AddComponent<SphereCollider>().Radius = 0.32f;
        ballObject.AddComponent<Rigidbody>().Mass = 6;
        var ball = ballObject.AddComponent<FallingBall>();
        var stackAt = Corner + new Vector3(0.1f, 0, 1.5f);
        // The small x and z offsets make the ball come down off the centre of the stack.
        // FallingBall also waits 40 above this point between drops.
        ball.dropFrom = stackAt + new Vector3(0.18f, 6, -0.05f);
        ball.impulse = impulse;
        ball.sparks = Sparks();
        Color[] colors = [new(0.98f, 0.76f, 0.18f), new(0.2f, 0.6f, 0.95f), new(0.4f, 0.85f, 0.4f), new(0.95f, 0.45f, 0.2f), new(0.6f, 0.4f, 0.9f), new(0.95f, 0.3f, 0.35f)];
        var k = 0;
        // Rows of 3, 2 and 1 blocks make 6, one for each entry in colors; more rows need more
        // colours or the index k runs past the array.
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < 3 - row; i++)
            {
                var block = Shape($"Block {k}", Primitives.Cube(0.5f), Lit(colors[k], 0.4f));
                // Centres each row: row 0 has x offsets -0.52, 0 and 0.52, row 1 has -0.26 and
                // 0.26, row 2 has 0. The spacing of 0.52 leaves a 0.02 gap between cubes 0.5 wide,
                // and the centres rise 0.25, 0.75, 1.25 so that the rows touch.
                block.Transform.Position = stackAt + new Vector3((i - (2 - row) / 2f) * 0.52f, 0.25f + row * 0.5f, 0);
                block.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                var body = block.AddComponent<Rigidbody>();
                body.Mass = 0.5f;
                // The ball's Start records the pose of each listed block for later resets, so the
                // list has to be filled before then.
                ball.blocks.Add(body);
                k++;
            }
        return ball;
    }

    private static ParticleSystem Sparks()
    {
        var sparks = new SceneObject("Sparks");
        var ps = sparks.AddComponent<ParticleSystem>();
        // Stays silent until FallingBall moves it to the point of the first hit and calls Play.
        ps.PlayOnAwake = false;
        ps.Duration = 0.2f;
        ps.Looping = false;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, 90));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartLifetime = new FloatRange(0.6f, 1.2f);
        ps.StartSpeed = new FloatRange(2.5f, 6f);
        ps.StartSize = new FloatRange(0.1f, 0.22f);
        ps.StartColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        ps.GravityModifier = 0.8f;
        ps.SizeOverLifetime = static t => 1 - t * t;
        // The colour shifts from white to orange over the whole life, while the alpha holds at 1
        // until 60% of it and then falls to 0.
        ps.ColorOverLifetime = new Gradient(
            [new(Color.White, 0), new(new Color(1f, 0.6f, 0.4f), 1)],
            [new(1, 0), new(1, 0.6f), new(0, 1)]);
        sparks.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    /// <summary>A round blob with three shapes: "squash" (flatter, wider), "stretch" (taller) and "ripple" (a wavy rim).</summary>
    private static Mesh BlobMesh()
    {
        var mesh = Primitives.Sphere(0.45f, 48, 24);
        mesh.Name = "Blob";
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var count = vertices.Length;
        var squash = new Vector3[count];
        var squashNormals = new Vector3[count];
        var stretch = new Vector3[count];
        var stretchNormals = new Vector3[count];
        var ripple = new Vector3[count];
        var flat = new Vector3(1.3f, 0.7f, 1.3f);
        var tall = new Vector3(0.85f, 1.35f, 0.85f);
        for (var i = 0; i < count; i++)
        {
            var p = vertices[i];
            var n = normals[i];
            // Blend shapes store offsets from the base mesh, so the base position is subtracted
            // from the scaled one.
            squash[i] = p * flat - p;
            // Under an uneven scale normals follow the inverse scale, hence the division; the
            // result is normalised before the base normal is taken away.
            squashNormals[i] = Vector3.Normalize(n / flat) - n;
            stretch[i] = p * tall - p;
            stretchNormals[i] = Vector3.Normalize(n / tall) - n;
            var around = MathF.Atan2(p.Z, p.X);
            // Five waves run around the vertical axis, up to 0.06 along the normal. The last
            // factor is 1 at the equator and 0 at the poles, where the angle around the axis is
            // undefined.
            ripple[i] = n * (0.06f * MathF.Sin(around * 5) * (1 - MathF.Abs(n.Y)));
        }
        // The order sets the shape indices, and PaintingBlob pairs them with its wobble arrays:
        // squash gets speed 170, stretch 230 and ripple 410.
        mesh.AddBlendShape("squash", squash, squashNormals);
        mesh.AddBlendShape("stretch", stretch, stretchNormals);
        mesh.AddBlendShape("ripple", ripple);
        return mesh;
    }
}
