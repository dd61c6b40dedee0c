using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Keeps <see cref="panel"/> inside the screen's safe area, re-fitting it whenever the safe area
/// changes, and makes the canvas scale by height on screens wider than the design and by width on
/// taller ones.
/// </summary>
public sealed class SetCanvasBounds : Component
{
    /// <summary>Reference height of the design.</summary>
    public const int ScreenHeight = 1334;

    /// <summary>Reference width of the design.</summary>
    public const int ScreenWidth = 750;

    /// <summary>The panel kept inside the safe area; nothing happens while it is not set.</summary>
    public RectTransform? panel;

    private Rect lastSafeArea;
    private CanvasScaler? canvasScaler;

    protected override void Awake() => canvasScaler = GetComponent<CanvasScaler>();

    // the stored area starts all zeros, so the first frame always applies
    protected override void Update()
    {
        if (panel == null) return;
        var area = Screen.SafeArea;
        if (area != lastSafeArea) ApplySafeArea(area);
    }

    /// <summary>Anchors the panel to <paramref name="area"/> (device pixels) and picks the canvas's match.</summary>
    public void ApplySafeArea(Rect area)
    {
        float w = Screen.Width, h = Screen.Height;
        if (panel != null)
        {
            panel.AnchoredPosition = Vector2.Zero;
            panel.SizeDelta = Vector2.Zero;
            panel.AnchorMin = new Vector2(area.X / w, area.Y / h);
            panel.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        }
        lastSafeArea = area;
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = MatchFor(Screen.Width, Screen.Height);
    }

    /// <summary>1 (match the height) on a screen wider than the 750 × 1334 design, else 0 (match the width).</summary>
    public static float MatchFor(int width, int height) =>
        (float)height / width < (float)ScreenHeight / ScreenWidth ? 1f : 0f;
}
