using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// Emits camera shakes. The shape is set here: <see cref="Amplitude"/> scales the velocity,
/// <see cref="Frequency"/> is the sine's rate, and the envelope rises over <see cref="AttackTime"/>
/// and falls over <see cref="DecayTime"/> within <see cref="Duration"/>. The velocity gives the
/// shake's direction and strength; every <see cref="ImpulseListener"/> on a matching channel feels it.
/// </summary>
public sealed class ImpulseSource : Component
{
    public float Amplitude { get; set; } = 1f;

    /// <summary>Oscillations per second.</summary>
    public float Frequency { get; set; } = 12f;

    /// <summary>Total length of one shake in seconds.</summary>
    public float Duration { get; set; } = 0.4f;

    public float AttackTime { get; set; } = 0.03f;

    public float DecayTime { get; set; } = 0.3f;

    /// <summary>Direction and strength of a shake emitted without one.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -0.2f, 0f);

    /// <summary>Channel bits this source emits on.</summary>
    public int Channel { get; set; } = 1;

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    /// <summary>A shake along the default velocity scaled by <paramref name="force"/> (0.5 is half strength).</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity)
    {
        if (Duration <= 0f) return;
        CameraImpulses.Add(new CameraImpulse(Time.TimeAsDouble, velocity * Amplitude, Frequency, Duration, AttackTime, DecayTime, Channel));
    }
}
