using Engine;
using Engine.Testing;
using Nimbo.Text;
using Zandor.Tests.Play;

namespace Zandor.Tests.UI;

public sealed class SaveFailureNoticeTests
{
    private const int StageFrames = 60 * 120;

    [Fact]
    public void A_run_on_a_full_disk_plays_on_and_shows_the_notice_once_however_many_saves_fail()
    {
        using var folder = new FullDataFolder();
        using var play = new PlayHost(folder.Path);
        AutoplayBot.Create(AutoplayMode.Right);

        // the first start's record is the first save to fail; the notice waits for the game's screens
        Assert.True(play.Host.RunUntil(() => SaveFailureNotice.Instance?.Message != null, 600));
        var notice = SaveFailureNotice.Instance!;
        Assert.NotNull(MainGameUiScene.Instance);
        Assert.Equal(TextManager.Get(GameTexts.ProgressNotSaved), notice.Message!.Value);
        Assert.False(string.IsNullOrEmpty(notice.Message.Value));
        Assert.True(play.Host.RunUntil(() => notice.Message == null, (int)(SaveFailureNotice.ShowSeconds * 60) + 10));

        // the clear's save fails again: the game goes on to the next stage, without a second notice
        Assert.True(play.Host.RunUntil(() => play.Recorder.Results.Count == 1, StageFrames));
        Assert.Equal(GameState.Clear, play.Recorder.Results[0].State);
        Assert.Equal(2, GameManager.Instance.UserSaveData.StageNo);
        play.RunSeconds(1);
        Assert.NotNull(PlayerPrefs.SaveProblem);
        Assert.Equal(1, notice.TimesShown);
        Assert.Null(notice.Message);
        Assert.All(play.Errors, e => Assert.Contains("not saved", e));
        Assert.True(play.Errors.Count >= 2);
    }
}
