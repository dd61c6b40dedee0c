using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the picture sits in the window: scaled to fit whole, centred, with black bars on the
/// sides that do not match its aspect. Window positions have the origin at the top left; device
/// positions are the game's, origin at the bottom left with y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int PictureWidth, int PictureHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pictureWidth), $"Picture size {pictureWidth}x{pictureHeight} is not positive.");
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var scale = Math.Min((double)windowWidth / pictureWidth, (double)windowHeight / pictureHeight);
        var width = Math.Clamp((int)Math.Round(pictureWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)Math.Round(pictureHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, pictureWidth, pictureHeight);
    }

    /// <summary>Whether a window position falls on the picture rather than a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>The device position under a window position, clamped to the picture's edges.</summary>
    public Vector2 ToDevice(Vector2 window)
    {
        var x = (window.X - X) * PictureWidth / Width;
        var yFromTop = (window.Y - Y) * PictureHeight / Height;
        return new Vector2(Math.Clamp(x, 0, PictureWidth), Math.Clamp(PictureHeight - yFromTop, 0, PictureHeight));
    }
}
