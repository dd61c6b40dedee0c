/*
 * Checks that a canvas's sorting layer outranks its sorting order, and that unknown layers leave a
 * canvas on Default. EventSystem.Raycast tells which of two overlapping buttons is on top. Added
 * layers are shared static state that lasts until Restart brings up a new host.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SortingLayerTests : UiTest
{
    /// <summary>
    /// Centres the button, so buttons on different canvases overlap at (540, 960), the middle of
    /// the 1080 by 1920 screen.
    /// </summary>
    private static Button ButtonAt(Canvas canvas, string name)
    {
        var button = UiFactory.CreateButton(name, canvas.Transform, name);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        return button;
    }

    [Fact]
    public void A_canvas_on_a_later_layer_draws_and_takes_touches_above_a_higher_order_on_Default()
    {
        var overlay = SortingLayer.Add("Overlay");
        var high = NewCanvas(sortingOrder: 100, name: "High order");
        var layered = NewCanvas(sortingOrder: -5, name: "Layered");
        layered.SortingLayerID = overlay;
        var below = ButtonAt(high, "Below");
        var above = ButtonAt(layered, "Above");
        Frames(1);

        Assert.Same(above.TargetGraphic, EventSystem.Raycast(new Vector2(540, 960)));
        // With both canvases on Default the sorting order decides again, and 100 beats -5.
        layered.SortingLayerName = SortingLayer.DefaultName;
        Assert.Same(below.TargetGraphic, EventSystem.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void Default_is_layer_zero_and_an_unknown_id_or_name_leaves_a_canvas_on_it()
    {
        var canvas = NewCanvas();

        Assert.Equal((0, "Default", -1), (SortingLayer.NameToID("Default"), SortingLayer.IDToName(0), SortingLayer.NameToID("Nowhere")));
        canvas.SortingLayerID = 42;
        Assert.Equal((0, "Default"), (canvas.SortingLayerID, canvas.SortingLayerName));
        canvas.SortingLayerName = "Nowhere";
        Assert.Equal(0, canvas.SortingLayerID);
    }

    [Fact]
    public void A_new_host_forgets_the_layers_added_before()
    {
        // Adding a name that exists returns its id instead of making a second layer.
        Assert.Equal(1, SortingLayer.Add("Overlay"));
        Assert.Equal(1, SortingLayer.Add("Overlay"));
        Restart();

        Assert.Equal(-1, SortingLayer.NameToID("Overlay"));
    }
}
