using Engine;
using Engine.UI;

namespace Nimbo;

/// <summary>
/// Where the log viewer draws, in GUI coordinates (device pixels, origin top left): the safe area above
/// the banner strip (while a banner shows), with the names down the left, the page to their right, and
/// "Reset" and "Close" in the lower right corner, all inside that area so the banner's badge stays
/// clear. The page's box is as wide as its view less the scroll bar, so it never needs a horizontal bar.
/// </summary>
public readonly record struct LogViewerLayout(Rect Area, float NamesWidth, Rect Page, float PageBoxWidth, Rect Reset, Rect Close)
{
    public const float NameWidth = 150f;
    public const float NameHeight = 80f;
    public const float CornerButtonWidth = 78f;
    public const float CornerButtonHeight = 38f;

    /// <param name="safeArea">The screen's safe area, origin bottom left.</param>
    /// <param name="bannerHeight">The height of the banner at the bottom of the safe area, 0 for none.</param>
    public static LogViewerLayout For(Rect safeArea, float screenHeight, float bannerHeight, GuiSkin skin)
    {
        var bottom = screenHeight - safeArea.YMin - bannerHeight;
        var top = screenHeight - safeArea.YMax;
        var area = new Rect(safeArea.X, top, safeArea.Width, MathF.Max(0, bottom - top));
        var namesWidth = NameWidth + skin.ScrollbarWidth + 4;
        var pageWidth = MathF.Max(0, area.Width - namesWidth - skin.Spacing);
        // the page stops above the corner buttons, so a press on them is theirs and not the page's drag
        var page = new Rect(area.X + namesWidth + skin.Spacing, area.Y, pageWidth, MathF.Max(0, area.Height - 2 * CornerButtonHeight - 8));
        return new LogViewerLayout(
            area, namesWidth, page, MathF.Max(0, pageWidth - skin.ScrollbarWidth),
            new Rect(area.XMax - 80, area.YMax - 80, CornerButtonWidth, CornerButtonHeight),
            new Rect(area.XMax - 80, area.YMax - 40, CornerButtonWidth, CornerButtonHeight));
    }
}
