/*
 * Draws an immediate-mode debug window whose widgets return their new values, which are stored
 * back into the fields on each pass. The slider drives the global time scale, so destroying the
 * component sets it back to 1.
 */
using Engine;
using Engine.UI;

namespace Zandor.Samples.Showcase;

/// <summary>A draggable immediate-mode window over the showcase: the frame count, a switch, a slider and a text field.</summary>
public sealed class ShowcaseDebugWindow : Component
{
    public Rect window = new(560, 760, 480, 350);
    public bool showFrames = true;
    public float speed = 1f;
    public string note = "メモ";
    public int resets;

    /// <summary>
    /// Kept in a field so that OnGui does not allocate a new delegate on each call.
    /// </summary>
    private readonly Action<int> draw;

    public ShowcaseDebugWindow() => draw = Draw;

    protected override void OnGui() => window = Gui.Window(1, window, draw, "Debug");

    private void Draw(int id)
    {
        GuiLayout.Label(showFrames ? $"frame <color=#7CFC9A>{Time.FrameCount}</color>" : "frames hidden");
        showFrames = GuiLayout.Toggle(showFrames, "Show frames");
        GuiLayout.Label($"time scale {speed:0.00}");
        speed = GuiLayout.HorizontalSlider(speed, 0, 2);
        Time.TimeScale = speed;
        note = GuiLayout.TextField(note, 24);
        if (GuiLayout.Button("Reset")) resets++;
        Gui.DragWindow();
    }

    protected override void OnDestroy() => Time.TimeScale = 1f;
}
