/*
 * Plays whole stages from title to result and on to the next scene, checking which field is built,
 * what is saved and what a restart picks up. The autoplay bot starts and plays each stage, and the
 * recorder's first entry marks its end. A scene change is recognised by comparing the current
 * stage object with the one kept from before, since the game state alone can look the same in
 * both. Where a test needs a given stage, LoadStage must run before the bot is created, as it
 * waits for a title screen that the bot would leave.
 */
using Engine;

namespace Zandor.Tests.Play;

public class StageCycleTests
{
    /// <summary>
    /// Two minutes of game time at 60 frames a second, an upper limit for the waits below.
    /// </summary>
    private const int StageFrames = 60 * 120;

    /// <summary>
    /// Stage numbers count from 1 and wrap after 30 fields: 63 gives (63 - 1) % 30 = 2. The 0 row
    /// must fall back to the first field and not to index -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(10, 9)]
    [InlineData(30, 29)]
    [InlineData(31, 0)]
    [InlineData(63, 2)]
    [InlineData(0, 0)]
    public void The_stage_scene_builds_the_field_of_the_saved_stage_number(int stageNo, int fieldIndex)
    {
        using var play = new PlayHost();
        Assert.True(play.LoadStage(stageNo));

        var stage = PlayHost.Stage!;
        Assert.Equal(StageLibrary.Fields[fieldIndex].Name, stage.fieldManager.FieldController.Name);
        // Just one field may hang under the manager, so nothing is left over from another stage.
        Assert.Single(stage.fieldManager.SceneObject.Children());
        Assert.Equal(GameState.Title, PlayHost.Model.State);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Every_sound_effect_is_in_memory_while_the_title_shows_before_anything_has_played()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());

        // the catalog reads files on the thread pool: give them real time, frames still stepping
        Assert.True(play.Host.RunUntil(() => Enum.GetNames<SE>().All(name => SoundManager.Instance!.CachedClip(name) != null), TimeSpan.FromSeconds(10)),
            $"not loaded: {string.Join(", ", Enum.GetNames<SE>().Where(name => SoundManager.Instance!.CachedClip(name) == null))}");
        // Still on the title, so the clips were loaded without a stage having been started.
        Assert.Equal(GameState.Title, PlayHost.Model.State);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_bot_clears_the_first_stage_and_the_next_button_loads_the_second_with_its_number_saved()
    {
        using var play = new PlayHost();
        AutoplayBot.Create(AutoplayMode.Right);

        Assert.True(play.Host.RunUntil(() => play.Recorder.Results.Count == 1, StageFrames));
        var result = play.Recorder.Results[0];
        Assert.Equal((1, GameState.Clear), (result.StageNo, result.State));
        Assert.InRange(result.Seconds, 5, 60);
        // The number moves on with the clear itself, before the next button is pressed.
        Assert.Equal(2, GameManager.Instance.UserSaveData.StageNo);
        // what the record says on disk, as a crash right now would leave it
        Assert.Equal(2, UserSaveData.Load().StageNo);

        // the result screen's next button (after its interstitial) reloads the scene with the second field
        var firstStage = PlayHost.Stage;
        // Waiting for InGame and a different stage object takes in the ad, the button press, the
        // reload and the start of the second stage.
        Assert.True(play.Host.RunUntil(() => PlayHost.Stage is { } s && s != firstStage && PlayHost.Model.State == GameState.InGame, StageFrames));
        Assert.Equal(StageLibrary.Fields[1].Name, PlayHost.Stage!.fieldManager.FieldController.Name);
        // the first stage's dust emitter went with its scene: one for the stage in play
        var emitters = Engine.Scenes.SceneManager.LoadedScenes.Append(Engine.Scenes.SceneManager.SurvivorScene)
            .SelectMany(scene => scene.RootObjects).Count(o => o.Name == PlayerTemplate.DustName && !o.IsDestroyed);
        // Counted over all loaded scenes and the survivor scene, since an emitter kept there would
        // outlive its stage and add up with each reload.
        Assert.Equal(1, emitters);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// The stage number picks the hazard: the wrong material falls on stage 4 and melts on stage 5.
    /// </summary>
    [Theory]
    [InlineData(4, GameState.Fall)]
    [InlineData(5, GameState.Melt)]
    public void Holding_the_wrong_material_over_a_hazard_floor_ends_the_stage_and_keeps_its_number(int stageNo, GameState end)
    {
        using var play = new PlayHost();
        Assert.True(play.LoadStage(stageNo));
        AutoplayBot.Create(AutoplayMode.Wrong);

        Assert.True(play.Host.RunUntil(() => play.Recorder.Results.Count == 1, StageFrames));
        Assert.Equal((stageNo, end), (play.Recorder.Results[0].StageNo, play.Recorder.Results[0].State));
        // Only a clear moves the number on, so a lost stage stays the saved one.
        Assert.Equal(stageNo, GameManager.Instance.UserSaveData.StageNo);

        // retry plays the same stage again
        var lostStage = PlayHost.Stage;
        Assert.True(play.Host.RunUntil(() => PlayHost.Stage is { } s && s != lostStage && PlayHost.Model.State == GameState.InGame, StageFrames));
        // Compared by field name, because retry builds a new scene object for the same stage;
        // stage 4 is field index 3.
        Assert.Equal(StageLibrary.Fields[stageNo - 1].Name, PlayHost.Stage!.fieldManager.FieldController.Name);
    }

    [Fact]
    public void A_new_run_on_the_same_data_folder_continues_at_the_stage_after_the_one_cleared()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zandor-play", Guid.NewGuid().ToString("N"));
        try
        {
            // The first run is disposed before the second starts, so what the second knows can
            // only come from the shared folder.
            using (var first = new PlayHost(folder))
            {
                AutoplayBot.Create(AutoplayMode.Right);
                Assert.True(first.Host.RunUntil(() => first.Recorder.Results.Count == 1, StageFrames));
                Assert.Equal(GameState.Clear, first.Recorder.Results[0].State);
            }

            using var second = new PlayHost(folder);
            Assert.True(second.RunToTitle());
            Assert.Equal(2, GameManager.Instance.UserSaveData.StageNo);
            Assert.Equal(StageLibrary.Fields[1].Name, PlayHost.Stage!.fieldManager.FieldController.Name);
            var label = MainGameUiScene.Instance!.titleUi.GetComponentInChildren<StageNoText>()!;
            // Checks each text of the label, so that none of them still shows the old number.
            Assert.All(label.texts, t => Assert.Equal("STAGE 2", t.Value));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
