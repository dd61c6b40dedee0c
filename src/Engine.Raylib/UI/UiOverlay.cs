using Engine.UI;

namespace Engine.Raylib.UI;

/// <summary>
/// The user interface in the window: text measured with the window's font, the canvas pass and the
/// immediate-mode GUI pass. Disposing puts the headless metrics back.
/// </summary>
public sealed class UiOverlay : IDisposable
{
    public UiOverlay(FontCache fonts)
    {
        FontMetrics.Install(new RaylibFontMetrics(fonts));
    }

    public CanvasOverlayPass Canvases { get; } = new();

    public GuiOverlayPass Gui { get; } = new();

    public void Dispose() => FontMetrics.Install(null);
}
