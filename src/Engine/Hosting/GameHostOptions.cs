namespace Engine;

public sealed record GameHostOptions
{
    /// <summary>Saves, preferences and logs; by default the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder; found beside the program by default.</summary>
    public string? ContentDirectory { get; init; }

    public DeviceProfile Device { get; init; } = DeviceProfile.DefaultAndroid;

    /// <summary>Seconds per frame when the host steps frames itself (headless).</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>Echo the engine's console to stderr.</summary>
    public bool EchoLog { get; init; } = true;

    public string Version { get; init; } = "1.0.0";
}
