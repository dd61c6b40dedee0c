using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, laid out inside its parent's rectangle. Anchors are
/// fractions of the parent rectangle (0..1, origin bottom left); <see cref="SizeDelta"/> and
/// <see cref="AnchoredPosition"/> are in canvas units (reference pixels). The object's
/// <see cref="Transform.LocalScale"/> (x, y) and rotation about Z apply around <see cref="Pivot"/>.
/// A root canvas's rectangle is the whole screen divided by the canvas scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point the rectangle scales and rotates about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchored span: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Creates an object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Anchors to the parent's corners with the given insets (left/bottom, right/top), so the rectangle follows the parent's size.</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
    }

    /// <summary>Anchors at one point of the parent (0..1) with a fixed size, pivot at the same fraction.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        anchorMin = anchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Resolve().Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Size of the rectangle in its own units.</summary>
    public Vector2 Size => Resolve().Size;

    /// <summary>Maps points of <see cref="Rect"/> to canvas units (origin bottom left of the screen).</summary>
    public Matrix3x2 LocalToCanvasMatrix => Resolve().ToCanvas;

    /// <summary>Maps points of <see cref="Rect"/> to device pixels (origin bottom left).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var layout = Resolve();
            return layout.ToCanvas * Matrix3x2.CreateScale(layout.ScaleFactor);
        }
    }

    /// <summary>The scale factor of the canvas this rectangle is on (1 without a canvas).</summary>
    public float ScaleFactor => Resolve().ScaleFactor;

    /// <summary>Corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners) => Corners(Resolve().ToCanvas, corners);

    /// <summary>Corners in device pixels (origin bottom left): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => Corners(LocalToScreenMatrix, corners);

    /// <summary>Bounds of the rectangle in canvas units.</summary>
    public Rect CanvasRect => Bounds(Resolve().ToCanvas);

    /// <summary>Bounds of the rectangle in device pixels, origin bottom left.</summary>
    public Rect ScreenRect => Bounds(LocalToScreenMatrix);

    /// <summary>Converts a device-pixel point (origin bottom left) to this rectangle's own units; false if the mapping is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Contains(Rect, local);

    internal static bool Contains(Rect rect, Vector2 p) =>
        p.X >= rect.XMin && p.X <= rect.XMax && p.Y >= rect.YMin && p.Y <= rect.YMax;

    private void Corners(in Matrix3x2 m, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    private Rect Bounds(in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(m, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Lays this rectangle out from the nearest ancestor rectangle (or the screen).</summary>
    internal UiLayout Resolve()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) return UiLayout.ForRootCanvas(this, canvas.ScaleFactor);
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            var parent = p.SceneObject.GetComponent<RectTransform>();
            if (parent != null) return LayoutIn(parent.Resolve());
        }
        return LayoutIn(UiLayout.Screen(1f));
    }

    /// <summary>Lays this rectangle out inside an already resolved parent rectangle.</summary>
    internal UiLayout LayoutIn(in UiLayout parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var size = parent.Size * (anchorMax - anchorMin) + SizeDelta;
        var pivotInParent = parentMin + parent.Size * (anchorMin + (anchorMax - anchorMin) * Pivot) + AnchoredPosition;
        var scale = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        var rotation = Transform.LocalRotation;
        if (!rotation.IsIdentity)
        {
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            local *= Matrix3x2.CreateRotation(MathF.Atan2(right.Y, right.X));
        }
        local *= Matrix3x2.CreateTranslation(pivotInParent);
        return new UiLayout(local * parent.ToCanvas, size, Pivot, parent.ScaleFactor);
    }
}
