/*
 * Tests when the result screen lets the player go on. Each test brings the game to its title, sets
 * the end state on the model directly instead of playing the stage, and steps frames around the
 * screen's button delay. Whether an interstitial comes between the delay and the buttons depends
 * on the result, the saved stage number and how the ad service is set to behave. Times are
 * measured against the screen's own buttonDelay, so they follow a change of that value.
 */
using Engine;
using Platform.Ads;

namespace Zandor.Tests.Play;

public class ResultUiTests
{
    /// <summary>
    /// How the ad service behaves in a row: an ad is there and shows, none is loaded, or one is
    /// loaded but fails when shown.
    /// </summary>
    public enum Ads
    {
        Ready,
        NotReady,
        ShowFails,
    }

    /// <summary>
    /// True only with both buttons active; it reads their own flags, not those of their parents.
    /// </summary>
    private static bool ButtonsShown(ResultUi result) =>
        result.nextButton.SceneObject.ActiveSelf && result.retryButton.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(GameState.Clear, 1, Ads.Ready, false)]
    [InlineData(GameState.Clear, 2, Ads.Ready, true)]
    [InlineData(GameState.Clear, 7, Ads.Ready, true)]
    [InlineData(GameState.Clear, 2, Ads.NotReady, false)]
    [InlineData(GameState.Clear, 2, Ads.ShowFails, false)]
    [InlineData(GameState.Fall, 2, Ads.Ready, false)]
    [InlineData(GameState.Melt, 5, Ads.Ready, false)]
    public void The_buttons_come_after_the_delay_and_after_an_interstitial_only_for_a_clear_from_stage_two_on(
        GameState end, int stageNo, Ads ads, bool interstitial)
    {
        using var play = new PlayHost(settings: PlayHost.Settings(a =>
        {
            a.interstitialFill = ads != Ads.NotReady;
            a.interstitialShowFails = ads == Ads.ShowFails;
        }));
        Assert.True(play.RunToTitle());
        // Changing the saved number is enough here: no scene is reloaded, and the number is set
        // before the end state is reported.
        GameManager.Instance.UserSaveData.SetStageNo(stageNo);
        PlayHost.Model.SetGameState(end);
        play.Host.Tick();

        var result = MainGameUiScene.Instance!.resultUi;
        Assert.True(result.SceneObject.ActiveInHierarchy);
        Assert.Equal(end == GameState.Clear, result.clearGroupObj.ActiveSelf);
        Assert.Equal(end != GameState.Clear, result.failedGroupObj.ActiveSelf);
        Assert.False(ButtonsShown(result));

        // Stops 0.1 s short of the delay, then goes on to 0.1 s past it, so the buttons must
        // appear in between.
        play.RunSeconds(result.buttonDelay - 0.1f);
        Assert.False(ButtonsShown(result));
        play.RunSeconds(0.2f);

        var manager = AdNetworkManager.Instance;
        // Without an ad on screen the buttons must already be there, or a missing or failing ad
        // would leave the player stuck.
        if (!interstitial)
        {
            Assert.True(ButtonsShown(result));
            Assert.Null(AdMediation.ShowingAd);
            Assert.False(manager.IsInterstitialShowing);
            // The failure is logged only when a show was tried: a clear from stage 2 on with a
            // loaded ad. An ad that was not ready leaves no such entry.
            Assert.Equal(ads == Ads.ShowFails && end == GameState.Clear && stageNo >= 2, manager.DebutText.Contains("InterstitialAdShowFailedEvent"));
            return;
        }
        Assert.Equal(FullScreenAdKind.Interstitial, AdMediation.ShowingAd?.Kind);
        Assert.True(manager.IsInterstitialShowing);
        Assert.False(ButtonsShown(result));

        // The ad has to stay up for its countdown before the close is expected to succeed.
        play.RunSeconds(PlatformSettingsCountdown());
        Assert.True(AdMediation.CloseFullScreenAd());
        // No frame is stepped after the close, so the buttons must come with the closing itself.
        Assert.True(ButtonsShown(result));
        Assert.False(manager.IsInterstitialShowing);
        Assert.Contains("InterstitialAdClosedEvent", manager.DebutText);
        Assert.DoesNotContain("InterstitialAdShowFailedEvent", manager.DebutText);
    }

    [Fact]
    public void A_second_result_in_the_same_stage_starts_the_screen_afresh()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        PlayHost.Model.SetGameState(GameState.Fall);
        play.Host.Tick();
        var result = MainGameUiScene.Instance!.resultUi;
        play.RunSeconds(1.5f);

        // a melt reported after the fall: the screen is prepared again and its delay starts over
        PlayHost.Model.SetGameState(GameState.Melt);
        play.Host.Tick();
        // Counted from the fall, this is 1.3 s past the delay, so a timer left over from it would
        // show the buttons here. Counted from the melt, it is still 0.2 s short.
        play.RunSeconds(result.buttonDelay - 0.2f);
        Assert.False(ButtonsShown(result));
        play.RunSeconds(0.3f);
        Assert.True(ButtonsShown(result));
    }

    private static float PlatformSettingsCountdown() => Platform.Settings.PlatformSettings.Current.ads.closeCountdownSeconds;
}
