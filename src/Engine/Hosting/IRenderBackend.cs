namespace Engine;

/// <summary>Draws the frame. The headless host has none; the window's backend draws the scene data.</summary>
public interface IRenderBackend
{
    void Render();
}
