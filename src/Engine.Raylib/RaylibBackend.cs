using System.Diagnostics;
using System.Numerics;
using Engine.Raylib.Pacing;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// The desktop window and the renderer of a <see cref="GameHost"/>'s loop. Each frame draws the
/// cameras into a render texture of the picture's size in the window (letterboxed with black bars,
/// never larger than the device's screen), copies it into the window through the one
/// post-processing pass, and draws the overlay passes (UI, immediate-mode GUI) on top, laid out in
/// device pixels and scaled to the window. A capture draws the same frame again at the device's
/// resolution. The mouse becomes finger 0 and keys become key events. Closing the window ends
/// <see cref="Step"/>.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IScreenCapture, IDisposable
{
    private const int DefaultFrameRate = 60;

    /// <summary>The first frames, the boot's, which the drawing warm-up leaves alone.</summary>
    private const int BootFrames = 3;

    private readonly GameHost host;
    private readonly RenderTargets targets = new();
    private readonly ShaderCache shaders;
    private readonly MeshCache meshes = new();
    private readonly SceneRenderer scene;
    private readonly DrawingWarmUp drawingWarmUp;
    private readonly PostProcessPass post;
    private readonly DesktopInput input = new();
    private readonly FramePacer pacer = new(StopwatchClock.Instance);
    private readonly int? frameRateCap;
    private readonly List<IOverlayPass> overlays = [];
    private readonly HashSet<IOverlayPass> failedOverlays = new(ReferenceEqualityComparer.Instance);
    private bool hasPicture;
    private bool rendering;
    private int frame;
    private long stepStarted;
    private bool disposed;

    /// <summary>Opens the window for <paramref name="host"/>'s device and becomes its loop's renderer.</summary>
    public RaylibBackend(GameHost host, RaylibBackendOptions? options = null)
    {
        if (DisplayCheck.Problem is { } noWindow) throw new InvalidOperationException(noWindow);
        options ??= new RaylibBackendOptions();
        this.host = host;
        frameRateCap = options.FrameRateCap;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Hidden ? ConfigFlags.HiddenWindow : 0));
        var (width, height) = options.WindowHeight is { } h
            ? (Math.Max((int)Math.Round((double)h * Screen.Width / Screen.Height), 1), h)
            : WindowLayout.InitialSize(Screen.Width, Screen.Height);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        GraphicsDriverPin.KeepLoaded();
        try
        {
            // Raylib keeps the configuration flags of an earlier window in the process (they only add up)
            if (!options.Hidden && RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
            if (options.WindowHeight == null) FitToMonitor(width, height);
            // Escape is the phone's back button to the game, not a way to close the window
            RL.SetExitKey(KeyboardKey.Null);
            // frames are paced by our own pacer: the library's wait overshoots its deadlines
            RL.SetTargetFPS(0);
            Textures = new TextureCache();
            Fonts = new FontCache(null, options.Characters ?? Task.FromResult(""));
            Overlay = new OverlayContext(Textures, Fonts);
            shaders = new ShaderCache();
            scene = new SceneRenderer(shaders, meshes, Textures);
            drawingWarmUp = new DrawingWarmUp(shaders, scene);
            post = new PostProcessPass();
            RehearseDrawing();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        host.Loop.Renderer = this;
    }

    /// <summary>
    /// Draws, once and before the first frame, the kinds of drawing the frames do: the picture
    /// through the post-processing pass, then blended textured quads of both kinds of texture the
    /// overlays use (colour, and the font atlas's grey with alpha) under a scissor, then clears it
    /// all. The graphics driver builds its code for each such kind on its first draw (a software
    /// renderer spends tens of milliseconds on it), which would otherwise fall to the game's first
    /// frames, the boot's.
    /// </summary>
    private void RehearseDrawing()
    {
        var black = new Raylib_cs.Color(0, 0, 0, 255);
        // the colour one goes through the texture cache, as the game's textures do
        var colour = new EngineTexture(4, 4, "Drawing rehearsal");
        var grey = RL.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 128));
        RL.ImageFormat(ref grey, PixelFormat.UncompressedGrayAlpha);
        var greyTexture = RL.LoadTextureFromImage(grey);
        RL.UnloadImage(grey);
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(black);
            var box = Letterbox;
            EnsureTargets(box);
            DrawPicture(targets, null, box);
            RL.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, 1));
            RL.BeginScissorMode(0, 0, 8, 8);
            Rlgl.DisableBackfaceCulling();
            foreach (var texture in (Raylib_cs.Texture2D[])[Textures.Get(colour), greyTexture])
                RL.DrawTexturePro(texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 8, 8), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 200));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            RL.EndScissorMode();
            RL.EndMode2D();
            RL.ClearBackground(black);
        }
        finally
        {
            RL.EndDrawing();
            Textures.Release(colour);
            RL.UnloadTexture(greyTexture);
        }
    }

    /// <summary>GPU textures shared with the overlay passes.</summary>
    public TextureCache Textures { get; }

    public FontCache Fonts { get; }

    /// <summary>Whether the drawing warm-up has done all its steps.</summary>
    internal bool IsDrawingWarmedUp => drawingWarmUp.IsDone;

    /// <summary>How many shaders are compiled now.</summary>
    internal int CompiledShaders => shaders.Count;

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

    /// <summary>How long the last frame took to submit its drawing (cameras, post-processing, overlays).</summary>
    public TimeSpan LastRenderTime { get; private set; }

    /// <summary>How long the last frame took to show: the buffer swap, where a software renderer does the drawing submitted.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    /// <summary>How long the last frame waited after it was shown, to hold the frame rate.</summary>
    public TimeSpan LastWaitTime => pacer.LastWait;

    /// <summary>The frame rate the window holds: the cap it was opened with, else the game's target; 0 is uncapped.</summary>
    public int FrameRate => frameRateCap ?? (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate);

    /// <summary>
    /// One frame of the window: feeds this frame's input, runs the host's frame with the real time
    /// the last one took, then waits for the next frame's deadline. False, without running a frame,
    /// once the window has been closed.
    /// </summary>
    public bool Step()
    {
        if (RL.WindowShouldClose()) return false;
        ApplyFullScreen();
        input.Poll(Letterbox);
        var seconds = pacer.LastFrameSeconds;
        LastRenderTime = LastPresentTime = TimeSpan.Zero;
        pacer.FrameRate = FrameRate;
        stepStarted = Stopwatch.GetTimestamp();
        host.Tick(seconds > 0 ? (float)seconds : 1f / (pacer.FrameRate > 0 ? pacer.FrameRate : DefaultFrameRate));
        pacer.Wait();
        return true;
    }

    /// <summary>
    /// Follows <see cref="AppWindow.FullScreen"/>: a borderless window over the whole monitor, which
    /// leaves the monitor's mode alone; the letterbox keeps the picture's aspect inside it.
    /// </summary>
    private static void ApplyFullScreen()
    {
        if (AppWindow.FullScreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Draws the frame; called by the loop after the late updates.</summary>
    public void Render()
    {
        if (rendering) throw new InvalidOperationException("A frame is already being drawn.");
        rendering = true;
        var started = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        try
        {
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            var box = Letterbox;
            EnsureTargets(box);
            scene.Frame = Textures.Frame = ++frame;
            DrawPicture(targets, null, box);
            hasPicture = true;
            // as many steps as the frame has room for, so it is done before a stage needs it
            while (frame > BootFrames && !drawingWarmUp.IsDone && HasTimeToSpare()) drawingWarmUp.Step();
            if (frame % 120 == 0)
            {
                meshes.Sweep(frame);
                Textures.Sweep();
            }
        }
        finally
        {
            // present even after a failure: the window must keep handling its events
            var presenting = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            LastRenderTime = Stopwatch.GetElapsedTime(started, presenting);
            LastPresentTime = Stopwatch.GetElapsedTime(presenting);
            rendering = false;
        }
    }

    /// <summary>Whether the frame stepped now has used less than half its period so far.</summary>
    private bool HasTimeToSpare()
    {
        if (stepStarted == 0) return false;
        var rate = pacer.FrameRate > 0 ? pacer.FrameRate : DefaultFrameRate;
        return Stopwatch.GetElapsedTime(stepStarted).TotalSeconds < 0.5 / rate;
    }

    private void EnsureTargets(Letterbox box)
    {
        // a window larger than the device still draws the device's pixels, scaled up
        var (width, height) = box.Width < Screen.Width && box.Height < Screen.Height ? (box.Width, box.Height) : (Screen.Width, Screen.Height);
        targets.Ensure(width, height);
    }

    /// <summary>
    /// Draws the cameras into <paramref name="sources"/>' scene target, then the post-processed
    /// picture and the overlays into <paramref name="box"/> of <paramref name="output"/> (the window when null).
    /// </summary>
    private void DrawPicture(RenderTargets sources, RenderTexture2D? output, Letterbox box)
    {
        RL.BeginTextureMode(sources.Scene);
        try { scene.DrawCameras(sources.Width, sources.Height); }
        finally { RL.EndTextureMode(); }
        if (output is { } texture) RL.BeginTextureMode(texture);
        try
        {
            post.Draw(PostProcessVolume.Evaluate(), sources.Scene, new Rectangle(box.X, box.Y, box.Width, box.Height));
            DrawOverlays(box);
        }
        finally
        {
            if (output != null) RL.EndTextureMode();
        }
    }

    private void DrawOverlays(Letterbox box)
    {
        if (overlays.Count == 0) return;
        Overlay.Width = box.PictureWidth;
        Overlay.Height = box.PictureHeight;
        Overlay.Scale = (float)box.Width / box.PictureWidth;
        Overlay.Origin = new Vector2(box.X, box.Y);
        RL.BeginMode2D(new Camera2D(Overlay.Origin, Vector2.Zero, 0, Overlay.Scale));
        // nothing an overlay draws may spill onto the bars
        RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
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
        finally
        {
            RL.EndScissorMode();
            RL.EndMode2D();
        }
    }

    /// <summary>The frame as it stands, drawn again at the device's resolution; black before the first frame.</summary>
    public EngineTexture CaptureScreen()
    {
        if (rendering) throw new InvalidOperationException("The screen cannot be captured while the frame is being drawn.");
        if (!hasPicture)
        {
            var black = new EngineTexture(Screen.Width, Screen.Height, "Screenshot");
            black.Fill(Engine.Color.Black);
            black.Apply();
            return black;
        }
        using var capture = new RenderTargets();
        capture.Ensure(Screen.Width, Screen.Height);
        var picture = capture.Picture;
        DrawPicture(capture, picture, Letterbox.Fit(Screen.Width, Screen.Height, Screen.Width, Screen.Height));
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

    /// <summary>Writes the frame, at the device's resolution, to a PNG file.</summary>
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (host.Loop.Renderer == this) host.Loop.Renderer = null;
        post.Dispose();
        drawingWarmUp.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        targets.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
    }
}
