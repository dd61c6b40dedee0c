namespace Engine;

/// <summary>
/// The desktop window the game is shown in, where there is one: whether it fills the monitor. The
/// game asks; the window's backend follows the request at its next frame (the picture keeps its
/// aspect with black bars either way). Without a window the request is only kept.
/// </summary>
public static class AppWindow
{
    static AppWindow() => GameHost.RegisterStateReset(static () => FullScreen = false);

    public static bool FullScreen { get; set; }
}
