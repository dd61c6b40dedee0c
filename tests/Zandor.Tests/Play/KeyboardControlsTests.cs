/*
 * Drives the game with scripted key and finger events and checks what they do to the material, the
 * buttons, the sound and the window. Press does the work for nearly all tests: it queues a key for
 * the next frame and steps far enough for its effect to land, so a test can assert right after it.
 * The outcome is read from the game's singletons, which belong to the host now running; a test
 * that starts several runs has to dispose one before it creates the next.
 */
using Engine;
using Engine.Audio;
using R3;

namespace Zandor.Tests.Play;

/// <summary>The desktop keys, pressed through the engine's input as the window delivers them.</summary>
public class KeyboardControlsTests
{
    /// <summary>
    /// Steps the game through the press, its release and a few frames more. A default tap takes 7
    /// frames, and a hold of 120 takes 126.
    /// </summary>
    private static void Press(PlayHost play, KeyCode key, int holdFrames = 1)
    {
        Input.Play(new ScriptedInput().Key(play.Host.Frame + 1, key, holdFrames));
        // the key shows the frame after; a tap it makes lands two frames later
        play.Host.RunFrames(holdFrames + 6);
    }

    private static PlayerController Player => PlayHost.Stage!.playerController;

    /// <summary>
    /// The last row mixes an arrow with a letter, so the two key pairs must work on the same target
    /// and not as separate controls.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, KeyCode.LeftArrow)]
    [InlineData(KeyCode.D, KeyCode.A)]
    [InlineData(KeyCode.RightArrow, KeyCode.A)]
    public void A_tap_of_a_material_key_swings_the_blob_all_the_way_through_the_swipe_sampling_as_a_drag_does(KeyCode metal, KeyCode slime)
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var moves = new List<SwipeManager.MoveInfo>();
        // Steps without sideways movement are left out, so the count below is that of the stroke
        // alone.
        using var swipes = SwipeManager.Instance!.SwipeAsObservable.Where(m => m.XDirection != 0).Subscribe(moves.Add);

        Press(play, metal);
        // One frame of key press starts a stroke of several steps; these frames let it finish
        // before the target is read.
        play.Host.RunFrames(30);
        Assert.Equal(1f, Player.TargetMaterialRate);
        Assert.Equal(MaterialType.Metal, PlayHost.Model.MaterialType);
        // The tap was held for a single frame yet gives the full number of steps, so the length of
        // a stroke does not depend on how briefly the key was down.
        Assert.Equal(SwipeManager.KeyStrokeSteps, moves.Count);
        Assert.All(moves, m => Assert.Equal((90f, 1f, Time.FixedDeltaTime), (m.Degree, m.XDirection, m.Speed)));

