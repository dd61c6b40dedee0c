using Engine.UI;

namespace Engine.Raylib.UI;

/// <summary>
/// The user interface in a window: text measured with the window's font, the canvas pass and the
/// immediate-mode GUI pass over the picture. Disposing takes the passes off and puts the headless
/// metrics back; dispose it before the backend.
/// </summary>
public sealed class UiOverlay : IDisposable
{
    private readonly RaylibBackend backend;

    public UiOverlay(RaylibBackend backend)
    {
        this.backend = backend;
        FontMetrics.Install(new RaylibFontMetrics(backend.Fonts));
        backend.AddOverlay(Canvases);
        backend.AddOverlay(Gui);
    }

    public CanvasOverlayPass Canvases { get; } = new();

    public GuiOverlayPass Gui { get; } = new();

    public void Dispose()
    {
        backend.RemoveOverlay(Canvases);
        backend.RemoveOverlay(Gui);
        FontMetrics.Install(null);
    }
}
