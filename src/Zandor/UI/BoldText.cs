using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Draws the text on its object heavier: two copies shifted sideways by a share of the font size
/// follow its value, colour and size, so the strokes thicken without a bold font.
/// </summary>
public sealed class BoldText : Component
{
    /// <summary>Shift of each copy as a share of the font size.</summary>
    public float weight = 0.03f;

    private Text source = null!;
    private readonly Text[] copies = new Text[2];

    protected override void Awake()
    {
        source = GetComponent<Text>() ?? throw new InvalidOperationException($"{nameof(BoldText)} on '{Name}' needs a text on its object.");
        for (var i = 0; i < copies.Length; i++)
        {
            var copy = RectTransform.Create("Bold", Transform).SceneObject.AddComponent<Text>();
            copy.RaycastTarget = false;
            copies[i] = copy;
        }
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var shift = source.FontSize * weight;
        for (var i = 0; i < copies.Length; i++)
        {
            var copy = copies[i];
            copy.Value = source.Value;
            copy.FontSize = source.FontSize;
            copy.Alignment = source.Alignment;
            copy.Wrap = source.Wrap;
            copy.LineSpacing = source.LineSpacing;
            copy.Color = source.Color;
            var offset = new Vector2(i == 0 ? -shift : shift, 0);
            copy.RectTransform.Stretch(offset, offset);
        }
    }
}
