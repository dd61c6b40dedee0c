/*
 * Checks how SequenceManager changes scenes by comparing the phases that controllers log, and the
 * curtain's state at each phase, with an expected order. The private Fixture starts a ShellHost,
 * registers its scenes over it and builds MainGame with probe controllers. A test then starts
 * changes as game code, steps frames until the task ends and reads the shared Log. Probes take the
 * ids A, B and C in turn, which tells apart controllers of the same scene. The managers are
 * reached through static members, so a test creates its fixture before it touches them.
 */
using Engine;
using Engine.Scenes;

namespace Zandor.Tests.Shell;

public class SequenceManagerTests
{
    /// <summary>
    /// These are constants because one of them is a default parameter value of the fixture, and
    /// nameof keeps both equal to the enum member names that the previous-scene parsing relies on.
    /// </summary>
    private const string Boot = nameof(SceneName.Boot);
    private const string MainGame = nameof(SceneName.MainGame);

    /// <summary>A run whose "Boot" is a bare scene and whose "MainGame" is built with probe controllers.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool animated = true, Action<SceneProbe>? configure = null, string firstScene = Boot)
        {
            // The host comes first because its start-up registers the game's own scenes. The
            // registrations below follow it, and the latest one for a name is what a load uses.
            Shell = new ShellHost();
            SceneManager.Register(Boot, static _ => new SceneObject("boot"));
            SceneManager.Register(firstScene, static _ => new SceneObject("first"));
            SceneProbe.Register(MainGame, Log, animated, configure);
            Shell.Host.Start(firstScene);
            // RunUntil gives up after 600 frames and returns false, so a first scene that does not
            // load fails here rather than confusing a later assertion.
            Assert.True(Shell.RunUntil(() => SceneManager.ActiveScene.Name == firstScene && SceneManager.ActiveScene.IsLoaded));
        }

        public ShellHost Shell { get; }

        public List<string> Log { get; } = [];

        public static SequenceManager Sequence => SequenceManager.Instance;

        /// <summary>Starts a change and steps frames until it ends.</summary>
        public Task Change(bool showLoading = true)
        {
            // Starting under the loop's context makes the awaits inside the change resume during
            // the frames stepped below. The task is returned without being awaited, so a fault or
            // cancellation stays on it for the test to inspect, and a change that outlasts the
            // frame limit comes back incomplete.
            var change = Shell.AsGameCode(() => Sequence.ChangeScene(SceneName.MainGame, showLoading));
            Shell.RunUntil(() => change.IsCompleted);
            return change;
        }

        public void Dispose() => Shell.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_closes_the_curtain_lets_the_old_controller_leave_and_the_new_one_enter_then_opens_it(bool animated)
    {
        using var f = new Fixture(animated);
        // Builds the log lines expected from one entering controller. The "enter Show" line is
        // spliced in only for an animated controller, while the completed callback is expected
        // either way.
        string[] Enter(string id) =>
        [
            $"{id} OnInitialized (closed)",
            $"{id} LoadResources (closed)",
            .. animated ? [$"{id} enter Show (closed)"] : Array.Empty<string>(),
            $"{id} OnShowAnimationCompleted (closed)",
        ];

        var first = f.Change();

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(Enter("A"), f.Log);
        Assert.Equal("open", SceneProbe.CurtainState());
        Assert.Equal(SceneName.Boot, Fixture.Sequence.PrevSceneName);
        var a = (SceneProbe)Fixture.Sequence.CurrentScene!;
        Assert.Equal("A", a.Id);
        // the show animation plays to its end; without one the controller goes straight on
        var showFrames = a.Frames["OnShowAnimationCompleted"] - a.Frames["LoadResources"];
        // One comparison covers both cases: with an animation the gap must exceed its length at 60
        // frames a second, and without one it must not.
        Assert.Equal(animated, showFrames > SceneProbe.AnimationSeconds * 60);
        f.Log.Clear();

        var second = f.Change();

        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(
        [
            .. animated ? ["A enter Hide (closed)"] : Array.Empty<string>(),
            "A ReleaseResources (closed)",
            .. Enter("B"),
        ], f.Log);
        // The second change loads MainGame over itself, so the scene that was active when it
        // started is MainGame too. The probe's id and existence show that the controller was
        // really replaced.
        Assert.Equal(SceneName.MainGame, Fixture.Sequence.PrevSceneName);
        Assert.False(a.Exists());
        Assert.Equal("B", ((SceneProbe)Fixture.Sequence.CurrentScene!).Id);
        Assert.Equal("open", SceneProbe.CurtainState());
    }

    [Fact]
    public void Without_loading_the_curtain_is_never_made_and_the_phases_still_run()
    {
        using var f = new Fixture();

        Assert.True(f.Change(showLoading: false).IsCompletedSuccessfully);
        Assert.True(f.Change(showLoading: false).IsCompletedSuccessfully);

        // The curtain's state is read after both changes, so neither entering nor leaving a
        // controller may create it.
        Assert.Equal("no curtain", SceneProbe.CurtainState());
        Assert.Contains("A ReleaseResources (no curtain)", f.Log);
        Assert.Equal("B OnShowAnimationCompleted (no curtain)", f.Log[^1]);
    }

