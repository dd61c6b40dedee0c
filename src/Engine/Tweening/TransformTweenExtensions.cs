using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform; each dies with the transform's object.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Start(transform, TransformChannel.Position, TransformMotion.To, endValue, duration);

    /// <summary>Moves to a position local to the parent.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Start(transform, TransformChannel.LocalPosition, TransformMotion.To, endValue, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Start(transform, TransformChannel.LocalScale, TransformMotion.To, endValue, duration);

    /// <summary>Scales to a uniform local scale.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Rotates to world Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TransformChannel.Rotation, endDegrees, duration, mode);

    public static Tween TweenRotate(this Transform transform, Quaternion endValue, float duration) =>
        Rotate(transform, TransformChannel.Rotation, endValue, duration);

    /// <summary>Rotates to Euler angles in degrees local to the parent.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TransformChannel.LocalRotation, endDegrees, duration, mode);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Rotate(transform, TransformChannel.LocalRotation, endValue, duration);

    /// <summary>
    /// Moves to a world position in <paramref name="jumps"/> hops that rise <paramref name="jumpPower"/>
    /// above the straight line: the height is jumpPower × |sin(π × jumps × progress)|.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 endValue, float jumpPower, int jumps, float duration) =>
        Jump(transform, TransformChannel.Position, endValue, jumpPower, jumps, duration);

    /// <summary>The same jump in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int jumps, float duration) =>
        Jump(transform, TransformChannel.LocalPosition, endValue, jumpPower, jumps, duration);

    /// <summary>
    /// Swings the local scale towards start + <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// half swings dying out; swings past the start are scaled by <paramref name="elasticity"/> (0..1).
    /// Ends at the start scale. Runs linearly unless given an easing.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>The punch of <see cref="TweenPunchScale"/> on the local position.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position through <paramref name="vibrato"/> random points within
    /// <paramref name="strength"/> of the start, shrinking to nothing, and ends at the start. The same
    /// <paramref name="seed"/> gives the same shake; without one each shake gets the next seed of the run.
    /// Runs linearly unless given an easing.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, int? seed = null)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), "A shake needs at least one point.");
        var t = Rent(transform, TransformChannel.LocalPosition, TransformMotion.Shake);
        t.strength = strength;
        t.vibrato = vibrato;
        t.seed = seed ?? TweenRunner.NextSeed();
        t.ease = Ease.Linear;
        return TweenRunner.Start(t, duration);
    }

    /// <summary>Kills the running tweens linked to this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    private static Tween Start(Transform transform, TransformChannel channel, TransformMotion motion, Vector3 end, float duration)
    {
        var t = Rent(transform, channel, motion);
        t.end = end;
        return TweenRunner.Start(t, duration);
    }

    private static Tween Rotate(Transform transform, TransformChannel channel, Vector3 endDegrees, float duration, RotateMode mode)
    {
        var t = Rent(transform, channel, mode == RotateMode.Euler ? TransformMotion.EulerTo : TransformMotion.To);
        t.end = endDegrees;
        t.endRotation = MathUtil.FromEuler(endDegrees);
        return TweenRunner.Start(t, duration);
    }

    private static Tween Rotate(Transform transform, TransformChannel channel, Quaternion end, float duration)
    {
        var t = Rent(transform, channel, TransformMotion.To);
        t.endRotation = Quaternion.Normalize(end);
        return TweenRunner.Start(t, duration);
    }

    private static Tween Jump(Transform transform, TransformChannel channel, Vector3 end, float jumpPower, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), "A jump tween makes at least one jump.");
        var t = Rent(transform, channel, TransformMotion.Jump);
        t.end = end;
        t.jumpPower = jumpPower;
        t.jumps = jumps;
        return TweenRunner.Start(t, duration);
    }

    private static Tween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), "A punch swings at least once.");
        var t = Rent(transform, channel, TransformMotion.Punch);
        t.end = punch;
        t.vibrato = vibrato;
        t.elasticity = Math.Clamp(elasticity, 0f, 1f);
        t.ease = Ease.Linear;
        return TweenRunner.Start(t, duration);
    }

    private static TransformTween Rent(Transform transform, TransformChannel channel, TransformMotion motion)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TweenPool<TransformTween>.Rent();
        t.transform = transform;
        t.channel = channel;
        t.motion = motion;
        t.Link(transform);
        return t;
    }
}
