namespace Engine.UI;

/// <summary>
/// What the drawing and the pointer raycast know about an object while walking a canvas: its
/// resolved rectangle, the group opacity and input flags above it, and the clip of the masks above it.
/// </summary>
internal readonly record struct UiNode(UiLayout Layout, float Alpha, bool BlocksRaycasts, bool Interactable, Rect Clip)
{
    public static UiNode ForRoot(Canvas canvas)
    {
        var layout = UiLayout.ForRootCanvas(canvas.RectTransform, canvas.ScaleFactor);
        var unclipped = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        return Apply(canvas.SceneObject, new UiNode(layout, 1f, true, true, unclipped), layout);
    }

    /// <summary>The state of <paramref name="child"/> under this one; false when it is inactive or under a disabled canvas.</summary>
    public bool TryEnter(SceneObject child, out UiNode state)
    {
        state = default;
        if (!child.ActiveSelf || child.IsDestroyed) return false;
        if (child.GetComponent<Canvas>() is { Enabled: false }) return false;
        var rect = child.GetComponent<RectTransform>();
        var layout = rect != null ? rect.LayoutIn(Layout) : Layout;
        state = Apply(child, this, layout);
        return true;
    }

    private static UiNode Apply(SceneObject o, in UiNode parent, in UiLayout layout)
    {
        var alpha = parent.Alpha;
        var blocks = parent.BlocksRaycasts;
        var interactable = parent.Interactable;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksRaycasts;
                interactable = group.Interactable;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
        }
        var clip = parent.Clip;
        if (o.GetComponent<RectMask>() is { Enabled: true }) clip = Intersect(clip, layout.ScreenBounds());
        return new UiNode(layout, alpha, blocks, interactable, clip);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
