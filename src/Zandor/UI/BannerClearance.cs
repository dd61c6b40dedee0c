using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Keeps the bottom of its rectangle, stretched over its parent, at or above the top of
/// <see cref="bannerArea"/>: a screen's content sits above the banner strip wherever the parent
/// (the safe area) begins. Follows the strip and the parent every frame, after they have been fitted.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>The strip the banner is drawn in, on the same canvas.</summary>
    public RectTransform? bannerArea;

    private RectTransform rect = null!;

    protected override void Awake() => rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    // on the frame a screen appears as well, so it never shows one frame over the strip
    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (bannerArea == null || parent == null) return;
        var bottom = MathF.Max(0, bannerArea.CanvasRect.YMax - parent.CanvasRect.YMin);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        if (rect.OffsetMin != new Vector2(0, bottom) || rect.OffsetMax != Vector2.Zero)
        {
            rect.OffsetMin = new Vector2(0, bottom);
            rect.OffsetMax = Vector2.Zero;
        }
    }
}
