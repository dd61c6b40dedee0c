using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// What an overlay pass needs: the picture's size in device pixels, where the picture sits in the
/// target it is drawn into, and the shared GPU caches. Passes lay out in device pixels; the
/// backend's transform and <see cref="ToTarget"/> map them onto the target.
/// </summary>
public sealed class OverlayContext(TextureCache textures, FontCache fonts)
{
    public TextureCache Textures { get; } = textures;

    public FontCache Fonts { get; } = fonts;

    /// <summary>Width of the picture in device pixels (the game's Screen.Width).</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Target pixels per device pixel.</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The picture's top-left corner in target pixels.</summary>
    public Vector2 Origin { get; internal set; }

    /// <summary>The target position of a device position (both with the origin at the top left).</summary>
    public Vector2 ToTarget(Vector2 device) => Origin + device * Scale;
}
