namespace Engine.Cameras;

/// <summary>
/// On the object of a <see cref="CameraBrain"/>: adds the summed shake of the impulses on
/// <see cref="ChannelMask"/>, scaled by <see cref="Gain"/>, to the camera after its blend.
/// </summary>
public sealed class ImpulseListener : Component
{
    public float Gain { get; set; } = 1f;

    /// <summary>Channel bits listened to; all by default.</summary>
    public int ChannelMask { get; set; } = ~0;
}
