/*
 * Boots the whole game in a ShellHost and checks the order in which services, scenes and the
 * curtain follow one another. The shell records each service call as a line of text, and tests
 * compare snapshots of that list or hook OnCall to look at the game's state while a call is being
 * made. Hooks and scene handlers are attached before Boot, because what they watch happens during
 * it. Tests then run frames until a condition holds, and some restart or reload to compare a
 * second pass with the first.
 */
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Platform.Consent;
using Platform.Devices;
using Platform.Settings;

namespace Zandor.Tests.Shell;

public class BootTests
{
    /// <summary>
    /// Limit for the wait that also depends on a worker thread's answer.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static PlatformSettings Settings(string consentAnswer = "ask") => new()
    {
        consent = new PlatformSettings.ConsentSettings { answer = consentAnswer },
        analytics = new PlatformSettings.AnalyticsSettings { dependencyCheckMilliseconds = 0 },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_starts_the_services_in_order_then_asks_for_the_main_game(bool debugMode)
    {
        using var shell = new ShellHost(debugMode: debugMode, settings: Settings());
        // Starts as true so that the test also fails when the progression call never comes.
        var askedBeforeLastBootCall = true;
        shell.OnCall = call =>
        {
            // No previous scene at this moment means that no scene change has been requested yet;
            // after the change the previous scene is Boot.
            if (call == "ProgressionAnalytics progression") askedBeforeLastBootCall = !SequenceManager.Instance.IsPrevSceneNone;
        };

        shell.Boot();
        // These events finish independently, so the wait names all of them; a snapshot taken after
        // the scene load alone could miss the banner or the analytics boot event. Debug mode makes
        // no Social calls, so waiting for one there would run into the time limit.
        Assert.True(shell.Host.RunUntil(
            () => shell.Loaded(nameof(SceneName.MainGame)) && shell.CallsSnapshot().Contains("EventAnalytics Boot")
                && shell.CallsSnapshot().Contains("AdMediation display_banner") && (debugMode || shell.CallsSnapshot().Contains("Social activate_app")),
            Patience));

        var calls = shell.CallsSnapshot();
        string[] start =
        [
            "AdMediation init",
            "AdMediation load_banner",
            .. debugMode ? Array.Empty<string>() : ["Social init"],
            "ProgressionAnalytics initialize",
            "ProgressionAnalytics design",
            "ProgressionAnalytics progression",
        ];
        // the dependency check comes back from a worker thread at any point, and what follows it with it
        string[] afterCheck = ["EventAnalytics dependency_check", "EventAnalytics app_open", "EventAnalytics Boot"];
        // Drops the calls that may land anywhere, then compares the first five calls in debug mode
        // or six otherwise; later ones such as display_banner are left out.
        Assert.Equal(start, calls.Where(c => !afterCheck.Contains(c)).Take(start.Length));
        Assert.False(askedBeforeLastBootCall);
        Assert.Equal(SceneName.Boot, SequenceManager.Instance.PrevSceneName);
        // the first analytics service sends its boot event once its dependency check has come back
        Assert.Equal(
            ["EventAnalytics dependency_check", "EventAnalytics app_open", "EventAnalytics Boot"],
            calls.Where(c => c.StartsWith("EventAnalytics", StringComparison.Ordinal)));
        Assert.Equal(debugMode ? [] : ["Social init", "Social activate_app"], calls.Where(c => c.StartsWith("Social", StringComparison.Ordinal)));
        Assert.Single(calls, "AdMediation display_banner");
    }

    [Fact]
    public void On_iOS_nothing_starts_before_the_tracking_consent_is_answered()
    {
        using var shell = new ShellHost(DeviceProfiles.IPhoneNotch, settings: Settings());
        shell.Boot();
        // Runs far more frames than the prompt needs, to show that the boot is held back and not
        // merely slow.
        shell.RunFrames(120);

        Assert.Equal(["TrackingConsent prompt"], shell.CallsSnapshot());
        Assert.True(TrackingConsent.IsPromptShowing);
        Assert.False(shell.Loaded(nameof(SceneName.MainGame)));

        // The answer is a refusal, and the start still goes on. AsGameCode is given a function
        // with a result here, hence the unused 0.
        shell.AsGameCode(() =>
        {
            TrackingConsent.Answer(false);
            return 0;
        });
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));

