/*
 * Checks the start-up of the game manager, its InitializedEvent and its handling of the progress
 * record. Reading GameManager.Instance is what creates the manager, so tests prepare the screen or
 * the stored data first and read it afterwards. Time is driven by RunFrames, and handlers note the
 * frame they ran in. Restarting the shell stands for a later run on the same stored data.
 */
using Engine;
using Engine.Scenes;
using Engine.Testing;

namespace Zandor.Tests.Shell;

public class GameManagerTests
{
    /// <summary>
    /// The shorter side keeps the proportions and loses its fraction: 1440 x 2960 gives 1440 * 1920
    /// / 2960 = 934.05, so 934. A screen within the cap, such as 720 x 1280, is left as it is.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(1440, 2960, 934, 1920)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(2400, 1080, 1920, 863)] // 1920 / (2400 / 1080) is 863.99994 in single precision
    [InlineData(1080, 2400, 864, 1920)]
    [InlineData(2048, 2048, 1920, 1920)]
    [InlineData(720, 1280, 720, 1280)]
    public void Start_up_caps_the_longer_screen_side_at_1920(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var shell = new ShellHost(DeviceProfile.DefaultAndroid with { Width = width, Height = height });

        _ = GameManager.Instance;

        Assert.Equal((expectedWidth, expectedHeight), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void The_first_use_makes_one_lasting_manager_and_later_uses_do_not_start_it_again()
    {
        using var shell = new ShellHost();

        var first = GameManager.Instance;
        Assert.Equal(GameManager.TargetFrameRate, Application.TargetFrameRate);
        // Acts as a marker: a second start-up would set the rate back to TargetFrameRate.
        Application.TargetFrameRate = 30;
        var second = GameManager.Instance;

        Assert.Same(first, second);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal("Zandor.GameManager", first.Name);
        Assert.Same(SceneManager.SurvivorScene, first.SceneObject.Scene);
        Assert.NotNull(SoundManager.Instance);
    }

    [Fact]
    public void Start_up_handlers_run_once_on_the_frame_after_the_manager_was_made()
    {
        using var shell = new ShellHost();
        var calls = new List<(string, int)>();
        // Creates the manager inside a frame, from a component's Start, so the handlers are added
        // in the very call that makes it.
        var maker = new SceneObject("maker").AddComponent<ManagerMaker>();
        maker.Made = manager =>
        {
            manager.InitializedEvent += () => calls.Add(("first", Time.FrameCount));
            manager.InitializedEvent += () => calls.Add(("second", Time.FrameCount));
        };

        shell.RunFrames(1);
        Assert.Equal(0, maker.MadeAtFrame);
        Assert.Empty(calls);

        // More frames than needed, so that a handler called twice would show up in the list.
        shell.RunFrames(3);
        Assert.Equal([("first", 1), ("second", 1)], calls);
    }

    [Fact]
    public void A_handler_added_later_or_by_a_handler_waits_for_the_next_frame_update_and_a_throwing_one_stops_no_other()
    {
        using var shell = new ShellHost();
        var manager = GameManager.Instance;
        // Uses up frames 0 and 1, so the manager's own start-up is over and the next frame is
        // number 2.
        shell.RunFrames(2);
        var calls = new List<(string, int)>();

        // Added first on purpose: the outer handler runs after it and shows that the exception did
        // not end the round.
        manager.InitializedEvent += () => throw new InvalidOperationException("handler fault");
        manager.InitializedEvent += () =>
        {
            calls.Add(("outer", Time.FrameCount));
            // Added while frame 2's handlers are running, so it must wait for frame 3.
            manager.InitializedEvent += () => calls.Add(("inner", Time.FrameCount));
        };
        shell.RunFrames(3);

        Assert.Equal([("outer", 2), ("inner", 3)], calls);
        Assert.Contains(shell.Console, line => line.Contains("handler fault"));
        Assert.Equal(["handler fault"], Swallowed.TakeMessages());
    }

    [Fact]
    public void A_removed_handler_is_not_called()
    {
        using var shell = new ShellHost();
        var manager = GameManager.Instance;
        var called = false;
        // A local function gives equal delegates for adding and removing; two separate lambdas
        // would not match.
        void Handler() => called = true;

        manager.InitializedEvent += Handler;
        manager.InitializedEvent -= Handler;
        shell.RunFrames(3);

        Assert.False(called);
    }

    [Fact]
    public void A_first_run_stores_stage_one_at_once_and_a_later_run_loads_it_without_storing_again()
    {
        using var shell = new ShellHost();
        Assert.False(UserSaveData.IsExist);

        var record = GameManager.Instance.UserSaveData;

        Assert.Equal((1, true), (record.StageNo, record.IsFirstPlay));
        Assert.Contains(UserSaveData.SaveDataKey, File.ReadAllText(PrefsFile()));
        // Stage 4 differs from a fresh record's 1, so the later run cannot pass by creating a new
        // one.
        record.SetStageNo(4);
        record.Save();
        var stored = PlayerPrefs.GetString(UserSaveData.SaveDataKey);

        shell.Restart();
        var reloaded = GameManager.Instance.UserSaveData;

        Assert.Equal(4, reloaded.StageNo);
        // every store draws a fresh IV, so an unchanged value means nothing was stored
        Assert.Equal(stored, PlayerPrefs.GetString(UserSaveData.SaveDataKey));
    }

    [Fact]
    public void An_unreadable_record_is_answered_as_a_first_run()
    {
        using var shell = new ShellHost();
        // Written straight into the preferences instead of through Save, so that loading it fails.
        PlayerPrefs.SetString(UserSaveData.SaveDataKey, "bm90IGEgcmVjb3Jk");
        PlayerPrefs.Save();
        shell.Restart();

        var record = GameManager.Instance.UserSaveData;

        Assert.Equal(1, record.StageNo);
        // Reads storage again to show that the replacement was saved and not merely held in
        // memory.
        Assert.Equal(1, UserSaveData.Load().StageNo);
    }

    [Fact]
    public void Deleting_the_record_removes_the_stored_one_and_the_next_read_starts_over_at_stage_one()
    {
        using var shell = new ShellHost();
        var manager = GameManager.Instance;
        manager.UserSaveData.IncrementStageNoAndSave();

        manager.DeleteUserSaveData();

        // The checks for absence come before UserSaveData is read, because that read creates and
        // stores a new record.
        Assert.False(UserSaveData.IsExist);
        Assert.DoesNotContain(UserSaveData.SaveDataKey, File.ReadAllText(PrefsFile()));
        Assert.Equal(1, manager.UserSaveData.StageNo);
        Assert.True(UserSaveData.IsExist);
    }

    private static string PrefsFile() => Path.Combine(Application.PersistentDataPath, PlayerPrefs.FileName);

    private sealed class ManagerMaker : Component
    {
        public Action<GameManager>? Made { get; set; }

        /// <summary>
        /// Frame 0 is a real frame, so -1 marks a component that has not started.
        /// </summary>
        public int MadeAtFrame { get; private set; } = -1;

        protected override void Start()
        {
            MadeAtFrame = Time.FrameCount;
            // Without a Made handler the argument is not evaluated either, so no manager is
            // created.
            Made?.Invoke(GameManager.Instance);
        }
    }
}
