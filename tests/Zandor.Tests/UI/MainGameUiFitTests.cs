/*
 * Checks where the title, in-game and clear screens place their parts on several phones and a
 * tablet. Boot brings a PlayHost to the title, and Layout drives the model through the game states
 * and collects a screen rectangle for each named part. One test compares these with fixed numbers
 * for the default phone; the other holds them against the safe area and the banner strip. Layout
 * leaves the game in the Clear state, so a test calls it once and measures the clear screen's
 * dimmer after it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Platform.Ads;
using Platform.Devices;
using Zandor.Tests.Play;

namespace Zandor.Tests.UI;

public sealed class MainGameUiFitTests
{
    private static readonly string[] TitleContent = ["Logo", "Tagline", "Stage", "Hint", "StartButton"];
    private static readonly string[] InGameContent = ["Progress", "Stage", "Hint"];
    private static readonly string[] ResultContent = ["Stars", "Banner", "NextButton", "RetryButton"];

    private static PlayHost Boot(string device)
    {
        var settings = PlayHost.Settings();
        // the notch phone asks for tracking consent at boot; answered here, the title shows at once
        settings.consent.answer = "allow";
        var play = new PlayHost(settings: settings, device: DeviceProfiles.Find(device));
        Assert.True(play.RunToTitle());
        return play;
    }

    /// <summary>
    /// Inactive objects are included, so a part is found even while it is hidden. The first match
    /// by name is used, and a missing name throws.
    /// </summary>
    private static RectTransform Part(UiGroupBase screen, string name) =>
        screen.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);

    /// <summary>The screen rectangles of each screen's parts: the title as it is, then the in-game and clear screens.</summary>
    private static List<(string Name, Rect Rect)> Layout(PlayHost play)
    {
        var ui = MainGameUiScene.Instance!;
        // ToList takes the title's rectangles now; a lazy query would read them after the state
        // changes below.
        var parts = TitleContent.Select(n => ("Title " + n, Part(ui.titleUi, n).ScreenRect)).ToList();
        PlayHost.Model.SetGameState(GameState.InGame);
        // The frames let the screen for the new state be shown and laid out before its parts are
        // measured.
        play.Host.RunFrames(2);
        parts.AddRange(InGameContent.Select(n => ("InGame " + n, Part(ui.inGameUi, n).ScreenRect)));
        PlayHost.Model.SetGameState(GameState.Clear);
        play.Host.RunFrames(2);
        parts.AddRange(ResultContent.Select(n => ("Result " + n, Part(ui.resultUi, n).ScreenRect)));
        return parts;
    }

    [Fact]
    public void On_the_default_phone_every_part_of_the_screens_stays_where_it_was()
    {
        // x, y, width, height in device pixels, as the screens were laid out before they were fitted
        (string Name, float X, float Y, float W, float H)[] before =
        [
            ("Title Logo", 40, 1280, 1000, 320), ("Title Tagline", 90, 1204.8f, 900, 100), ("Title Stage", 320, 1080, 440, 120),
            ("Title Hint", 60, 523.2f, 960, 116), ("Title StartButton", 200, 282.2f, 680, 210),
            ("InGame Progress", 130, 1655.8f, 820, 130), ("InGame Stage", 240, 1610, 600, 80), ("InGame Hint", 60, 207.5f, 960, 116),
            ("Result Stars", 90, 1341.6f, 900, 200), ("Result Banner", 40, 1092, 1000, 240),
            ("Result NextButton", 220, 326.8f, 640, 200), ("Result RetryButton", 220, 326.8f, 640, 200),
        ];
        using var play = Boot("android");

        var layout = Layout(play);

        // Zip pairs by position and stops at the shorter list, so the names and their order are
        // checked first; otherwise a missing part would go unnoticed.
        Assert.Equal(before.Select(b => b.Name), layout.Select(p => p.Name));
        foreach (var ((name, x, y, w, h), (_, rect)) in before.Zip(layout))
        {
            // The largest of the four differences decides, so a part may be off by at most one
            // pixel in position or size.
            var off = MathF.Max(MathF.Max(MathF.Abs(rect.X - x), MathF.Abs(rect.Y - y)), MathF.Max(MathF.Abs(rect.Width - w), MathF.Abs(rect.Height - h)));
            Assert.True(off <= 1f, string.Create(CultureInfo.InvariantCulture, $"{name} moved by {off} px to {rect}"));
        }
    }

    [Theory]
    [InlineData("android")]
    [InlineData("iphone")]
    [InlineData("android-tall")]
    [InlineData("tablet")]
    public void Every_part_of_the_screens_lies_inside_the_safe_area_above_the_banner_strip_and_the_dimmer_covers_the_screen(string device)
    {
        using var play = Boot(device);
        var safe = Screen.SafeArea;
        var strip = MainGameUiScene.Instance!.GetComponent<BannerAreaCanvas>()!.bannerAreaImageTr!.ScreenRect;
        var houseBanner = AdOverlayView.Instance.Banner.RectTransform.ScreenRect;

        var layout = Layout(play);

        // the strip stands on the screen's bottom edge and holds the house banner
        Assert.Equal(0f, strip.YMin, 0.5f);
        Assert.True(houseBanner.YMin >= strip.YMin - 0.5f && houseBanner.YMax <= strip.YMax + 0.5f, $"house banner {houseBanner} outside the strip {strip}");
        foreach (var (name, rect) in layout)
        {
            Assert.True(rect.XMin >= safe.XMin - 0.5f && rect.XMax <= safe.XMax + 0.5f && rect.YMax <= safe.YMax + 0.5f, $"{name} {rect} leaves the safe area {safe}");
            // Y grows upwards, so a part's lower edge must clear whichever is higher, the safe
            // area's bottom or the strip's top, with half a pixel allowed for rounding.
            Assert.True(rect.YMin >= MathF.Max(safe.YMin, strip.YMax) - 0.5f, $"{name} {rect} reaches into the banner strip {strip} or below the safe area {safe}");
        }
        // Read after Layout, when the clear screen is showing. The dimmer has to fill the whole
        // screen, including the areas outside the safe area that the other parts must avoid.
        var dim = Part(MainGameUiScene.Instance.resultUi, "Dim").ScreenRect;
        Assert.Equal((0f, 0f, (float)Screen.Width, (float)Screen.Height), (dim.X, dim.Y, dim.Width, dim.Height));
    }
}
