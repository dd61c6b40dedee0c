namespace Engine;

/// <summary>
/// The phone the desktop build pretends to be: screen in device pixels, safe-area insets
/// (pixels cut from each edge by notches and rounded corners), platform and names.
/// </summary>
public sealed record DeviceProfile
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public float Dpi { get; init; } = 420;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    public string Model { get; init; } = "Generic Android Phone";
    public string GraphicsDevice { get; init; } = "Generic GPU";
    public string OperatingSystem { get; init; } = "Android OS 14";
    /// <summary>The language the phone is set to, as a code ("ja"); null where the profile sets none.</summary>
    public string? Language { get; init; }
    public int SafeInsetLeft { get; init; }
    public int SafeInsetRight { get; init; }
    public int SafeInsetTop { get; init; }
    public int SafeInsetBottom { get; init; }

    /// <summary>The default profile: a 1080×1920 Android phone without a notch.</summary>
    public static readonly DeviceProfile DefaultAndroid = new() { Name = "android", Width = 1080, Height = 1920, GraphicsDevice = "Adreno (TM) 640" };
}
