using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// Registers the character as the template "Player", with its shader and the dust effect
/// template "MetalWalkDust". The hierarchy:
/// <code>
/// Player        rigid body, sphere collider, PlayerController (tag "Player")
///   Model       Animator, PlayerAnimationController: scaled by health, turned by the clear
///     Body      the blob (SkinnedMeshRenderer), moved by the animation clips
///   Shadow      BlobShadow on the floor below the model
///   SpeedLines  shown while in game
/// </code>
/// The base of the body is the object's origin, so the character stands on what is under it.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const string DustName = "MetalWalkDust";

    /// <summary>Puffs of dust one metal footfall kicks up.</summary>
    public const int DustPuffsPerFootfall = 14;
    public const string PlayerTag = "Player";

    /// <summary>The walking speed the character is authored with; the animations are timed for it.</summary>
    public const float WalkSpeed = 2f;

    public const float ColliderRadius = 0.42f;

    public static readonly Color InkColor = new(0.3f, 0.85f, 0.3f, 0.9f);

    /// <summary>Registers the shader and both templates; call once per game host, before the first scene builds.</summary>
    public static void Register()
    {
        PlayerShader.Register();
        var assets = new Assets(
            BlobMesh.Create(),
            new Material(PlayerShader.Name, "Player Body") { RenderQueue = 3001 },
            PlayerAnimations.Create(WalkSpeed),
            BlobShadow.CreateMaterial(),
            SpeedLinesMaterial(),
            PaintBrush.CreateSplatStamp(64, 7),
            CreateDustTemplate());
        Resources.RegisterTemplate(assets.Dust);
        Resources.RegisterTemplate(new Template(Name, root => Build(root, assets)));
    }

    private sealed record Assets(
        Mesh Blob, Material Body, AnimatorController Animations, Material Shadow, Material SpeedLines, Texture2D Splat, Template Dust);

    private static void Build(SceneObject root, Assets assets)
    {
        root.Tag = PlayerTag;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.FreezeRotation = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = ColliderRadius;
        collider.Center = new Vector3(0, ColliderRadius, 0);

        var model = new SceneObject("Model", root.Transform);
        var animator = model.AddComponent<Animator>();
        var relay = model.AddComponent<PlayerAnimationController>();
        var blob = new SceneObject("Body", model.Transform);
        var renderer = blob.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = assets.Blob;
        renderer.SharedMaterial = assets.Body;
        animator.Controller = assets.Animations; // after the body exists: the clips bind to it

        var shadow = new SceneObject("Shadow", root.Transform);
        shadow.AddComponent<MeshFilter>().Mesh = Primitives.Plane(1f, 1);
        shadow.AddComponent<MeshRenderer>().SharedMaterial = assets.Shadow;
        shadow.AddComponent<BlobShadow>().target = model.Transform;

        var lines = new SceneObject("SpeedLines", root.Transform);
        lines.AddComponent<MeshRenderer>().SharedMaterial = assets.SpeedLines;
        lines.AddComponent<SpeedLines>();
        lines.SetActive(false);

        var controller = root.AddComponent<PlayerController>();
        controller.animationController = relay;
        controller.animator = animator;
        controller.meshRenderer = renderer;
        controller.walkSpeed = WalkSpeed;
        controller.deformSpeed = [170f, 205f, 290f];
        controller.deformPower = 1f;
        controller.inkBrush = new PaintBrush
        {
            Color = InkColor,
            Size = 0.9f,
            Shape = BrushShape.Stamp,
            StampTexture = assets.Splat,
            RandomRotation = true,
        };
        controller.metalWalkDustEffectTemplate = assets.Dust;
        controller.speedEffectObj = lines;
    }

    private static Material SpeedLinesMaterial()
    {
        var material = new Material(Shaders.Unlit, "Speed Lines") { Color = new Color(1f, 1f, 1f), RenderQueue = 3000 };
        material.SetFloat("_Cull", 0);
        return material;
    }

    /// <summary>
    /// The emitter of the dust kicked up round each footfall: a ring of soft grey clouds that spread,
    /// grow and fade. It emits only when told (<see cref="DustPuffsPerFootfall"/> at a time) and
    /// keeps its puffs in world space, so one emitter moved from footfall to footfall serves a walk.
    /// </summary>
    private static Template CreateDustTemplate()
    {
        var material = new Material(Shaders.Unlit, "Metal Walk Dust") { MainTexture = PuffTexture(), RenderQueue = 3000 };
        var fade = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0.9f, 0.88f, 0.84f), 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.95f, 0.1f), new GradientAlphaKey(0.7f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        return new Template(DustName, root =>
        {
            // the puffs start a little above the floor, so it does not cut them; the cone points along
            // +Z, turned to point up it throws them up and out
            var emitter = new SceneObject("Puffs", root.Transform);
            emitter.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
            emitter.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
            var puffs = emitter.AddComponent<ParticleSystem>();
            puffs.PlayOnAwake = false;
            puffs.RateOverTime = 0f;
            // a footfall's puffs are gone before the third footfall
            puffs.MaxParticles = 3 * DustPuffsPerFootfall;
            puffs.Reserve(puffs.MaxParticles);
            puffs.Shape = ParticleShape.Cone;
            puffs.ConeAngle = 62f;
            puffs.ShapeRadius = 0.3f;
            puffs.StartLifetime = new FloatRange(0.35f, 0.55f);
            puffs.StartSpeed = new FloatRange(1.1f, 1.9f);
            puffs.StartSize = new FloatRange(0.3f, 0.48f);
            puffs.StartRotation = new FloatRange(0f, 360f);
            puffs.StartColor = new ColorRange(new Color(1f, 0.99f, 0.96f, 1f), new Color(0.92f, 0.92f, 0.94f, 1f));
            puffs.GravityModifier = 0f;
            puffs.SizeOverLifetime = static t => 0.6f + 0.8f * t;
            puffs.ColorOverLifetime = fade;
            puffs.SimulationSpace = ParticleSimulationSpace.World;
            emitter.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        });
    }

    /// <summary>A cartoon cloud: a lobed disc, white inside, shaded towards its rim, with a soft edge.</summary>
    private static Texture2D PuffTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Dust Puff");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var px = (x + 0.5f) / size * 2f - 1f;
                var py = (y + 0.5f) / size * 2f - 1f;
                var angle = MathF.Atan2(py, px);
                var rim = 0.8f + 0.09f * MathF.Sin(3f * angle + 0.6f) + 0.05f * MathF.Sin(5f * angle + 2.1f);
                var d = MathF.Sqrt(px * px + py * py) / rim;
                var a = MathUtil.Clamp01((1f - d) / 0.12f);
                // lit from the top left, darker round the lower rim
                var shade = 1f - 0.28f * MathUtil.Clamp01((d - 0.55f) / 0.45f) * MathUtil.Clamp01(0.6f + 0.5f * (px - py));
                texture.SetPixel(x, y, new Color(shade, shade, shade * 1.02f, a));
            }
        texture.Apply();
        return texture;
    }
}
