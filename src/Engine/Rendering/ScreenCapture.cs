namespace Engine.Rendering;

/// <summary>
/// Reads the screen into textures. Each call returns a new texture the caller owns. Without a
/// window (the headless host) there is no picture, and the calls return null.
/// </summary>
public static class ScreenCapture
{
    private static IScreenCapture? Backend => GameLoop.Current?.Renderer as IScreenCapture;

    /// <summary>Whether the current backend draws pictures that can be read back.</summary>
    public static bool IsAvailable => Backend != null;

    /// <summary>
    /// The picture on the screen now, at <see cref="Screen.Width"/> × <see cref="Screen.Height"/>: during a
    /// frame's updates that is the previous frame; after rendering (end of frame) it is this one.
    /// </summary>
    public static Texture2D? CaptureScreenshotAsTexture() => Backend?.CaptureScreen();

    /// <summary>Renders <paramref name="camera"/> into a new <paramref name="width"/> × <paramref name="height"/> texture, without post-processing or overlays.</summary>
    public static Texture2D? CaptureCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Capture size {width}x{height} is not positive.");
        return Backend?.RenderCamera(camera, width, height);
    }
}
