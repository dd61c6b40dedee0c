using Engine;
using Nimbo;
using Platform.Android;
using Platform.Devices;
using Platform.Services;

namespace Zandor.Tests.Services;

public class PluginManagerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A space becomes %20 and not a plus sign, characters that would split a query are escaped,
    /// and each kana becomes its three UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("I cleared STAGE3 #Zandor #XXX", "I%20cleared%20STAGE3%20%23Zandor%20%23XXX")]
    [InlineData("a&b=c?d/e+f", "a%26b%3Dc%3Fd%2Fe%2Bf")]
    [InlineData("ステージ", "%E3%82%B9%E3%83%86%E3%83%BC%E3%82%B8")]
    public void Share_links_carry_the_text_escaped_for_a_query(string text, string escaped)
    {
        using var host = new ServicesHost();
        PluginManager.PostToTwitter(text, "/ignored/image.png");
        PluginManager.PostTextToLine(text);
        // Exactly two links open, in call order, and the image path appears in neither.
        Assert.Equal([$"https://twitter.com/intent/tweet?text={escaped}", $"https://line.me/R/msg/text/?{escaped}"],
            SystemOpener.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal($"{text} https://line.me/R/msg/text/?{escaped}", ShareSheet.LastShared);
    }

    [Fact]
    public void Sharing_an_image_to_line_does_nothing()
    {
        using var host = new ServicesHost();
        PluginManager.PostImageToLine("/some/image.png");
        Assert.Empty(SystemOpener.Opened);
        Assert.Null(ShareSheet.LastShared);
        Assert.Empty(ServiceLog.ReadAll());
    }

    [Fact]
    public void The_review_request_opens_the_android_store_page()
    {
        using var host = new ServicesHost();
        ReviewManager.Instance.ShowRequestReview();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.zandor.game", Assert.Single(SystemOpener.Opened).AbsoluteUri);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("iphone")]
    public void The_version_name_is_the_applications_on_every_device(string device)
    {
        using var host = new ServicesHost(device: DeviceProfiles.Find(device), version: "3.1.4");
        Assert.Equal("3.1.4", PluginManager.GetBundleVersion());
    }

    [Fact]
    public void The_clipboard_is_written_on_the_android_ui_thread_after_the_call_returns()
    {
        using var host = new ServicesHost();
        using var uiThreadBusy = new ManualResetEventSlim();
        using var player = new AndroidJavaClass(AndroidClasses.Player);
        // Occupies the UI thread, so the clipboard write has to queue behind this runnable.
        // Without it the write might already be done when the empty text is checked.
        player.GetStatic<AndroidJavaObject>("currentActivity").Call("runOnUiThread", new AndroidJavaRunnable(() => uiThreadBusy.Wait()));

        PluginManager.SetClipBoard("copied");
        Assert.Equal("", Clipboard.Text);
        // Setting the event releases the UI thread, which then reaches the queued write.
        uiThreadBusy.Set();
        Assert.True(SpinWait.SpinUntil(() => Clipboard.Text == "copied", Patience));
    }

    [Fact]
    public void Off_android_the_clipboard_call_is_refused_by_the_bridge()
    {
        using var host = new ServicesHost(device: DeviceProfiles.IPhoneNotch);
        // The clipboard call goes over the Android bridge on this device too, and the bridge's
        // exception reaches the caller.
        Assert.Throws<PlatformNotSupportedException>(() => PluginManager.SetClipBoard("copied"));
    }
}
