namespace Engine.Raylib;

/// <summary>What an overlay pass needs: the render target's size in device pixels and the shared GPU caches.</summary>
public sealed class OverlayContext(TextureCache textures, FontCache fonts)
{
    public TextureCache Textures { get; } = textures;

    public FontCache Fonts { get; } = fonts;

    /// <summary>Width of the picture in device pixels (the game's Screen.Width).</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }
}