    /// <summary>
    /// Enum parsing in .NET also accepts numbers, comma-separated lists and, on request, other
    /// letter case. The rows "2", "Boot, MainGame" and "maingame" therefore have to come out as
    /// None, as does a name that is no member.
    /// </summary>
    [Theory]
    [InlineData("Boot", SceneName.Boot)]
    [InlineData("MainGameUi", SceneName.MainGameUi)]
    [InlineData("Showcase", SceneName.None)]
    [InlineData("maingame", SceneName.None)]
    [InlineData("2", SceneName.None)]
    [InlineData("Boot, MainGame", SceneName.None)]
    [InlineData("None", SceneName.None)]
    public void The_previous_scene_is_the_active_one_parsed_by_exact_member_name(string activeScene, SceneName expected)
    {
        using var f = new Fixture(firstScene: activeScene);
        Assert.True(Fixture.Sequence.IsPrevSceneNone);

        var change = f.Shell.AsGameCode(() => Fixture.Sequence.ChangeScene(SceneName.MainGame, false));

        // No frame has run since ChangeScene returned, so the previous scene must be set in the
        // synchronous part of the change, before its first wait.
        Assert.Equal(expected, Fixture.Sequence.PrevSceneName);
        Assert.Equal(expected == SceneName.None, Fixture.Sequence.IsPrevSceneNone);
        f.Shell.RunUntil(() => change.IsCompleted);
        Assert.True(change.IsCompletedSuccessfully);
    }

    public enum Fault
    {
        NewSceneLoadResources,
        OldSceneReleaseResources,
        NoControllerOnFirstRoot,
    }

    [Theory]
    [InlineData(Fault.NewSceneLoadResources)]
    [InlineData(Fault.OldSceneReleaseResources)]
    [InlineData(Fault.NoControllerOnFirstRoot)]
    public void A_failing_step_ends_the_change_with_its_fault_leaving_the_controller_as_it_was_and_the_curtain_drawn(Fault fault)
    {
        // The callback below captures this variable and reads it when it runs, so the first change
        // succeeds and leaves a controller in place before the fault is switched on.
        var fails = false;
        using var f = new Fixture(configure: probe =>
        {
            if (!fails) return;
            if (fault == Fault.NewSceneLoadResources) probe.LoadFault = new InvalidDataException("broken stage data");
        });
        Assert.True(f.Change().IsCompletedSuccessfully);
        var before = (SceneProbe)Fixture.Sequence.CurrentScene!;
        fails = true;
        switch (fault)
        {
            case Fault.OldSceneReleaseResources:
                // The fault goes on the current controller, because that is the one whose
                // resources the second change releases.
                before.ReleaseFault = new InvalidDataException("release fault");
                break;
            case Fault.NoControllerOnFirstRoot:
                // Replaces the probe registration, so the next load yields a root object that has
                // no SceneBase.
                SceneManager.Register(MainGame, static _ => new SceneObject("no controller"));
                break;
        }

        var change = f.Change();

        Assert.True(change.IsFaulted);
        // This compares references: CurrentScene must not move to the new controller when a step
        // fails, whichever of the three steps it was.
        Assert.Same(before, Fixture.Sequence.CurrentScene);
        Assert.Equal("closed", SceneProbe.CurtainState());
        Assert.Contains(f.Shell.Console, line => line.StartsWith("Change to scene \"MainGame\" failed", StringComparison.Ordinal));
        // Sixty more frames would expose a delayed step that opened the curtain after the fault.
        f.Shell.RunFrames(60);
        Assert.Equal("closed", SceneProbe.CurtainState());
    }

    [Fact]
    public void The_controller_is_the_scene_base_on_the_first_root_object_of_the_loaded_scene()
    {
        using var f = new Fixture();
        Assert.Null(Fixture.Sequence.GetSceneBase(SceneName.MainGame));

        f.Change(showLoading: false);

        Assert.Same(SceneManager.GetSceneByName(MainGame)!.RootObjects[0].GetComponent<SceneBase>(), Fixture.Sequence.GetSceneBase(SceneName.MainGame));
        // Boot's root object is a bare SceneObject, so there is no SceneBase to return for it.
        Assert.Null(Fixture.Sequence.GetSceneBase(SceneName.Boot));
    }

    [Fact]
    public void A_second_change_started_while_one_runs_interleaves_with_it_and_the_later_scene_wins()
    {
        using var f = new Fixture();
        Assert.True(f.Change().IsCompletedSuccessfully);
        var a = Fixture.Sequence.CurrentScene!;
        f.Log.Clear();
        // The console already holds the load line of the first change, so the loads of the
        // overlapping pair are counted as a difference from this number.
        var loads = f.Shell.Console.Count(line => line == $"Scene \"{MainGame}\" loaded (Single)");

        // Both changes start before another frame runs, so the second begins while the first is
        // still waiting and A is the current controller for both.
        var first = f.Shell.AsGameCode(() => Fixture.Sequence.ChangeScene(SceneName.MainGame, true));
        var second = f.Shell.AsGameCode(() => Fixture.Sequence.ChangeScene(SceneName.MainGame, true));
        f.Shell.RunUntil(() => first.IsCompleted && second.IsCompleted);

        // both changes let the old controller leave and both load the scene
        Assert.Equal(2, f.Log.Count(line => line.StartsWith("A ReleaseResources", StringComparison.Ordinal)));
        Assert.Equal(loads + 2, f.Shell.Console.Count(line => line == $"Scene \"{MainGame}\" loaded (Single)"));
        // the first change's controller is replaced while it shows: that change ends instead of waiting forever
        Assert.True(first.IsCanceled);
        Assert.DoesNotContain("B OnShowAnimationCompleted (closed)", f.Log);
        Assert.True(second.IsCompletedSuccessfully);
        var current = (SceneProbe)Fixture.Sequence.CurrentScene!;
        // A came from the setup change and B from the first of the pair, so C belongs to the later
        // change and must be the survivor.
        Assert.Equal(("C", true), (current.Id, current.Exists()));
        Assert.False(a.Exists());
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == MainGame);
        Assert.Equal("open", SceneProbe.CurtainState());
    }
}
