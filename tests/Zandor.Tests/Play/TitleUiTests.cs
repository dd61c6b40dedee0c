/*
 * Drives the title through a play session and checks that the start button, having heard one tap,
 * ignores the next while its click guard lasts and hears taps again afterwards.
 */
using Engine;

namespace Zandor.Tests.Play;

public class TitleUiTests
{
    [Fact]
    public void A_second_tap_on_start_within_thirty_frames_is_ignored_and_a_later_one_is_heard()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var at = MainGameUiScene.Instance!.titleUi.proceedButton.RectTransform.ScreenRect.Center;

        bool TapHeard()
        {
            Input.Play(new ScriptedInput().Tap(Time.FrameCount + 1, at));
            var heard = play.Host.RunUntil(() => PlayHost.Model.State == GameState.InGame, 4);
            // the title comes back at once, so a later click that gets through would show
            PlayHost.Model.SetGameState(GameState.Title);
            play.Host.Tick();
            return heard;
        }

        var first = Time.FrameCount;
        Assert.True(TapHeard());
        Assert.False(TapHeard());
        // Shows that the ignored tap really fell inside the guard; had more frames passed, its
        // refusal would have another cause.
        Assert.InRange(Time.FrameCount - first, 1, TitleUi.ClickGuardFrames - 1);
        play.Host.RunFrames(TitleUi.ClickGuardFrames);
        Assert.True(TapHeard());
    }
}
