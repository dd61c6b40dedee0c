namespace Engine.Raylib;

public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Zandor";

    /// <summary>An unmapped window: it renders and captures, but shows nothing (for tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>The window's first height in pixels; by default it follows the device and the monitor.</summary>
    public int? WindowHeight { get; init; }

    /// <summary>Frames per second the window holds whatever the game asks for; 0 runs uncapped. By default the game's target frame rate.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>
    /// Text whose characters the UI font has glyphs for from the first frame (the game's texts), once
    /// it is known: the window may open before the game has read them, and its first text drawn waits
    /// for it. Others are added when first drawn.
    /// </summary>
    public Task<string>? Characters { get; init; }
}
