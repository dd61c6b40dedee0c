using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Sizes the strip reserved for the banner ad at the bottom of the screen, once, when it is
/// created: <see cref="normalHeight"/> reference pixels, plus the bottom safe-area inset on iOS
/// where the home indicator sits below the banner. Also picks the canvas's width-or-height match
/// as <see cref="SetCanvasBounds"/> does.
/// </summary>
public sealed class BannerAreaCanvas : Component
{
    /// <summary>Reference height of the design.</summary>
    public const int ScreenHeight = SetCanvasBounds.ScreenHeight;

    /// <summary>Reference width of the design.</summary>
    public const int ScreenWidth = SetCanvasBounds.ScreenWidth;

    /// <summary>The image that reserves the banner strip.</summary>
    public RectTransform? bannerAreaImageTr;

    /// <summary>Strip height in reference pixels before the safe-area inset.</summary>
    public int normalHeight = 160;

    protected override void Awake()
    {
        var height = normalHeight;
        if (Application.Platform == RuntimePlatform.IPhonePlayer) height += (int)Screen.SafeArea.Y;
        if (bannerAreaImageTr != null) bannerAreaImageTr.SizeDelta = bannerAreaImageTr.SizeDelta with { Y = height };
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = SetCanvasBounds.MatchFor(Screen.Width, Screen.Height);
    }
}
