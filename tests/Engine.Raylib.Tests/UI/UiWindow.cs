using Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests.UI;

/// <summary>One hidden window for the UI drawing tests, with the caches and passes the backend would give them.</summary>
public sealed class UiWindow : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;

    public UiWindow()
    {
        if (!HasDisplay) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(Width, Height, "ui tests");
        Textures = new TextureCache();
        Fonts = new FontCache();
        Context = new OverlayContext(Textures, Fonts) { Width = Width, Height = Height };
        Target = RL.LoadRenderTexture(Width, Height);
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public TextureCache Textures { get; } = null!;

    public FontCache Fonts { get; } = null!;

    public OverlayContext Context { get; } = null!;

    public RenderTexture2D Target { get; }

    /// <summary>Draws the passes into a black picture, as the backend does, and reads it back with row 0 at the top.</summary>
    public Image Draw(params IOverlayPass[] passes)
    {
        RL.BeginTextureMode(Target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var pass in passes) pass.Draw(Context);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(Target.Texture);
        RL.ImageFlipVertical(ref image); // render textures are stored bottom row first
        return image;
    }

    public void Dispose()
    {
        if (!HasDisplay) return;
        RL.UnloadRenderTexture(Target);
        Fonts.Dispose();
        Textures.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>A test that draws in a window; skipped with a reason where no display exists.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute()
    {
        if (!UiWindow.HasDisplay) Skip = "needs a display: run under xvfb-run (DISPLAY is not set)";
    }
}
