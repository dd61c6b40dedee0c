/*
 * Checks how a canvas derives its scale from the screen size and how rectangles inside it resolve
 * to canvas units and screen pixels. Each test sets the resolution first, then builds the canvas
 * and its rectangles, and runs a frame before reading results. Expected rectangles are given by
 * their bottom-left corner with Y pointing up. AssertRect does the rectangle comparisons.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasLayoutTests : UiTest
{
    /// <summary>
    /// With match 0 the expected scale is width / 1080, with match 1 it is height / 1920. Between
    /// them the blend is geometric, not linear: 1170×2532 at 0.5 gives sqrt(1.08333 × 1.31875) ≈
    /// 1.19526, where a plain average would give 1.20104.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1170, 2532, 0f, 1.0833333f)]
    [InlineData(1170, 2532, 0.5f, 1.1952597f)]
    [InlineData(1170, 2532, 1f, 1.31875f)]
    [InlineData(1440, 2960, 0f, 1.3333333f)]
    [InlineData(1440, 2960, 0.5f, 1.4337209f)]
    [InlineData(1440, 2960, 1f, 1.5416667f)]
    public void The_scaler_blends_width_and_height_matching_and_the_canvas_fills_the_screen(int width, int height, float match, float expected)
    {
        Screen.SetResolution(width, height, fullScreen: true);
        var canvas = NewCanvas(match);
        Frames(1);

        Assert.Equal(expected, canvas.ScaleFactor, 5);
        var rect = canvas.RectTransform;
        AssertRect(new Rect(0, 0, width / expected, height / expected), rect.CanvasRect);
        AssertRect(new Rect(0, 0, width, height), rect.ScreenRect);
    }

    /// <summary>
    /// The span between the anchors adds to the size delta, and the anchored position moves the
    /// pivot away from its anchor point. In the sixth row the width is 1080 - 40 = 1040, the pivot
    /// lands at 540 - 10 = 530, and the left edge at 530 - 520 = 10.
    /// </summary>
    public static TheoryData<int, int, float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchors => new()
    {
        // screen, match, anchor min, anchor max, pivot, size delta, anchored position -> rectangle in canvas units
        { 1080, 1920, 0f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(440, 910, 200, 100) },
        { 1440, 2960, 0f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(440, 1060, 200, 100) },
        { 1440, 2960, 1f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(1440 / 1.5416667f / 2 - 100, 910, 200, 100) },
        { 1080, 1920, 0f, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(10, -20), new Rect(550, 940, 200, 100) },
        { 1170, 2532, 0f, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(100, 50), new(-20, -10), new Rect(960, 2532 / (1170 / 1080f) - 60, 100, 50) },
        { 1080, 1920, 0f, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -60), new(-10, -10), new Rect(10, 20, 1040, 1860) },
        { 1170, 2532, 1f, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0, 160), Vector2.Zero, new Rect(0, 0, 1170 / 1.31875f, 160) },
        { 1440, 2960, 0.5f, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(300, 80), new(40, -40), new Rect(40, 2960 / 1.4337209f - 120, 300, 80) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_in_canvas_units_and_screen_pixels(
        int width, int height, float match, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        Screen.SetResolution(width, height, fullScreen: true);
        var canvas = NewCanvas(match);
        var rect = RectTransform.Create("Panel", canvas.Transform);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        Frames(1);

        AssertRect(expected, rect.CanvasRect);
        var s = canvas.ScaleFactor;
        AssertRect(new Rect(expected.X * s, expected.Y * s, expected.Width * s, expected.Height * s), rect.ScreenRect);
    }

    [Fact]
    public void Nested_rectangles_lay_out_inside_their_parents_with_local_scale_about_the_pivot_and_offsets_round_trip()
    {
        Screen.SetResolution(1440, 2960, fullScreen: true);
        var canvas = NewCanvas(match: 0f); // scale 4/3: the canvas is 1080×2220
        var panel = RectTransform.Create("Panel", canvas.Transform);
        // Insets of 40 left, 100 bottom, 40 right and 20 top, so the panel runs from (40, 100) to
        // (1040, 2200).
        panel.Stretch(new Vector2(40, 100), new Vector2(-40, -20));
        var badge = RectTransform.Create("Badge", panel.Transform);
        badge.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(10, -10));
        badge.Transform.LocalScale = new Vector3(2, 2, 1);
        Frames(1);

        AssertRect(new Rect(40, 100, 1000, 2100), panel.CanvasRect);
        // the top-left pivot stays put while the scale doubles the size downwards and to the right
        AssertRect(new Rect(50, 2200 - 10 - 200, 400, 200), badge.CanvasRect);
        Assert.Equal(new Vector2(1000, 2100), panel.Size);

        // Setting one offset must leave the opposite edge alone, so both are read back after both
        // are set. The new rectangle is visible without another frame.
        panel.OffsetMin = new Vector2(0, 0);
        panel.OffsetMax = new Vector2(-80, 0);
        Assert.Equal(new Vector2(0, 0), panel.OffsetMin);
        Assert.Equal(new Vector2(-80, 0), panel.OffsetMax);
        AssertRect(new Rect(0, 0, 1000, 2220), panel.CanvasRect);

        // The screen rectangle carries the canvas scale of 4/3 and the badge's own scale of 2; the
        // conversion has to undo both to land on the centre of the local rectangle.
        Assert.True(badge.ScreenPointToLocal(badge.ScreenRect.Center, out var local));
        Assert.Equal(badge.Rect.Center.X, local.X, 3);
        Assert.Equal(badge.Rect.Center.Y, local.Y, 3);
    }

    /// <summary>
    /// Compares to two decimals, since the expected scales are rounded literals and float
    /// arithmetic leaves small errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
