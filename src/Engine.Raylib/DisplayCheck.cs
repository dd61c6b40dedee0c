using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can open. The window library crashes the process in window creation when it
/// reaches no X server, so the display is opened once here first, and the reason told in one line.
/// </summary>
public static partial class DisplayCheck
{
    private static (string? Display, string? Wayland, string? Problem)? checkedDisplay;

    public static bool HasDisplay => Problem == null;

    /// <summary>Null when a window can open; otherwise the reason it cannot, as a clause for one line.</summary>
    public static string? Problem
    {
        get
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (checkedDisplay is { } known && known.Display == display && known.Wayland == wayland) return known.Problem;
            var problem = Check(display, wayland);
            checkedDisplay = (display, wayland, problem);
            return problem;
        }
    }

    private static string? Check(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? $"no display found (DISPLAY and WAYLAND_DISPLAY are unset)"
                : $"the window needs an X server, and DISPLAY is unset (WAYLAND_DISPLAY alone is not enough)";
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0) return $"cannot open display \"{display}\": no X server answers there";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"cannot open display \"{display}\": the X client library (libX11) is not installed";
        }
    }

    // a null name opens the display DISPLAY names, as the window library will
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
