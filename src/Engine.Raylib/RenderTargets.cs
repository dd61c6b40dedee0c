using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The render textures of one picture size: the scene's, which the post-processing pass reads,
/// and (made on first use) a picture target that a capture draws the finished frame into.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private RenderTexture2D scene;
    private RenderTexture2D picture;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RenderTexture2D Scene => scene;

    public RenderTexture2D Picture
    {
        get
        {
            if (picture.Id == 0) picture = Create(Width, Height);
            return picture;
        }
    }

    /// <summary>Recreates the targets when the picture's size changes.</summary>
    public void Ensure(int width, int height)
    {
        if (scene.Id != 0 && width == Width && height == Height) return;
        Dispose();
        Width = width;
        Height = height;
        scene = Create(width, height);
    }

    private static RenderTexture2D Create(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"Could not create a {width}x{height} render target.");
        // the window may show the picture scaled: filter it smoothly
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    public void Dispose()
    {
        if (scene.Id != 0) RL.UnloadRenderTexture(scene);
        if (picture.Id != 0) RL.UnloadRenderTexture(picture);
        scene = default;
        picture = default;
    }
}
