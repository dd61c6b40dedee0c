using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// A soft dark disc on whatever is under <see cref="target"/>, found by a ray straight down from
/// the target's base: as wide as the target, smaller the higher it is, gone when nothing is below
/// within <see cref="reach"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>What casts the shadow; its uniform scale scales the disc.</summary>
    public Transform target = null!;
    public float size = 1.15f;
    public float reach = 4f;
    /// <summary>How far above the target's origin the ray starts (inside the character's collider, which the ray then ignores).</summary>
    public float rayStart = 0.3f;

    private MeshRenderer renderer = null!;

    protected override void Awake() => renderer = GetComponent<MeshRenderer>()!;

    protected override void LateUpdate()
    {
        var origin = target.Position + new Vector3(0, rayStart, 0);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, reach, Physics.DefaultRaycastLayers))
        {
            renderer.Enabled = false;
            return;
        }
        renderer.Enabled = true;
        var height = MathF.Max(hit.Distance - rayStart, 0f);
        var scale = size * target.LossyScale.X * MathUtil.Lerp(1f, 0.4f, height / reach);
        Transform.Position = hit.Point + new Vector3(0, 0.012f, 0);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scale, 1, scale);
    }

    /// <summary>The disc's material: a radial fade from a soft dark centre, drawn before the see-through body.</summary>
    public static Material CreateMaterial()
    {
        const int resolution = 64;
        var texture = new Texture2D(resolution, resolution, "Blob Shadow");
        for (var y = 0; y < resolution; y++)
            for (var x = 0; x < resolution; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(resolution / 2f)) / (resolution / 2f);
                var a = MathUtil.Clamp01(1f - d);
                texture.SetPixel(x, y, new Color(0.02f, 0.04f, 0.08f, a * a * (3f - 2f * a) * 0.5f));
            }
        texture.Apply();
        return new Material(Shaders.Unlit, "Blob Shadow") { MainTexture = texture, RenderQueue = 3000 };
    }
}
