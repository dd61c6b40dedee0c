namespace Zandor;

/// <summary>The character burst through a wall or a door grill: the camera shows a speed-up of this power.</summary>
public sealed class CameraSpeedUpEffectMessageBrokerData(float power)
{
    public float Power { get; } = power;
}
