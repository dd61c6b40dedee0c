namespace Engine.Raylib;

/// <summary>Whether a window can open: Raylib crashes the process in window creation when no display server is reachable.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under xvfb-run";
}