        Press(play, slime);
        play.Host.RunFrames(30);
        Assert.Equal(0f, Player.TargetMaterialRate);
        Assert.Equal(MaterialType.Slime, PlayHost.Model.MaterialType);
        // The opposite key gives the mirrored step: angle and direction change sign, and the
        // target goes back from 1 to 0.
        Assert.Equal((-90f, -1f), (moves[^1].Degree, moves[^1].XDirection));
    }

    [Fact]
    public void A_held_material_key_keeps_pushing_and_a_finger_down_takes_over_from_the_key()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var moves = 0;
        using var swipes = SwipeManager.Instance!.SwipeAsObservable.Where(m => m.XDirection > 0).Subscribe(_ => moves++);

        // held for two seconds: far more steps than one stroke gives
        Press(play, KeyCode.D, holdFrames: 120);
        Assert.True(moves > 3 * SwipeManager.KeyStrokeSteps, $"{moves} steps");
        // Lets the movement from the held key run out, so that it cannot shift the target set
        // next.
        play.Host.RunFrames(30);

        // a finger held still while the key is down: no movement, so the target stays
        Player.SetTargetMaterialRate(0.5f);
        var middle = new System.Numerics.Vector2(540, 900);
        // Finger and key go down in the same frame; had the key won, the target would have left
        // 0.5 for 1.
        Input.Play(new ScriptedInput().At(play.Host.Frame + 1, InputEvent.Down(middle)).At(play.Host.Frame + 1, InputEvent.KeyPress(KeyCode.RightArrow)));
        play.Host.RunFrames(30);
        Assert.Equal(0.5f, Player.TargetMaterialRate);
        Input.Play(new ScriptedInput().At(play.Host.Frame + 1, InputEvent.Up(middle)).At(play.Host.Frame + 1, InputEvent.KeyRelease(KeyCode.RightArrow)));
        play.Host.RunFrames(3);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void Enter_or_space_presses_the_main_button_of_the_screen_on_top_a_popup_before_the_screen_below(KeyCode key)
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var closed = 0;
        var popup = PopupManager.Instance.OkPopup;
        popup.Init("over the title");
        popup.ClosedEvent = () => closed++;
        // Gives the popup a second to open before the key is pressed.
        play.Host.RunFrames(60);

        Press(play, key);
        // The first press must reach the popup alone: it closes once and the title stays. With the
        // popup gone, the same key starts the stage.
        Assert.Equal(1, closed);
        Assert.Equal(GameState.Title, PlayHost.Model.State);

        Press(play, key);
        Assert.Equal(GameState.InGame, PlayHost.Model.State);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Enter_presses_next_after_a_clear_and_retry_after_a_failure()
    {
        // the interstitial after the clear goes by itself: the keys do not close ads
        using var play = new PlayHost(settings: PlayHost.Settings(ads => ads.autoCloseSeconds = 1));
        Assert.True(play.RunToTitle());
        Press(play, KeyCode.Return);
        Assert.Equal(GameState.InGame, PlayHost.Model.State);
        // the first stage has walls only: metal the whole way clears it
        Press(play, KeyCode.RightArrow);
        Assert.True(play.Host.RunUntil(() => PlayHost.Model.IsClear, 60 * 60));
        var cleared = PlayHost.Stage;
        // Waits until the next button is the one the key would press. That comes only after the
        // button delay and the ad, and an earlier Return would be wasted.
        Assert.True(play.Host.RunUntil(() => MainButton.Pressable() == MainGameUiScene.Instance!.resultUi.nextButton, 60 * 10));

        Press(play, KeyCode.Return);
        // The old stage is excluded because the wait must end on the newly loaded one, not on the
        // scene being left.
        Assert.True(play.RunToTitle(not: cleared));
        Assert.Equal(2, GameManager.Instance.UserSaveData.StageNo);

        // the second begins with a long glass floor, which metal breaks
        Press(play, KeyCode.Return);
        Press(play, KeyCode.RightArrow);
        Assert.True(play.Host.RunUntil(() => PlayHost.Model.IsFailed, 60 * 60));
        var failed = PlayHost.Stage;
        Assert.True(play.Host.RunUntil(() => MainButton.Pressable() == MainGameUiScene.Instance!.resultUi.retryButton, 60 * 10));
        Press(play, KeyCode.Space);
        Assert.True(play.RunToTitle(not: failed));
        // A failure leaves the saved number at 2, so retry loads the same stage again.
        Assert.Equal(2, GameManager.Instance.UserSaveData.StageNo);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void M_mutes_every_sound_playing_ones_too_and_the_next_run_starts_as_it_was_left()
    {
        // A folder passed in is not deleted by PlayHost, which is what lets three runs share the
        // saved setting; the finally block removes it instead.
        var folder = Path.Combine(Path.GetTempPath(), "zandor-play", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new PlayHost(folder))
            {
                Assert.True(first.RunToTitle());
                Press(first, KeyCode.M);
                Assert.True(SoundManager.Instance!.IsMute);
                Assert.Equal(0f, AudioListener.Volume);
                Assert.Equal(0f, SoundManager.Instance.GetVolume(SoundType.SE));
            }
            using (var second = new PlayHost(folder))
            {
                Assert.True(second.RunToTitle());
                // No key has been pressed in this run, so the mute can only come from what the
                // first one saved.
                Assert.True(SoundManager.Instance!.IsMute);
                Assert.Equal(0f, AudioListener.Volume);
                Press(second, KeyCode.M);
                Assert.False(SoundManager.Instance.IsMute);
                Assert.Equal(1f, AudioListener.Volume);
            }
            // Checks that unmuting is saved as well. This host is disposed on leaving the try
            // block, before the folder is deleted.
            using var third = new PlayHost(folder);
            Assert.True(third.RunToTitle());
            Assert.False(SoundManager.Instance!.IsMute);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void While_a_text_field_has_the_focus_the_keys_type_into_it_and_play_nothing()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var canvas = Engine.UI.UiFactory.CreateCanvas("Tool", new System.Numerics.Vector2(1080, 1920), sortingOrder: 100);
        var field = Engine.UI.UiFactory.CreateInputField("Filter", canvas.Transform);
        field.ActivateInputField();
        // Focus has to be in place before the first key, or that key would still count as a game
        // control.
        play.Host.RunFrames(2);
        Assert.True(field.IsFocused);

        // Each key has a visible effect when no field is focused: material, start button, mute and
        // full screen, matched in this order by the four asserts below.
        foreach (var key in new[] { KeyCode.D, KeyCode.Space, KeyCode.M, KeyCode.F11 }) Press(play, key);
        play.Host.RunFrames(30);

        Assert.Equal(0f, Player.TargetMaterialRate);
        Assert.Equal(GameState.Title, PlayHost.Model.State);
        Assert.False(SoundManager.Instance!.IsMute);
        Assert.False(AppWindow.FullScreen);
    }

    [Fact]
    public void F11_asks_the_window_for_full_screen_and_back()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        Assert.False(AppWindow.FullScreen);

        Press(play, KeyCode.F11);
        Assert.True(AppWindow.FullScreen);
        // The same key toggles, so the second press must undo the first.
        Press(play, KeyCode.F11);
        Assert.False(AppWindow.FullScreen);
    }
}
