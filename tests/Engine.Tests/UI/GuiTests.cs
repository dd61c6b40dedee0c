/*
 * Drives the immediate-mode GUI through real frames and checks what it draws and how it answers
 * touches and keys. A test assigns panel.Draw, which Panel.OnGui invokes, so a control exists only
 * in the frames where that delegate draws it. The test then runs frames, sends input with Tap,
 * Play or Input.Enqueue, and reads the locals captured by the delegate or the draw list in
 * Gui.Commands. Draw has to be set and at least one frame run before the first touch. Rectangles
 * count y down from the top, while touches count it up from the bottom, so GUI points go through
 * At.
 */
using System.Numerics;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public sealed class GuiTests : UiTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test starts with its own panel
    /// whose Draw is still null.
    /// </summary>
    private readonly Panel panel;

    public GuiTests() => panel = new SceneObject("Tools").AddComponent<Panel>();

    /// <summary>GUI coordinates (origin top left) to an engine screen point (origin bottom left).</summary>
    private static Vector2 At(float x, float y) => new(x, Screen.Height - y);

    /// <summary>
    /// Converts the GUI point and hands it to the inherited Tap, which also runs three frames; the
    /// captured counters can therefore be checked right after the call.
    /// </summary>
    private void Tap(float x, float y) => Tap(At(x, y));

    [Fact]
    public void A_button_returns_true_in_exactly_one_frame_for_a_tap_and_not_for_a_press_that_leaves_it()
    {
        // Holds one entry for each frame in which Button returned true. Tap runs three frames, so
        // a button that stayed true while held or after release would leave more than one entry.
        var frames = new List<int>();
        panel.Draw = () =>
        {
            if (Gui.Button(new Rect(100, 100, 200, 80), "Go")) frames.Add(Time.FrameCount);
        };
        Frames(1);
        Tap(150, 120);
        Assert.Single(frames);

        // The press lands inside the button (x 100 to 300, y 100 to 180) but lifts two frames
        // later at (600, 600), outside it, so it must not count as a click.
        Play(new ScriptedInput().At(Time.FrameCount, InputEvent.Down(At(150, 120))).At(Time.FrameCount + 2, InputEvent.Up(At(600, 600))));
        Frames(4);
        // Set outside Draw, the switch still holds during the frames that Tap runs. The disabled
        // button ignores the tap, yet its text is still among the draw commands.
        Gui.Enabled = false;
        Tap(150, 120);
        Assert.Single(frames);
        Assert.Contains(Gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text == "Go");
    }

    [Fact]
    public void A_window_draws_over_other_controls_takes_their_touches_and_moves_by_its_title_bar()
    {
        var window = new Rect(100, 100, 400, 300);
        var underneath = 0;
        var inside = 0;
        // Control rectangles in here are relative to the window. With the window at (100, 100),
        // the button covers x 120 to 280 and y 200 to 260 on the screen, which is why the tap at
        // (150, 230) hits it.
        Action<int> contents = _ =>
        {
            if (Gui.Button(new Rect(20, 100, 160, 60), "Inside")) inside++;
            Gui.DragWindow();
        };
        panel.Draw = () =>
        {
            if (Gui.Button(new Rect(0, 0, 1080, 1920), "Underneath")) underneath++;
            // Gui.Window returns the moved rectangle, and storing it is what carries a drag into
            // the next frame.
            window = Gui.Window(7, window, contents, "Tools");
        };
        Frames(2);
        Assert.Equal("Underneath", Gui.Commands.First(c => c.Kind == GuiCommandKind.Text).Text);
        Assert.Equal("Inside", Gui.Commands.Last(c => c.Kind == GuiCommandKind.Text).Text);

        Tap(150, 230);
        Assert.Equal((0, 1), (underneath, inside));
        // This point is outside the window, so the full-screen button gets the tap.
        Tap(900, 1500);
        Assert.Equal((1, 1), (underneath, inside));

        // The press is 20 below the window's top edge and moves by (200, 500), taking the corner
        // from (100, 100) to (300, 600) with the size unchanged. The eight frames outlast the
        // four-frame drag, and the button underneath gets no click from it.
        Play(new ScriptedInput().Drag(Time.FrameCount, At(300, 120), At(500, 620), frames: 4));
        Frames(8);
        Assert.Equal(new Rect(300, 600, 400, 300), window);
        Assert.Equal(1, underneath);
    }

    [Fact]
    public void A_text_field_takes_keys_while_focused_and_a_press_elsewhere_ends_the_edit()
    {
        var text = "ab";
        // The field keeps no text for the caller: the edited string comes back as the result and
        // has to be passed in again on the next frame.
        panel.Draw = () => text = Gui.TextField(new Rect(100, 100, 400, 60), text, maxLength: 4);
        Frames(1);
        Input.Enqueue(InputEvent.Char('x'));
        Frames(1);
        Assert.Equal("ab", text); // not focused yet

        // The tap gives the field focus. Of the four characters typed after "ab" only c and d fit
        // the limit of 4; e and f are dropped.
        Tap(200, 130);
        foreach (var c in "cdef") Input.Enqueue(InputEvent.Char(c));
        Frames(1);
        Assert.Equal("abcd", text);
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Backspace));
        Frames(1);
        Assert.Equal("abc", text);
        // The key is released before Tap runs its three frames, so Backspace is not held while
        // they pass.
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Backspace));
        Tap(800, 800);
        Input.Enqueue(InputEvent.Char('z'));
        Frames(1);
        Assert.Equal("abc", text);
    }

    [Fact]
    public void Gui_controls_keep_canvas_controls_under_them_from_taking_the_tap()
    {
        var canvas = NewCanvas();
        // The tap at GUI point (100, 100) lies in both this 400 by 400 button and the 300 by 300
        // box, so only the presence of the box decides whether the click arrives.
        var button = UiFactory.CreateButton("Behind", canvas.Transform, "Behind");
        button.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 400)); // top left corner of the screen
        var clicks = 0;
        using var _ = button.OnClick.Subscribe(_ => clicks++);
        var boxShown = true;
        panel.Draw = () =>
        {
            if (boxShown) Gui.Box(new Rect(0, 0, 300, 300), "Log");
        };
        Frames(2);
        Tap(100, 100);
        Assert.Equal(0, clicks);
        Assert.False(EventSystem.IsPointerOverUi(5));
        // One frame passes without the box before the same point is tapped again.
        boxShown = false;
        Frames(1);
        Tap(100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Layout_stacks_controls_down_a_column_and_across_a_row_with_their_options()
    {
        var rects = new List<Rect>();
        panel.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(50, 60, 600, 800));
            GuiLayout.Button("One", GuiLayout.Height(80));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("A", GuiLayout.Width(150), GuiLayout.Height(50));
            GuiLayout.Label("wide label");
            GuiLayout.EndHorizontal();
            GuiLayout.Box(new string('w', 60));
            GuiLayout.EndArea();
        };
        Frames(1);
        // Only background fills are collected. The label adds none, so the indices are 0 for
        // "One", 1 for "A" and 2 for the box. The rectangles are in screen coordinates, with the
        // area's offset of (50, 60) included.
        foreach (var c in Gui.Commands)
            if (c.Kind == GuiCommandKind.Fill) rects.Add(c.Rect);

        var spacing = Gui.Skin.Spacing;
        var pad = Gui.Skin.Button.Padding;
        Assert.Equal(new Rect(50, 60, 600, 80), rects[0]); // stretched to the area's width
        Assert.Equal(new Rect(50, 60 + 80 + spacing, 150, 50), rects[1]);
        // the box wraps its 60 characters (12 px each at size 24) into lines of the area's width
        var box = rects[2];
        Assert.Equal(60 + 80 + spacing + 50 + spacing, box.Y, 3); // the row is as tall as its tallest control
        Assert.Equal(600, box.Width);
        // The text is 720 wide, more than one line of the area holds, so the height must grow by
        // 24 * 1.2 = 28.8 for each line.
        var lines = MathF.Ceiling(60 * 12 / (600 - 2 * pad));
        Assert.Equal(lines * 24 * 1.2f + 2 * Gui.Skin.Box.Padding, box.Height, 3);
    }

    [Fact]
    public void A_layout_scroll_view_sizes_to_last_frames_content_and_scrolls_when_dragged()
    {
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        panel.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 600, 400));
            // The new position is the return value and must be stored, or the view would start
            // from the old one on the next frame.
            scroll = GuiLayout.BeginScrollView(scroll); // as tall as the room left in the area
            for (var i = 0; i < 10; i++)
                if (GuiLayout.Button($"Row {i}", GuiLayout.Width(150), GuiLayout.Height(80))) clicked.Add(i);
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        };
        Frames(3);
        Tap(50, 40);
        Assert.Equal([0], clicked);

        // a drag on the content that began on a row scrolls only if no row took the press: drag from beside the rows
        Play(new ScriptedInput().Drag(Time.FrameCount, At(300, 350), At(300, 150), frames: 4));
        // The finger moves up by 200, from y 350 to 150, and the content follows it, so the scroll
        // position grows by 200.
        Frames(8);
        Assert.Equal(200, scroll.Y, 2);
        Tap(50, 40);
        Assert.Equal([0, 2], clicked); // rows are 84 apart: y 40 + 200 lands on the third row
        // This drag of 2350 goes far past the end. The position stops at the content height less
        // the view height: 10 rows and 9 gaps, minus 400.
        Play(new ScriptedInput().Drag(Time.FrameCount, At(300, 350), At(300, -2000), frames: 4));
        Frames(8);
        var content = 10 * 80 + 9 * Gui.Skin.Spacing;
        Assert.Equal(content - 400, scroll.Y, 2);
    }

    [Fact]
    public void Two_scroll_views_in_a_row_settle_to_their_contents_widths_and_share_the_rows_height()
    {
        Vector2 left = default, right = default;
        var pressed = new List<string>();
        panel.Draw = () =>
        {
            GuiLayout.BeginHorizontal(GuiLayout.Height(Screen.Height));
            left = GuiLayout.BeginScrollView(left);
            foreach (var name in new[] { "BasicLog", "NetworkLog" })
                if (GuiLayout.Button(name, GuiLayout.Width(150), GuiLayout.Height(80))) pressed.Add(name);
            GuiLayout.EndScrollView();
            right = GuiLayout.BeginScrollView(right);
            // On the 1080 wide screen this box is 940 wide. Beside the left view's 150 and the
            // spacing it would pass the right edge, which forces the right view to be cut.
            GuiLayout.Box("log text", GuiLayout.Width(Screen.Width - 140));
            GuiLayout.EndScrollView();
            GuiLayout.EndHorizontal();
        };
        Frames(3);

        // The scroll views push their clips in drawing order, so the left view is first and the
        // right one second.
        var clips = Gui.Commands.Where(c => c.Kind == GuiCommandKind.PushClip).Select(c => c.Rect).ToList();
        Assert.Equal(new Rect(0, 0, 150, Screen.Height), clips[0]); // short content: no scroll bar
        Assert.Equal(150 + Gui.Skin.Spacing, clips[1].X);
        Assert.Equal(Screen.Width, clips[1].XMax, 3); // the right view is cut at the screen's edge
        // The second row starts at y 84, so this is its middle, and the hit shows that the left
        // view's buttons still work beside the right view.
        Tap(75, 84 + 40);
        Assert.Equal(["NetworkLog"], pressed);
    }

    [Fact]
    public void OnGui_runs_once_a_frame_after_LateUpdate_for_enabled_components_only()
    {
        var calls = new List<string>();
        panel.Draw = () => calls.Add("gui");
        var order = panel.SceneObject.AddComponent<Order>();
        order.Calls = calls;
        Frames(2);
        Assert.Equal(["late", "gui", "late", "gui"], calls);

        // Only the panel is disabled. Order still adds "late", and since no "gui" follows, "late"
        // is the last entry.
        panel.Enabled = false;
        Frames(1);
        Assert.Equal("late", calls[^1]);
    }

    /// <summary>
    /// Writes to the same list as the panel's Draw, so the order of entries shows the order of the
    /// two callbacks within a frame.
    /// </summary>
    private sealed class Order : Component
    {
        public List<string> Calls = [];

        protected override void LateUpdate() => Calls.Add("late");
    }

    /// <summary>
    /// Lets a test supply its GUI as a delegate; while Draw is null, nothing is drawn.
    /// </summary>
    private sealed class Panel : Component
    {
        public Action? Draw;

        protected override void OnGui() => Draw?.Invoke();
    }
}
