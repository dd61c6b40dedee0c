using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace Zandor.Samples.Showcase;

/// <summary>
/// A soft blob that walks a petal-shaped path on a paint canvas: its blend shapes wobble at their
/// own speeds, and at every step it leaves a splat under itself and kicks up a puff of dust that
/// cleans up after itself.
/// </summary>
public sealed class PaintingBlob : Component
{
    public Vector3 centre;
    public float radius = 0.85f;
    public float radiusSwing = 0.3f;
    public float degreesPerSecond = 40f;
    public float stepInterval = 0.45f;
    /// <summary>Degrees per second of each blend shape's wobble phase.</summary>
    public float[] wobbleSpeeds = [170f, 230f, 410f];
    /// <summary>Largest weight of each blend shape, as a share of the full shape.</summary>
    public float[] wobbleStrengths = [0.6f, 0.6f, 1f];
    public PaintCanvas? canvas;
    public PaintBrush brush = new();
    public Template? dust;

    private float[] phases = [];
    private SkinnedMeshRenderer body = null!;
    private float angle;
    private Vector3 last;
    private float untilStep;

    protected override void Start()
    {
        body = GetComponent<SkinnedMeshRenderer>()!;
        phases = new float[Math.Min(body.BlendShapeCount, wobbleSpeeds.Length)];
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < phases.Length; i++)
        {
            phases[i] += wobbleSpeeds[i] * dt;
            var strength = i < wobbleStrengths.Length ? wobbleStrengths[i] : 1f;
            body.SetBlendShapeWeight(i, (MathF.Sin(phases[i] * MathUtil.Deg2Rad) + 1) * 50 * strength);
        }

        angle += degreesPerSecond * dt;
        var a = angle * MathUtil.Deg2Rad;
        // a petal-shaped path, so the laps do not paint over each other
        var position = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (radius + radiusSwing * MathF.Sin(a * 2.5f));
        Transform.Position = position + new Vector3(0, 0.42f, 0);
        if (Vector3.DistanceSquared(position, last) > 1e-8f) Transform.Forward = position - last;
        last = position;

        untilStep -= dt;
        if (untilStep > 0) return;
        untilStep += stepInterval;
        canvas?.Paint(brush, position);
        // the puff rises behind the blob, high enough that its quads stay above the floor
        if (dust != null) SceneObject.Instantiate(dust, position + new Vector3(0, 0.45f, 0) - Transform.Forward * 0.5f, Quaternion.Identity);
    }
}
