/*
 * Runs one scenario on two devices, each with and without a banner: a swipe opens the viewer, its
 * layout rectangles are checked, and then Reset and Close are tapped at their centres to prove
 * that the buttons respond where the layout says. Layout counts y down from the top, while the
 * safe area and the input count up from the bottom, so vertical values are subtracted from
 * Screen.Height before they meet.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads;
using Platform.Devices;

namespace Nimbo.Tests;

/// <summary>The log viewer's place on phones with and without a notch, with and without the banner showing.</summary>
public sealed class LogViewerLayoutTests
{
    public static TheoryData<string, bool> Screens() => new()
    {
        { "android", false },
        { "android", true },
        { "iphone", false },
        { "iphone", true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Reset_and_Close_sit_in_the_safe_area_above_the_banner_and_work_there_and_the_page_fits_its_view(string device, bool banner)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true), device == "iphone" ? DeviceProfiles.IPhoneNotch : DeviceProfiles.Android);
        try
        {
            if (banner)
            {
                AdMediation.LoadBanner();
                Assert.True(host.Host.RunUntil(() => AdMediation.IsBannerLoaded, TimeSpan.FromSeconds(5)));
                AdMediation.DisplayBanner();
            }
            // The line brings the viewer into being and gives Reset something to empty.
            NimboDebug.Log("a line");
            Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(40, 900), new Vector2(Screen.Width - 30, 900), frames: 20));
            host.Host.RunFrames(50);
            var viewer = LogViewer.Instance!;
            Assert.True(viewer.IsShowLog);

            var layout = LogViewer.Layout;
            var safe = Screen.SafeArea;
            // The lowest y a button may reach. With a height of 2000, a safe area starting at 100
            // and a banner of 150, that would be 1750.
            var bottom = Screen.Height - safe.YMin - (banner ? AdMediation.BannerHeight : 0);
            // A banner of zero height would turn the banner rows into repeats of the others and
            // let them pass without testing anything.
            Assert.True(!banner || AdMediation.BannerHeight > 0);
            Assert.All([layout.Reset, layout.Close], button =>
            {
                Assert.Equal(new Vector2(78, 38), button.Size);
                Assert.InRange(button.X, safe.X, safe.XMax - button.Width);
                Assert.InRange(button.YMax, Screen.Height - safe.YMax, bottom);
            });
            Assert.True(layout.Reset.YMax <= layout.Close.Y);
            // the page's box leaves room for the vertical bar inside the page's view: no horizontal bar is ever needed
            Assert.True(layout.PageBoxWidth + Gui.Skin.ScrollbarWidth <= layout.Page.Width);
            Assert.True(layout.Page.XMax <= layout.Area.XMax && layout.Page.YMax <= layout.Reset.Y);

            // Reset goes first because it leaves the viewer open; after Close there would be no
            // button to tap.
            Tap(host, layout.Reset.Center);
            Assert.Empty(NimboDebug.BasicLogObject.Logs);
            Assert.True(viewer.IsShowLog);
            Tap(host, layout.Close.Center);
            Assert.False(viewer.IsShowLog);
        }
        finally
        {
            // The banner is held in static state, so it is taken down even after a failed
            // assertion, or it would carry over into later tests.
            AdMediation.DestroyBanner();
        }
        Assert.Empty(host.Errors);
    }

    // a press and lift at a point in GUI coordinates (top left origin)
    private static void Tap(ConfiguredHost host, Vector2 gui)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, new Vector2(gui.X, Screen.Height - gui.Y)));
        host.Host.RunFrames(3);
    }
}
