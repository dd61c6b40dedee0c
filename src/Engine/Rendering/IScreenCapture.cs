namespace Engine.Rendering;

/// <summary>A render backend that can read its pictures back; the headless host has none.</summary>
public interface IScreenCapture
{
    /// <summary>A new texture of the screen's size with the picture last drawn (black before the first frame).</summary>
    Texture2D CaptureScreen();

    /// <summary>Draws <paramref name="camera"/> alone into a new texture of the given size, at once.</summary>
    Texture2D RenderCamera(Camera camera, int width, int height);
}
