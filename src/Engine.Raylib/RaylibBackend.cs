using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// The desktop window and the renderer of a <see cref="GameHost"/>'s loop. Each frame draws the
/// cameras into a render texture of the game's screen size in device pixels, runs the
/// post-processing passes, draws the overlay passes (UI, immediate-mode GUI) on top, and shows the
/// picture scaled to fit the window with black bars. The mouse becomes finger 0 and keys become
/// key events. Closing the window ends <see cref="Step"/>.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IScreenCapture, IDisposable
{
    private const int DefaultFrameRate = 60;

    private readonly GameHost host;
    private readonly RenderTargets targets = new();
    private readonly ShaderCache shaders;
    private readonly MeshCache meshes = new();
    private readonly SceneRenderer scene;
    private readonly PostProcessChain post;
    private readonly DesktopInput input = new();
    private readonly List<IOverlayPass> overlays = [];
    private readonly HashSet<IOverlayPass> failedOverlays = new(ReferenceEqualityComparer.Instance);
    private RenderTexture2D picture;
    private bool hasPicture;
    private bool rendering;
    private int frameRate;
    private int frame;
    private bool disposed;

    /// <summary>Opens the window for <paramref name="host"/>'s device and becomes its loop's renderer.</summary>
    public RaylibBackend(GameHost host, RaylibBackendOptions? options = null)
    {
        if (!DisplayCheck.HasDisplay) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        options ??= new RaylibBackendOptions();
        this.host = host;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Hidden ? ConfigFlags.HiddenWindow : 0));
        var (width, height) = options.WindowHeight is { } h
            ? (Math.Max((int)Math.Round((double)h * Screen.Width / Screen.Height), 1), h)
            : WindowLayout.InitialSize(Screen.Width, Screen.Height);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        try
        {
            // Raylib keeps the configuration flags of an earlier window in the process (they only add up)
            if (!options.Hidden && RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
            if (options.WindowHeight == null) FitToMonitor(width, height);
            // Escape is the phone's back button to the game, not a way to close the window
            RL.SetExitKey(KeyboardKey.Null);
            ApplyFrameRate();
            Textures = new TextureCache();
            Fonts = new FontCache();
            Overlay = new OverlayContext(Textures, Fonts);
            shaders = new ShaderCache();
            scene = new SceneRenderer(shaders, meshes, Textures);
            post = new PostProcessChain();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        host.Loop.Renderer = this;
    }

    /// <summary>GPU textures shared with the overlay passes.</summary>
    public TextureCache Textures { get; }

    public FontCache Fonts { get; }

    /// <summary>What overlay passes get each frame.</summary>
    public OverlayContext Overlay { get; }

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), Screen.Width, Screen.Height);

    /// <summary>Adds a 2D pass drawn over the picture; passes draw in ascending order, equal orders in the order added.</summary>
    public void AddOverlay(IOverlayPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var index = overlays.Count;
        while (index > 0 && overlays[index - 1].Order > pass.Order) index--;
        overlays.Insert(index, pass);
    }

    public bool RemoveOverlay(IOverlayPass pass) => overlays.Remove(pass);

    /// <summary>
    /// One frame of the window: feeds this frame's input, then runs the host's frame with the real
    /// time the last one took. False, without running a frame, once the window has been closed.
    /// </summary>
    public bool Step()
    {
        if (RL.WindowShouldClose()) return false;
        ApplyFrameRate();
        input.Poll(Letterbox);
        var seconds = RL.GetFrameTime();
        host.Tick(seconds > 0 ? seconds : 1f / frameRate);
        return true;
    }

    /// <summary>Draws the frame; called by the loop after the late updates.</summary>
    public void Render()
    {
        if (rendering) throw new InvalidOperationException("A frame is already being drawn.");
        rendering = true;
        try
        {
            int width = Screen.Width, height = Screen.Height;
            targets.Ensure(width, height);
            scene.Frame = Textures.Frame = ++frame;
            RL.BeginTextureMode(targets.Scene);
            try { scene.DrawCameras(width, height); }
            finally { RL.EndTextureMode(); }
            picture = post.Apply(PostProcessVolume.Evaluate(), targets);
            hasPicture = true;
            DrawOverlays(width, height);
            if (frame % 120 == 0)
            {
                meshes.Sweep(frame);
                Textures.Sweep();
            }
        }
        finally
        {
            // present even after a failure: the window must keep handling its events
            Present();
            rendering = false;
        }
    }

    private void DrawOverlays(int width, int height)
    {
        if (overlays.Count == 0) return;
        Overlay.Width = width;
        Overlay.Height = height;
        RL.BeginTextureMode(picture);
        try
        {
            foreach (var pass in overlays)
            {
                try { pass.Draw(Overlay); }
                catch (Exception e)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (failedOverlays.Add(pass)) Debug.LogException(e, $"overlay {pass.GetType().Name}");
                }
            }
        }
        finally { RL.EndTextureMode(); }
    }

    private void Present()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (hasPicture)
        {
            var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), targets.Width, targets.Height);
            // the picture's colours are final; its alpha (lowered where glass was drawn) must not darken it again
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(picture.Texture, new Rectangle(0, 0, targets.Width, -targets.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        RL.EndDrawing();
    }

    public EngineTexture CaptureScreen()
    {
        if (!hasPicture)
        {
            var black = new EngineTexture(Screen.Width, Screen.Height, "Screenshot");
            black.Fill(Engine.Color.Black);
            black.Apply();
            return black;
        }
        return Read(picture.Texture);
    }

    public EngineTexture RenderCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (rendering) throw new InvalidOperationException("A camera cannot be captured while the frame is being drawn.");
        var target = RL.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"Could not create a {width}x{height} render target.");
        try
        {
            RL.BeginTextureMode(target);
            try
            {
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                scene.DrawCamera(camera, width, height);
            }
            finally { RL.EndTextureMode(); }
            return Read(target.Texture);
        }
        finally { RL.UnloadRenderTexture(target); }
    }

    /// <summary>Writes the picture last drawn to a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, CaptureScreen().EncodeToPng());
    }

    /// <summary>Reads a render texture back; its rows come bottom first, as engine textures keep them.</summary>
    private static EngineTexture Read(Raylib_cs.Texture2D texture)
    {
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new EngineTexture(image.Width, image.Height, "Screenshot");
            var pixels = result.RawData;
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            // the screen is opaque, whatever alpha the blending left in the target
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            result.Apply();
            return result;
        }
        finally { RL.UnloadImage(image); }
    }

    private void FitToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        var (w, h) = WindowLayout.InitialSize(Screen.Width, Screen.Height, monitorWidth, monitorHeight);
        if (w != width || h != height) RL.SetWindowSize(w, h);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
    }

    private void ApplyFrameRate()
    {
        var wanted = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
        if (wanted == frameRate) return;
        frameRate = wanted;
        RL.SetTargetFPS(wanted);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (host.Loop.Renderer == this) host.Loop.Renderer = null;
        post.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        targets.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
    }
}
