using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Stacks its active children from the top down, each stretched across the group (less the
/// padding) and keeping its own height, in sibling order; with <see cref="FitHeight"/> the group's
/// own height follows what it holds (the content of a scroll view, rows added at run time).
/// Lays out once a frame after the updates, or at once through <see cref="Layout"/>.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Padding { get; set; }

    public float Spacing { get; set; }

    public bool FitHeight { get; set; } = true;

    public void Layout()
    {
        var y = Padding;
        var placed = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            if (placed++ > 0) y += Spacing;
            var height = rect.SizeDelta.Y;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(-2 * Padding, height);
            rect.AnchoredPosition = new Vector2(0, -y);
            y += height;
        }
        if (FitHeight && SceneObject.GetComponent<RectTransform>() is { } own)
            own.SizeDelta = own.SizeDelta with { Y = y + Padding };
    }

    protected override void LateUpdate() => Layout();
}
