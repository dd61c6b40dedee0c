using System.Numerics;

namespace Engine.UI;

/// <summary>A resolved rectangle: its size, pivot and the matrix from its own units to canvas units.</summary>
internal readonly record struct UiLayout(Matrix3x2 ToCanvas, Vector2 Size, Vector2 Pivot, float ScaleFactor)
{
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public Matrix3x2 ToScreen => ToCanvas * Matrix3x2.CreateScale(ScaleFactor);

    /// <summary>Axis-aligned bounds of the rectangle in device pixels.</summary>
    public Rect ScreenBounds()
    {
        var m = ToScreen;
        var r = LocalRect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The whole screen in canvas units of the given scale, pivot at the bottom left.</summary>
    public static UiLayout Screen(float scaleFactor) =>
        new(Matrix3x2.Identity, new Vector2(Engine.Screen.Width, Engine.Screen.Height) / scaleFactor, Vector2.Zero, scaleFactor);

    public static UiLayout ForRootCanvas(RectTransform rect, float scaleFactor)
    {
        var size = new Vector2(Engine.Screen.Width, Engine.Screen.Height) / scaleFactor;
        return new UiLayout(Matrix3x2.CreateTranslation(rect.Pivot * size), size, rect.Pivot, scaleFactor);
    }
}
