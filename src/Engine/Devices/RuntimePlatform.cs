namespace Engine;

/// <summary>
/// The platform a device profile runs as. The phone platforms are what the game branches on; the
/// web and desktop players exist so content addressed per platform can be built and read for them.
/// <see cref="Desktop"/> is the development machine itself, which has no player platform.
/// </summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    Desktop,
    WebGLPlayer,
    OSXPlayer,
    WindowsPlayer,
}
