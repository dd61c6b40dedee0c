namespace Engine.Raylib;

/// <summary>The window's first size: the device's aspect at a comfortable height for the desktop.</summary>
public static class WindowLayout
{
    /// <summary>Window height when the monitor leaves room for it.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Part of the monitor the window may take at most, leaving room for panels and borders.</summary>
    public const double MonitorShare = 0.9;

    /// <summary>Size for a <paramref name="pictureWidth"/> × <paramref name="pictureHeight"/> device on a monitor of the given size (0 when unknown).</summary>
    public static (int Width, int Height) InitialSize(int pictureWidth, int pictureHeight, int monitorWidth = 0, int monitorHeight = 0)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pictureWidth), $"Picture size {pictureWidth}x{pictureHeight} is not positive.");
        double aspect = (double)pictureWidth / pictureHeight;
        double height = DefaultHeight;
        if (monitorHeight > 0) height = Math.Min(height, Math.Floor(monitorHeight * MonitorShare));
        var width = height * aspect;
        if (monitorWidth > 0 && width > Math.Floor(monitorWidth * MonitorShare))
        {
            width = Math.Floor(monitorWidth * MonitorShare);
            height = width / aspect;
        }
        return (Math.Max((int)Math.Round(width), 1), Math.Max((int)Math.Round(height), 1));
    }
}