        Assert.Equal(["TrackingConsent prompt", "TrackingConsent answer", "AdMediation init"], shell.CallsSnapshot()[..3]);
    }

    [Fact]
    public void Boot_ends_in_the_stage_scene_with_its_screens_behind_the_curtain_and_keeps_the_lasting_objects()
    {
        using var shell = new ShellHost(settings: Settings());
        // Collects the curtain's state at the moment of each load and unload, which could not be
        // read back afterwards.
        var curtainAtLoads = new List<string>();
        SceneManager.SceneLoaded += (scene, _) => curtainAtLoads.Add($"{scene.Name}: {SceneProbe.CurtainState()}");
        SceneManager.SceneUnloaded += scene => curtainAtLoads.Add($"{scene.Name} gone: {SceneProbe.CurtainState()}");

        shell.Boot();
        // A loaded scene is not enough here: the controller must be set and the curtain must have
        // finished opening.
        Assert.True(shell.RunUntil(() => SequenceManager.Instance.CurrentScene != null && SceneProbe.CurtainState() == "open"));

        // Boot has no curtain yet; it is closed before Boot unloads and stays closed until both
        // new scenes are in, so the player never sees a half-built stage.
        Assert.Equal(
            ["Boot: no curtain", "Boot gone: closed", "MainGame: closed", "MainGameUi: closed"],
            curtainAtLoads.Where(line => !line.StartsWith("Untitled", StringComparison.Ordinal)));
        Assert.IsType<MainGameScene>(SequenceManager.Instance.CurrentScene);
        Assert.Equal(SceneName.MainGame, SequenceManager.Instance.CurrentScene!.SceneName);
        Assert.Equal(["MainGame", "MainGameUi", "DontDestroyOnLoad"], SceneManager.LoadedScenes.Select(s => s.Name));
        // Subset requires the second set to lie within the first, so further surviving objects are
        // allowed but these four must be present.
        Assert.Subset(
            SceneManager.SurvivorScene.RootObjects.Select(o => o.Name).ToHashSet(),
            new HashSet<string> { "ATTManager", "TransitionManager", "Zandor.GameManager", "Zandor.SoundManager" });
        Assert.NotNull(Camera.Main);
        Assert.Contains("Scene \"MainGame\" loaded (Single)", shell.Console);
    }

    [Fact]
    public void A_first_boot_stores_stage_one_before_asking_for_the_main_game_and_a_later_boot_stores_nothing()
    {
        using var shell = new ShellHost(settings: Settings());
        // Filled during the progression call, which comes before the main game is requested; it
        // stays null, and fails the check below, if that call never happens.
        string? storedWhenAsked = null;
        shell.OnCall = call =>
        {
            if (call == "ProgressionAnalytics progression")
                storedWhenAsked = File.ReadAllText(Path.Combine(Application.PersistentDataPath, PlayerPrefs.FileName));
        };
        shell.Boot();
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));
        Assert.Contains(UserSaveData.SaveDataKey, storedWhenAsked);
        Assert.Equal(1, UserSaveData.Load().StageNo);
        var stored = PlayerPrefs.GetString(UserSaveData.SaveDataKey);

        shell.Restart();
        shell.Boot();
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));

        // Storing encrypts with a new random IV, so identical text shows that the second boot did
        // not write the record again, even with the same stage.
        Assert.Equal(stored, PlayerPrefs.GetString(UserSaveData.SaveDataKey));
        Assert.Equal(1, GameManager.Instance.UserSaveData.StageNo);
    }

    [Fact]
    public void Reloading_the_stage_replaces_it_and_its_screens_with_fresh_ones()
    {
        using var shell = new ShellHost(settings: Settings());
        shell.Boot();
        Assert.True(shell.RunUntil(() => SequenceManager.Instance.CurrentScene != null && SceneProbe.CurtainState() == "open"));
        var before = SequenceManager.Instance.CurrentScene!;

        // Keeps the task of the scene change, so that the test can tell a finished reload from a
        // faulted one below.
        var reload = shell.AsGameCode(() => SequenceManager.Instance.ChangeScene(SceneName.MainGame, true));
        Assert.True(shell.RunUntil(() => reload.IsCompleted));

        Assert.True(reload.IsCompletedSuccessfully);
        // The stage was reloaded from itself, so the previous scene is now MainGame and no longer
        // Boot.
        Assert.Equal(SceneName.MainGame, SequenceManager.Instance.PrevSceneName);
        Assert.False(before.Exists());
        Assert.True(SequenceManager.Instance.CurrentScene.Exists());
        Assert.Equal(["MainGame", "MainGameUi", "DontDestroyOnLoad"], SceneManager.LoadedScenes.Select(s => s.Name));
        // One load comes from the boot and one from the reload.
        Assert.Equal(2, shell.Console.Count(line => line == "Scene \"MainGameUi\" loaded (Additive)"));
        Assert.Equal("open", SceneProbe.CurtainState());
    }
}
