using System.Numerics;
using Engine.UI;

namespace Zandor;

/// <summary>A label built by <see cref="UiLook.Label"/>: its rectangle, the face text and every copy (outline included).</summary>
public sealed record OutlinedLabel(RectTransform RectTransform, Text Face, Text[] Texts)
{
    public OutlinedLabel Stretch()
    {
        RectTransform.Stretch();
        return this;
    }

    public OutlinedLabel Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        RectTransform.Place(anchor, size, anchoredPosition);
        return this;
    }
}
