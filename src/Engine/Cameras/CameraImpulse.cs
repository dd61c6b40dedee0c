using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// One shake in flight: a sine along <see cref="Velocity"/> at <see cref="Frequency"/>, shaped by
/// an envelope that rises over the attack, holds, and falls to zero over the decay, ending at
/// <see cref="Duration"/> seconds.
/// </summary>
internal readonly record struct CameraImpulse(double StartTime, Vector3 Velocity, float Frequency, float Duration, float AttackTime, float DecayTime, int Channel)
{
    public bool IsOver(double now) => now - StartTime >= Duration;

    /// <summary>The displacement <paramref name="now"/>; exactly zero before the start and from the end on.</summary>
    public Vector3 Displacement(double now)
    {
        var t = (float)(now - StartTime);
        if (t < 0f || t >= Duration) return Vector3.Zero;
        return Velocity * (Envelope(t) * MathF.Sin(2f * MathF.PI * Frequency * t));
    }

    private float Envelope(float t)
    {
        var attack = MathF.Min(AttackTime, Duration);
        var decay = MathF.Min(DecayTime, Duration - attack);
        var rise = attack > 0f ? Smooth(t / attack) : 1f;
        var fall = decay > 0f ? Smooth((Duration - t) / decay) : 1f;
        return MathF.Min(rise, fall);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
