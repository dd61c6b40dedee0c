namespace Engine;

/// <summary>The screen the game sees, in device pixels with the origin at the bottom left.</summary>
public static class Screen
{
    public static int Width { get; private set; } = DeviceProfile.DefaultAndroid.Width;

    public static int Height { get; private set; } = DeviceProfile.DefaultAndroid.Height;

    public static bool FullScreen { get; private set; } = true;

    public static float Dpi => Device.Current.Dpi;

    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The part of the screen not covered by notches or rounded corners, scaled to the current resolution.</summary>
    public static Rect SafeArea
    {
        get
        {
            var p = Device.Current;
            float sx = (float)Width / p.Width, sy = (float)Height / p.Height;
            return new Rect(p.SafeInsetLeft * sx, p.SafeInsetBottom * sy,
                (p.Width - p.SafeInsetLeft - p.SafeInsetRight) * sx, (p.Height - p.SafeInsetTop - p.SafeInsetBottom) * sy);
        }
    }

    /// <summary>Raised when the resolution changes, with the new width and height.</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>Requests a rendering resolution; the window keeps showing the whole picture.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width}x{height} is not positive.");
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        Debug.Log($"Screen resolution set to {width}x{height}{(fullScreen ? " (full screen)" : "")}");
        ResolutionChanged?.Invoke(width, height);
    }

    internal static void Reset(DeviceProfile profile)
    {
        Width = profile.Width;
        Height = profile.Height;
        FullScreen = true;
        ResolutionChanged = null;
    }
}
