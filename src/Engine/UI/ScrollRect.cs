using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A view that scrolls its <see cref="Content"/> (a direct child of <see cref="Viewport"/>) by
/// dragging, and keeps it covering the viewport: content smaller than the viewport sits at its top
/// left. Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? viewport;
    private Vector2 contentStart;
    private Vector2 pointerStart;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport is { IsDestroyed: false } v ? v : SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => Bounds(out var content, out var view) && content.Height > view.Height ? (view.YMin - content.YMin) / (content.Height - view.Height) : 1f;
        set
        {
            if (Content == null || !Bounds(out var content, out var view) || content.Height <= view.Height) return;
            var wanted = view.YMin - Math.Clamp(value, 0f, 1f) * (content.Height - view.Height);
            Content.AnchoredPosition += new Vector2(0, wanted - content.YMin);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Bounds(out var content, out var view) && content.Width > view.Width ? (view.XMin - content.XMin) / (content.Width - view.Width) : 0f;
        set
        {
            if (Content == null || !Bounds(out var content, out var view) || content.Width <= view.Width) return;
            var wanted = view.XMin - Math.Clamp(value, 0f, 1f) * (content.Width - view.Width);
            Content.AnchoredPosition += new Vector2(wanted - content.XMin, 0);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // measured from the press, so the content stays under the finger from the start
        if (Content == null || !Viewport.ScreenPointToLocal(eventData.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || !Viewport.ScreenPointToLocal(eventData.Position, out var pointer)) return;
        var delta = pointer - pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition = contentStart + delta;
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Moves the content back so that it covers the viewport (content changes are followed every frame).</summary>
    public void Clamp()
    {
        if (Content == null || !Bounds(out var content, out var view)) return;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.XMin > view.XMin) offset.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height || content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) offset.Y = view.YMin - content.YMin;
        }
        if (offset != Vector2.Zero) Content.AnchoredPosition += offset;
    }

    protected override void LateUpdate()
    {
        if (!dragging) Clamp();
    }

    protected override void OnDisable() => dragging = false;

    /// <summary>The content's bounds and the viewport's rectangle, both in the viewport's own units.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = default;
        var vp = Viewport;
        view = vp.Rect;
        if (Content == null) return false;
        if (!Matrix3x2.Invert(vp.LocalToCanvasMatrix, out var toViewport)) return false;
        var m = Content.LocalToCanvasMatrix * toViewport;
        var r = Content.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }
}
