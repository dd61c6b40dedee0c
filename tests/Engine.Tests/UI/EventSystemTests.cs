/*
 * Checks which graphic the event system finds under a point and how pointer events turn into
 * clicks, hover and press states. ButtonAt places 300×100 buttons at known centres. The tests then
 * either query EventSystem.Raycast directly or feed pointer events through Tap, Input and
 * ScriptedInput and run frames to have them handled. Where buttons overlap on one canvas, the
 * later sibling lies on top, so the order of creation is part of the setup.
 */
using System.Numerics;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UiTest
{

    /// <summary>
    /// Place anchors the button to the parent's bottom-left corner. The pivot is moved to the
    /// middle after that, so AnchoredPosition gives the button's centre measured from that corner.
    /// The button reaches 150 to either side of it and 50 up and down.
    /// </summary>
    private static Button ButtonAt(Transform parent, string name, Vector2 canvasCenter)
    {
        var button = UiFactory.CreateButton(name, parent, name);
        button.RectTransform.Place(Vector2.Zero, new Vector2(300, 100));
        button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        button.RectTransform.AnchoredPosition = canvasCenter;
        return button;
    }

    [Fact]
    public void The_raycast_picks_the_topmost_graphic_by_canvas_order_then_hierarchy_order()
    {
        var top = NewCanvas(sortingOrder: 5, name: "Top");
        var bottom = NewCanvas(sortingOrder: 0, name: "Bottom");
        var under = ButtonAt(bottom.Transform, "Under", new Vector2(540, 960));
        var first = ButtonAt(top.Transform, "First", new Vector2(540, 960));
        var second = ButtonAt(top.Transform, "Second", new Vector2(600, 960));
        Frames(1);

        // overlap of all three: the later sibling on the higher canvas wins
        Assert.Same(second.TargetGraphic, EventSystem.Raycast(new Vector2(560, 960)));
        // x = 420 lies left of Second, which starts at 600 - 150 = 450, but inside First, which
        // starts at 390.
        Assert.Same(first.TargetGraphic, EventSystem.Raycast(new Vector2(420, 960)));
        // Order -1 puts the whole Top canvas beneath Bottom, which has 0, and the next raycast
        // sees it without a frame in between.
        top.SortingOrder = -1;
        Assert.Same(under.TargetGraphic, EventSystem.Raycast(new Vector2(560, 960)));
        Assert.Null(EventSystem.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void The_raycast_skips_non_targets_inactive_objects_groups_that_let_pointers_through_and_masked_areas()
    {
        var canvas = NewCanvas();
        // The earliest sibling, so whatever is added later over (540, 960) lies on top of it and
        // would be hit first if the raycast did not skip it.
        var below = ButtonAt(canvas.Transform, "Below", new Vector2(540, 960));
        var overlay = UiFactory.CreateImage("Decoration", canvas.Transform, Color.Red);
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        var hidden = ButtonAt(canvas.Transform, "Hidden", new Vector2(540, 960));
        hidden.SceneObject.SetActive(false);
        var passThrough = ButtonAt(canvas.Transform, "PassThrough", new Vector2(540, 960));
        passThrough.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var view = UiFactory.CreateScrollView("View", canvas.Transform, out var content);
        view.Viewport.Place(Vector2.Zero, new Vector2(200, 200));
        var clipped = ButtonAt(content.Transform, "Clipped", new Vector2(540, -600)); // far outside the small view
        Frames(1);

        Assert.Same(below.TargetGraphic, EventSystem.Raycast(new Vector2(540, 960)));
        // The button's rectangle does contain the point, so the null that follows is not a case of
        // aiming beside it.
        Assert.True(clipped.RectTransform.ContainsScreenPoint(Center(clipped)));
        Assert.Null(EventSystem.Raycast(Center(clipped)));
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_exactly_once_and_the_pointer_counts_as_over_the_ui()
    {
        var canvas = NewCanvas();
        var button = ButtonAt(canvas.Transform, "Start", new Vector2(540, 960));
        var other = ButtonAt(canvas.Transform, "Other", new Vector2(540, 400));
        var clicks = 0;
        var otherClicks = 0;
        using var a = button.OnClick.Subscribe(_ => clicks++);
        using var b = other.OnClick.Subscribe(_ => otherClicks++);
        var overDuringPress = false;
        Play(new ScriptedInput().At(Time.FrameCount, InputEvent.Down(Center(button))));
        Frames(1);
        // Read while the pointer is still down. The five frames after the release give a repeated
        // click time to show up in the count.
        overDuringPress = EventSystem.IsPointerOverUi(0);
        Assert.True(button.IsPointerDown);
        Input.Enqueue(InputEvent.Up(Center(button)));
        Frames(5);

        Assert.True(overDuringPress);
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);
        Assert.False(button.IsPointerDown);

        Input.Enqueue(InputEvent.Down(new Vector2(50, 50)));
        Frames(1);
        Assert.False(EventSystem.IsPointerOverUi(0));
        Assert.False(EventSystem.IsPointerOverUi(3)); // no such finger
    }

    [Fact]
    public void Releasing_away_from_the_button_or_on_a_non_interactable_one_clicks_nothing()
    {
        var canvas = NewCanvas();
        var button = ButtonAt(canvas.Transform, "Start", new Vector2(540, 960));
        var locked = ButtonAt(canvas.Transform, "Locked", new Vector2(540, 400));
        var group = locked.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var underLocked = ButtonAt(canvas.Transform, "UnderLocked", new Vector2(540, 400));
        // Moved to the back, because as the later sibling it would otherwise cover Locked and take
        // the tap itself.
        underLocked.Transform.SetAsFirstSibling();
        var clicks = 0;
        using var a = button.OnClick.Subscribe(_ => clicks++);
        using var b = locked.OnClick.Subscribe(_ => clicks++);
        using var c = underLocked.OnClick.Subscribe(_ => clicks++);

        // The button spans y 910 to 1010, so the release at 1500 two frames later is outside it.
        Play(new ScriptedInput().At(Time.FrameCount, InputEvent.Down(Center(button))).At(Time.FrameCount + 2, InputEvent.Up(new Vector2(540, 1500))));
        Frames(4);
        Tap(Center(locked));
        // The three buttons share one counter, so zero rules out a click on any of them, including
        // UnderLocked beneath the locked button.
        Assert.Equal(0, clicks);
        Assert.False(locked.IsInteractable());

        // the locked group still blocks what lies under it; once interactable its button takes the tap
        group.Interactable = true;
        Tap(Center(locked));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic_and_leaving_restores_it()
    {
        var canvas = NewCanvas();
        var button = ButtonAt(canvas.Transform, "Start", new Vector2(540, 960));
        var image = (Image)button.TargetGraphic!;
        Input.Enqueue(InputEvent.Move(Center(button)));
        Frames(1);
        Assert.Equal(ColorBlock.Default.Highlighted, image.Tint);
        Input.Enqueue(InputEvent.Down(Center(button)));
        Frames(1);
        Assert.Equal(ColorBlock.Default.Pressed, image.Tint);
        // The pointer leaves while still pressed and is released outside, so neither the pressed
        // nor the highlighted tint may remain.
        Input.Enqueue(InputEvent.Move(new Vector2(10, 10)));
        Frames(1);
        Input.Enqueue(InputEvent.Up(new Vector2(10, 10)));
        Input.Enqueue(InputEvent.Move(new Vector2(10, 10)));
        Frames(2);
        Assert.Equal(ColorBlock.Default.Normal, image.Tint);
        button.Interactable = false;
        Frames(1);
        Assert.Equal(ColorBlock.Default.Disabled, image.Tint);
    }
}
