/*
 * Computes and writes one channel of a transform for each step of a tween. The fields are filled
 * after the body is rented and before the tween starts. Begin then captures the start value once
 * the delay is over, and Apply eases the progress it is given, derives a rotation or a vector from
 * that start and writes it to the same channel. Punch and shake settle back on the start; the
 * other motions finish on the end value.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves, scales or rotates a transform; one body for every transform tween, so none needs a closure.</summary>
internal sealed class TransformTween : TweenCore
{
    internal Transform transform = null!;
    internal TransformChannel channel;
    internal TransformMotion motion;
    /// <summary>
    /// The goal for To, Jump and EulerTo (in degrees), but for Punch an offset from the start.
    /// </summary>
    internal Vector3 end;
    internal Quaternion endRotation;
    internal float jumpPower;
    internal int jumps;
    internal int vibrato;
    internal float elasticity;
    internal float strength;
    internal int seed;
    private Vector3 start;
    private Quaternion startRotation;

    private bool IsRotation => channel is TransformChannel.Rotation or TransformChannel.LocalRotation;

    protected override void Begin()
    {
        switch (channel)
        {
            case TransformChannel.Position: start = transform.Position; break;
            case TransformChannel.LocalPosition: start = transform.LocalPosition; break;
            case TransformChannel.LocalScale: start = transform.LocalScale; break;
            case TransformChannel.Rotation: startRotation = transform.Rotation; break;
            default: startRotation = transform.LocalRotation; break;
        }
        // Only EulerTo reads this; the other rotations interpolate from startRotation.
        if (IsRotation) start = MathUtil.ToEuler(startRotation);
    }

    protected override void Apply(float p)
    {
        var e = Eased(p);
        if (IsRotation)
        {
            // EulerTo blends each angle separately, so a turn from 0 to 270 degrees is at 135
            // halfway, where Slerp goes the short way and is at -45.
            var q = e == 1 ? endRotation
                : motion == TransformMotion.EulerTo ? MathUtil.FromEuler(start + (end - start) * e)
                : Quaternion.Slerp(startRotation, endRotation, e);
            if (channel == TransformChannel.Rotation) transform.Rotation = q;
            else transform.LocalRotation = q;
            return;
        }
        // Testing for exactly 1 lands on the exact value, since the float sine of a multiple of π
        // is not quite 0.
        var v = motion switch
        {
            TransformMotion.Jump => e == 1 ? end : start + (end - start) * e + Vector3.UnitY * (jumpPower * MathF.Abs(MathF.Sin(MathF.PI * jumps * e))),
            TransformMotion.Punch => e == 1 ? start : start + end * PunchWave(e),
            TransformMotion.Shake => e == 1 ? start : start + ShakeOffset(e),
            _ => e == 1 ? end : start + (end - start) * e,
        };
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = v; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = v; break;
            default: transform.LocalScale = v; break;
        }
    }

    /// <summary><paramref name="vibrato"/> half swings, fading linearly; swings away from the punch are scaled by the elasticity.</summary>
    private float PunchWave(float t)
    {
        // With vibrato 10, t = 0.05 gives 0.95 and t = 0.15 gives -0.85, which elasticity 0.5
        // halves to -0.425.
        var wave = MathF.Sin(MathF.PI * vibrato * t) * (1 - t);
        return wave < 0 ? wave * elasticity : wave;
    }

    /// <summary>Straight lines between <see cref="vibrato"/> random points, from and back to the start, shrinking over time.</summary>
    private Vector3 ShakeOffset(float t)
    {
        // With vibrato 10, t = 0.37 gives x = 3.7: 70% of the way from point 3 to point 4.
        var x = t * vibrato;
        var k = (int)x;
        return Vector3.Lerp(ShakePoint(k), ShakePoint(k + 1), x - k);
    }

    private Vector3 ShakePoint(int k)
    {
        // Pinning both ends to zero makes the shake leave from and return to the start; a vibrato
        // of 1 therefore gives no movement.
        if (k <= 0 || k >= vibrato) return Vector3.Zero;
        return RandomInUnitSphere(seed, k) * (strength * (1 - (float)k / vibrato));
    }

    /// <summary>A point in the unit sphere that depends only on the seed and index (rejection sampling on a hash).</summary>
    private static Vector3 RandomInUnitSphere(int seed, int index)
    {
        // A new attempt number changes the hash, so a rejected point is not drawn again.
        for (uint attempt = 0; ; attempt++)
        {
            var v = new Vector3(Unit(seed, index, attempt, 0), Unit(seed, index, attempt, 1), Unit(seed, index, attempt, 2));
            if (v.LengthSquared() <= 1) return v;
        }
    }

    /// <summary>
    /// Keeps the hash's top 24 bits, which a float holds exactly, and maps them to -1 (inclusive)
    /// to 1 (exclusive).
    /// </summary>
    private static float Unit(int seed, int index, uint attempt, uint axis)
    {
        var h = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)index * 0xC2B2AE3D27D4EB4FUL ^ ((ulong)attempt << 32 | axis) * 0x165667B19E3779F9UL;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 33;
        return (h >> 40) / (float)(1 << 24) * 2 - 1;
    }

    protected override void Clear()
    {
        transform = null!;
        start = end = default;
        startRotation = endRotation = default;
        jumpPower = elasticity = strength = 0;
        jumps = vibrato = seed = 0;
        motion = TransformMotion.To;
        channel = TransformChannel.Position;
    }

    protected override void ReturnToPool() => TweenPool<TransformTween>.Return(this);
}
