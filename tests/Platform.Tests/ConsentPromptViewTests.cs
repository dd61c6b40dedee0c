/*
 * Tests the tracking consent dialog on an iPhone profile. TrackingConsent.RequestAuthorization
 * starts the question, and after the next frame ConsentPromptView.Current holds the dialog.
 * Tapping a button answers the request and removes the view. An answer fixed in the settings skips
 * the dialog.
 */
using Engine;
using Engine.UI;
using Platform.Consent;
using Platform.Devices;
using Platform.Settings;

namespace Platform.Tests;

public class ConsentPromptViewTests
{
    [Theory]
    [InlineData(true, TrackingStatus.Authorized)]
    [InlineData(false, TrackingStatus.Denied)]
    public void The_dialog_shows_while_asked_and_its_buttons_answer(bool allow, TrackingStatus status)
    {
        using var f = new PlatformFixture(device: DeviceProfiles.IPhoneNotch);
        Assert.Null(ConsentPromptView.Current);
        var answers = new List<TrackingStatus>();
        TrackingConsent.RequestAuthorization(answers.Add);
        f.Host.RunFrames(1);

        var view = ConsentPromptView.Current!;
        Assert.Contains(view.GetComponentsInChildren<Text>(), t => t.Value == ConsentPromptView.Question);
        Assert.NotNull(EventSystem.Raycast(new System.Numerics.Vector2(10, 10))); // the dimmed screen takes presses meant for the game
        f.Tap((allow ? view.AllowButton : view.DenyButton).RectTransform.ScreenRect.Center);

        // The list must hold a single answer, so a callback invoked twice would fail here.
        Assert.Equal([status], answers);
        Assert.False(TrackingConsent.IsPromptShowing);
        // The view is destroyed, not just hidden, and Current goes back to null.
        Assert.False(view.Exists());
        Assert.Null(ConsentPromptView.Current);
    }

    [Fact]
    public void An_answer_given_by_the_settings_shows_no_dialog()
    {
        var settings = new PlatformSettings();
        settings.consent.answer = "deny";
        using var f = new PlatformFixture(settings, DeviceProfiles.IPhoneNotch);
        TrackingConsent.RequestAuthorization(_ => { });
        f.Host.RunFrames(1);
        Assert.Null(ConsentPromptView.Current);
        // No canvas exists at all, so not even a hidden dialog was built.
        Assert.Empty(Canvas.All);
    }

    [Fact]
    public void The_dialog_draws_above_the_ads()
    {
        using var f = new PlatformFixture(device: DeviceProfiles.IPhoneNotch);
        // The ads are started first so that the dialog has their overlay to be compared with.
        Ads.AdMediation.Init("00000000");
        TrackingConsent.RequestAuthorization(_ => { });
        f.Host.RunFrames(1);
        Assert.Equal(ConsentPromptView.Current!.GetComponent<Canvas>(), Canvas.All.MaxBy(c => c.SortingOrder));
    }
}
