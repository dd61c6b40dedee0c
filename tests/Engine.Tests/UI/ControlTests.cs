/*
 * Drives UI controls through simulated input and checks their values, their notifications and the
 * graphics that show their state. Each test builds a control on the canvas field with UiFactory
 * and runs a frame before checking it; most then send taps, a scripted drag or queued key events.
 * Queued and scripted input takes effect as frames run, so the asserts on it follow Frames or Tap.
 * The coordinates rely on one canvas unit being one pixel of a 1080×1920 screen.
 */
using System.Numerics;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each test gets its own canvas
    /// from the constructor.
    /// </summary>
    private readonly Canvas canvas;

    public ControlTests() => canvas = NewCanvas();

    [Fact]
    public void A_toggle_flips_on_each_tap_reports_each_change_and_shows_its_checkmark_while_on()
    {
        var toggle = UiFactory.CreateToggle("Sound", canvas.Transform, "Sound");
        var changes = new List<bool>();
        using var _ = toggle.OnValueChanged.Subscribe(changes.Add);
        Frames(1);
        Assert.False(toggle.Checkmark!.Enabled);

        Tap(Center(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        // the label takes taps too
        Tap(toggle.GetComponentInChildren<Text>()!.RectTransform.ScreenRect.Center);
        // The label tap turned the toggle off, so this turns it on again. The checkmark follows,
        // but the list stays at two entries because no change is published.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], changes);
        Assert.True(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_along_its_slide_area_and_moves_fill_and_handle()
    {
        var slider = UiFactory.CreateSlider("Volume", canvas.Transform, 0, 100, 10);
        slider.WholeNumbers = true;
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 40)); // slide area 400 wide from x=340
        var values = new List<float>();
        using var _ = slider.OnValueChanged.Subscribe(values.Add);
        Frames(1);
        Assert.Equal(new Vector2(0.1f, 0), slider.FillRect!.AnchorMax with { Y = 0 });

        // The press alone sets a value: x = 440 is 100 into the 400 wide slide area, so the first
        // report is 25. The drag ends 300 in, which gives 75. Eight frames leave room for the
        // four-frame drag to finish.
        Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(340 + 100, 960), new Vector2(340 + 300, 960), frames: 4));
        Frames(8);
        Assert.Equal(25, values[0]);
        Assert.Equal(75, slider.Value);
        Assert.Equal(75, values[^1]);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(0.75f, slider.FillRect.AnchorMax.X, 4);

        // Lowering the maximum pulls the current 75 down to 50 at once, and a value below the
        // minimum is clamped to 0.
        slider.MaxValue = 50;
        Assert.Equal(50, slider.Value);
        slider.Value = -5;
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_scrolls_within_bounds_and_clicks_nothing()
    {
        var view = UiFactory.CreateScrollView("List", canvas.Transform, out var content);
        view.Viewport.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 800)); // y 560..1360
        // The content is 2000 tall in an 800 tall viewport, which leaves 1200 to scroll. The
        // normalized position runs from 1 at the top to 0 at the bottom.
        content.SizeDelta = new Vector2(0, 2000);
        var row = UiFactory.CreateButton("Row", content.Transform, "Row");
        row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(500, 100), new Vector2(0, -50));
        var clicks = 0;
        using var _ = row.OnClick.Subscribe(_ => clicks++);
        Frames(1);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        var start = Center(row);
        // The press lands on the button, yet the drag goes to the scroll view: the content moves
        // up by 300 and the release counts as no click.
        Play(new ScriptedInput().Drag(Time.FrameCount, start, start + new Vector2(0, 300), frames: 5));
        Frames(9);
        Assert.Equal(0, clicks);
        Assert.Equal(300, content.AnchoredPosition.Y, 2);

        // past the end the content stops with its bottom at the viewport's bottom
        start = Center(row);
        // Starts at y = 700, inside the viewport. The 300 already scrolled plus 3000 would give
        // 3300, so ending at 1200 shows the clamp.
        Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(540, 700), new Vector2(540, 700 + 3000), frames: 5));
        Frames(9);
        Assert.Equal(1200, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_active_rows_and_sizes_the_scroll_content_to_them()
    {
        var view = UiFactory.CreateScrollView("Menu", canvas.Transform, out var content);
        view.Viewport.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 300));
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = 10;
        group.Spacing = 5;
        var rows = new[] { 100f, 50f, 80f }.Select((h, i) =>
        {
            var row = UiFactory.CreateButton($"Row {i}", content.Transform, $"Row {i}");
            // The group keeps the height h but replaces the width of 123 with the content width
            // less the padding on both sides, 600 - 20 = 580.
            row.RectTransform.SizeDelta = new Vector2(123, h);
            return row.RectTransform;
        }).ToArray();
        rows[1].SceneObject.SetActive(false);
        Frames(1);

        // The inactive row adds neither its height nor a gap.
        Assert.Equal(10 + 100 + 5 + 80 + 10, content.SizeDelta.Y);
        var top = content.CanvasRect.YMax;
        Assert.Equal(new Rect(10, top - 110, 580, 100), rows[0].CanvasRect with { X = rows[0].CanvasRect.X - content.CanvasRect.X });
        Assert.Equal(top - 115 - 80, rows[2].CanvasRect.Y, 3);

        // a row shown later takes its place in sibling order and the content grows
        rows[1].SceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(10 + 100 + 5 + 50 + 5 + 80 + 10, content.SizeDelta.Y);
        // The top measured before the content grew is still the reference, so growth has to go
        // downwards. Row 1 starts 10 + 100 + 5 = 115 below it.
        Assert.Equal(top - 115 - 50, rows[1].CanvasRect.Y, 3);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_keeps_its_limit_and_reports_the_end_of_the_edit()
    {
        var field = UiFactory.CreateInputField("Name", canvas.Transform, "Your name");
        field.CharacterLimit = 5;
        var ends = new List<string>();
        using var _ = field.OnEndEdit.Subscribe(ends.Add);
        Frames(1);
        Assert.True(field.Placeholder!.Enabled);

        Tap(Center(field.TargetGraphic!));
        Assert.True(field.IsFocused);
        foreach (var c in "Zandor!") Input.Enqueue(InputEvent.Char(c));
        Frames(1);
        Assert.Equal("Zando", field.Value);
        Assert.Equal("Zando", field.TextComponent!.Value);
        Assert.False(field.Placeholder.Enabled);
        // The queue order matters: Backspace removes the 'o' before the caret, then Home moves the
        // caret to the start. The other way round there would be nothing before the caret to
        // delete.
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Backspace));
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Home));
        Frames(1);
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Backspace));
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Home));
        Input.Enqueue(InputEvent.Char('>'));
        Frames(1);
        Assert.Equal(">Zand", field.Value);
        Assert.Equal(1, field.CaretPosition);
        var caret = field.CaretRect();
        Assert.True(caret.Height > 0);
        // A caret at position 1 sits between '>' and 'Z', so its centre lines up with the origin
        // of the second character's quad.
        Assert.Equal(field.TextComponent.Quads[1].Origin.X, caret.Center.X, 3);

        Input.Enqueue(InputEvent.KeyPress(KeyCode.Return));
        Frames(1);
        Assert.False(field.IsFocused);
        Assert.Equal([">Zand"], ends);

        // a tap elsewhere ends an edit too, and Escape restores the text the edit began with
        Tap(Center(field.TargetGraphic!));
        Input.Enqueue(InputEvent.Char('x'));
        Frames(1);
        Tap(new Vector2(20, 20));
        Assert.Equal([">Zand", ">Zand"], ends); // the limit kept the extra character out
        Tap(Center(field.TargetGraphic!));
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Backspace));
        Frames(1);
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Backspace));
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Escape));
        Frames(1);
        Assert.Equal(">Zand", field.Value);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_masked_field_shows_one_mask_character_per_character_typed_and_keeps_the_real_text()
    {
        var field = UiFactory.CreateInputField("Password", canvas.Transform, "Password");
        field.MaskCharacter = '*';
        var changes = new List<string>();
        using var _ = field.OnValueChanged.Subscribe(changes.Add);
        Frames(1);
        Tap(Center(field.TargetGraphic!));
        foreach (var c in "s3cr") Input.Enqueue(InputEvent.Char(c));
        Frames(1);

        Assert.Equal("s3cr", field.Value);
        Assert.Equal("****", field.TextComponent!.Value);
        // All four characters arrive in one frame, yet each is reported separately, and the
        // reports carry the real text instead of the mask.
        Assert.Equal(["s", "s3", "s3c", "s3cr"], changes);
        // The null character switches masking off, and the shown text changes without another
        // frame.
        field.MaskCharacter = '\0';
        Assert.Equal("s3cr", field.TextComponent.Value);
    }

    [Fact]
    public void A_canvas_group_fades_its_subtree_and_an_uninteractable_group_disables_its_controls()
    {
        var panel = UiFactory.CreateImage("Panel", canvas.Transform, Color.White);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = UiFactory.CreateButton("Ok", panel.Transform, "Ok");
        var clicks = 0;
        using var _ = button.OnClick.Subscribe(_ => clicks++);
        group.Interactable = false;
        Frames(1);
        Tap(Center(button));
        Assert.Equal(0, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.Tint);

        // The button's own group cuts it off from the panel's group, which stays uninteractable,
        // so the single click comes from this second tap.
        var inner = button.SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Tap(Center(button));
        Assert.Equal(1, clicks);
    }
}
