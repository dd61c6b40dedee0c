/*
 * Checks how SafeAreaRevision fits a rectangle to screens of different shapes and safe areas.
 * NewRevised builds a rectangle with deliberately odd starting values and adds the component; the
 * first frame then starts it and does the fitting, and AssertLayout compares the result. A test
 * must therefore create its host with the device first, configure the component next and only then
 * run a frame. Later changes to the screen do not fit the rectangle again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Zandor.Tests.UI.CanvasFitting;

namespace Zandor.Tests.UI;

public sealed class SafeAreaRevisionTests
{
    /// <summary>How the rectangle stands before the fitting, so that an untouched value shows.</summary>
    private static readonly Layout Authored = new(new(0.1f, 0.2f), new(0.3f, 0.4f), new(0.25f, 0.75f), new(11, 22), new(5, 6), 1f);

    /// <summary>
    /// The values of a rectangle that the fitting may change. Scale holds one number because the
    /// fitting must keep all three axes equal, which AssertLayout checks separately.
    /// </summary>
    public sealed record Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position, float Scale);

    /// <summary>
    /// The band spans the full width through its anchors, so its width delta is 0, and it is 750
    /// units high around the middle.
    /// </summary>
    private static readonly Layout LetterBox = new(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 750), Vector2.Zero, 1f);
    /// <summary>
    /// A fixed 1624 × 750 block in the centre, an aspect of about 2.165. A 2400 × 1080 screen
    /// (2.222) is wider and gets this layout, while 2532 × 1170 (2.164) falls just short of it.
    /// </summary>
    private static readonly Layout Widest = new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(1624, 750), Vector2.Zero, 1f);

    /// <summary>A landscape phone with a notch at each side and a home-indicator strip: 2532 × 1170, safe area (132, 63) 2268 × 1107.</summary>
    private static DeviceProfile NotchedLandscape => new()
    {
        Name = "notched-landscape", Width = 2532, Height = 1170, Platform = RuntimePlatform.IPhonePlayer,
        SafeInsetLeft = 132, SafeInsetRight = 132, SafeInsetBottom = 63,
    };

    /// <summary>
    /// The safe height as a share of the screen height, about 0.946.
    /// </summary>
    private const float NotchScale = 1107f / 1170;
    /// <summary>
    /// Half the difference between the safe height share and the safe width share: (0.9462 −
    /// 0.8957) / 2 ≈ 0.0252. The scale case expects the side anchors to move in by this much, to
    /// 0.0252 and 0.9748.
    /// </summary>
    private const float NotchMargin = (NotchScale - 2268f / 2532) * 0.5f;

    /// <summary>
    /// The columns follow the theory's parameters: name, device, revision type, isRevisionX, isFit,
    /// isLetterBox and expected layout. In the scale-to-fit row 1170 pixels stand for 750 units, so
    /// 2532 pixels are about 1623 units. Dividing by the scale of 0.946 gives a size of about 1715
    /// × 793, which the scale brings back to 1623 × 750.
    /// </summary>
    public static TheoryData<string, DeviceProfile, SafeAreaRevisionType, bool, bool, bool, Layout> Cases => new()
    {
        // every portrait screen is narrower than the ideal aspect: the band alone, whatever the other settings
        { "portrait android, scale", Profile("android"), SafeAreaRevisionType.Scale, true, false, true, LetterBox },
        { "portrait notch, anchor", Profile("iphone"), SafeAreaRevisionType.Anchor, true, false, true, LetterBox },
        { "portrait tall, fit", Profile("android-tall"), SafeAreaRevisionType.Scale, true, true, true, LetterBox },
        { "portrait tablet, no revision", Profile("tablet"), SafeAreaRevisionType.Scale, false, false, true, LetterBox },
        { "landscape 4:3 band", Profile("2048x1536"), SafeAreaRevisionType.Scale, true, false, true, LetterBox },
        // a full safe area runs no safe-area step; only a screen wider than the widest layout changes
        { "ideal landscape, full safe area", Profile("1334x750"), SafeAreaRevisionType.Scale, true, false, false, Authored },
        { "20:9 landscape, full safe area", Profile("2400x1080"), SafeAreaRevisionType.Anchor, true, false, false, Widest },
        // notched landscape: each safe-area step
        { "notch, scale", NotchedLandscape, SafeAreaRevisionType.Scale, true, false, false,
            Authored with { AnchorMin = new(NotchMargin, 0), AnchorMax = new(1 - NotchMargin, 1), Pivot = new(0.5f, 1), Scale = NotchScale } },
        { "notch, scale to fit", NotchedLandscape, SafeAreaRevisionType.Scale, true, true, false,
            Authored with { AnchorMin = new(0.5f, 1), AnchorMax = new(0.5f, 1), Pivot = new(0.5f, 1), Scale = NotchScale,
                SizeDelta = new(750f / 1170 * 2532 / NotchScale, 750f / NotchScale) } },
        { "notch, anchor", NotchedLandscape, SafeAreaRevisionType.Anchor, true, false, false,
            Authored with { AnchorMin = new(132f / 2532, 63f / 1170), AnchorMax = new(2400f / 2532, 1) } },
        { "notch, no revision", NotchedLandscape, SafeAreaRevisionType.Anchor, false, false, false, Authored },
        // a portrait screen without the band goes through the safe-area step
        { "portrait notch without band, anchor", Profile("iphone"), SafeAreaRevisionType.Anchor, true, false, false,
            Authored with { AnchorMin = new(0, 102f / 2532), AnchorMax = new(1, 2391f / 2532) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rectangle_is_fitted_once_when_it_starts(
        string name, DeviceProfile device, SafeAreaRevisionType type, bool revisionX, bool fit, bool letterBox, Layout expected)
    {
        using var host = new TestHost(device: device);
        var rect = NewRevised(type, revisionX, fit, letterBox);

        host.RunFrames(1);

        AssertLayout(expected, rect, name);
    }

    [Fact]
    public void Over_the_widest_aspect_the_widest_layout_follows_the_safe_area_step_and_keeps_its_scale()
    {
        // The safe height is 1080 − 40 = 1040, so the scale step gives 1040 / 1080 ≈ 0.963. The
        // widest layout then replaces the anchors, pivot and size but must leave that scale alone,
        // even with the letter box switched on.
        var device = new DeviceProfile { Name = "wide", Width = 2400, Height = 1080, SafeInsetBottom = 40 };
        using var host = new TestHost(device: device);
        var rect = NewRevised(SafeAreaRevisionType.Scale, true, false, true);

        host.RunFrames(1);

        AssertLayout(Widest with { Scale = 1040f / 1080 }, rect, "wide with a bottom strip");
    }

    [Fact]
    public void Anchoring_after_the_resolution_was_capped_still_covers_the_safe_area()
    {
        using var host = new TestHost(device: Profile("iphone"));
        // The resolution drops while the expected anchors stay shares of the 2532-pixel height,
        // about 0.040 and 0.944. Dividing a safe area by a screen height taken at another
        // resolution would miss them.
        Screen.SetResolution(887, 1920, true);
        var rect = NewRevised(SafeAreaRevisionType.Anchor, true, false, false);

        host.RunFrames(1);

        AssertClose(new Vector2(0, 102f / 2532), rect.AnchorMin);
        AssertClose(new Vector2(1, 2391f / 2532), rect.AnchorMax);
    }

    [Fact]
    public void A_later_safe_area_change_does_not_fit_again()
    {
        using var host = new TestHost(device: NotchedLandscape);
        var rect = NewRevised(SafeAreaRevisionType.Anchor, true, false, false);
        host.RunFrames(1);
        // Zero serves as a marker: a second fitting would put the left anchor back to 132 / 2532 ≈
        // 0.052.
        rect.AnchorMin = Vector2.Zero;

        // Half the device's size on each axis, so the aspect stays the same.
        Screen.SetResolution(1266, 585, true);
        host.RunFrames(2);

        Assert.Equal(Vector2.Zero, rect.AnchorMin);
    }

    private static RectTransform NewRevised(SafeAreaRevisionType type, bool revisionX, bool fit, bool letterBox)
    {
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1334, 750));
        var rect = RectTransform.Create("Fitted", canvas.Transform);
        rect.AnchorMin = Authored.AnchorMin;
        rect.AnchorMax = Authored.AnchorMax;
        rect.Pivot = Authored.Pivot;
        rect.SizeDelta = Authored.SizeDelta;
        rect.AnchoredPosition = Authored.Position;
        // The component reads its settings when it starts, in the first frame after this, so they
        // can still be assigned after it is added. Callers must not run a frame before this method
        // returns.
        var revision = rect.SceneObject.AddComponent<SafeAreaRevision>();
        revision.revisionType = type;
        revision.isRevisionX = revisionX;
        revision.isFit = fit;
        revision.isLetterBox = letterBox;
        return rect;
    }

    private static void AssertLayout(Layout expected, RectTransform rect, string name)
    {
        var scale = rect.Transform.LocalScale;
        var actual = new Layout(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta, rect.AnchoredPosition, scale.X);
        // Sizes run to hundreds of units and get a wider tolerance than anchors and pivots, which
        // are fractions. The Y and Z scales must equal X exactly.
        var close = Near(expected.AnchorMin, actual.AnchorMin) && Near(expected.AnchorMax, actual.AnchorMax)
            && Near(expected.Pivot, actual.Pivot) && Near(expected.SizeDelta, actual.SizeDelta, 1e-2f)
            && Near(expected.Position, actual.Position) && MathF.Abs(expected.Scale - actual.Scale) < 1e-5f
            && scale.Y == scale.X && scale.Z == scale.X;
        Assert.True(close, $"{name}: expected {expected}, was {actual} (scale {scale})");
    }

    private static bool Near(Vector2 a, Vector2 b, float tolerance = 1e-5f) => Vector2.Distance(a, b) <= tolerance;
}
