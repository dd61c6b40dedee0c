/*
 * Runs the game headless and checks what the debug panel setup adds: canvases fitted to the safe
 * area, the console's option buttons, and what those options do to the save and the model. Tests
 * of the console's layout start through ShellHost, those that need a stage through PlayHost.
 * Buttons are pressed by Tap, which plays scripted input at a control's centre and runs a few
 * frames. The view is reached through a static property, so a host must have brought the console
 * up before a test touches it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo;
using Platform.DevConsole;
using Zandor.Tests.Play;
using Zandor.Tests.Shell;

namespace Zandor.Tests.DevTools;

public sealed class DebugPanelTests
{
    /// <summary>
    /// The most frames the autoplay run may take to reach a result: 60 * 90 = 5400.
    /// </summary>
    private const int StageFrames = 60 * 90;

    /// <summary>
    /// The order matters as well as the text, since the whole sequence is compared with the buttons
    /// in the console.
    /// </summary>
    private static readonly string[] OptionLabels =
        ["DeleteSaveData", "バナー非表示", "リセット", "ステージ１へ", "ステージ２へ", "ステージ３へ", "Loading表示", "Loading非表示"];

    private static DevConsoleView Console => DevConsole.View!;

    private static void Tap(GameHost host, Selectable control)
    {
        // The centre is read at the moment of the call, so the control must already be shown and
        // laid out.
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, control.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
    }

    private static void AssertFitted(CanvasScaler scaler)
    {
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, new Vector2(432, 768)), (scaler.UiScaleMode, scaler.ReferenceResolution));
        // Whatever the canvas held has moved under one safe area object, which is then its only
        // direct child.
        var only = Assert.Single(scaler.Transform.Children);
        Assert.Equal(DebugPanelSupporter.SafeAreaObjectName, only.SceneObject.Name);
        // The component that sets the bounds must point at that same child, or the content would
        // not follow the safe area.
        Assert.Same(only.SceneObject.GetComponent<RectTransform>(), scaler.GetComponent<SetCanvasBounds>()!.panel);
        Assert.Equal(SortingLayer.DefaultId, scaler.GetComponent<Canvas>()!.SortingLayerID);
    }

    [Fact]
    public void A_debug_start_fits_the_console_and_the_canvas_it_makes_on_opening_with_the_eight_options_and_the_samples_button()
    {
        using var shell = new ShellHost(debugMode: true);
        shell.Boot();
        shell.RunFrames(3);
        var root = SceneObject.Find(DebugPanelSupporter.RootObjectName)!;
        var trigger = SceneObject.Find(DebugPanelSupporter.TriggerObjectName)!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(72, 72), trigger.SizeDelta);
        // Before the console is opened the search, which skips inactive objects, meets a single
        // canvas; opening brings the count to two.
        AssertFitted(Assert.Single(root.GetComponentsInChildren<CanvasScaler>()));

        Tap(shell.Host, Console.TriggerButton);
        Assert.True(Console.IsOpen);
        var scalers = root.GetComponentsInChildren<CanvasScaler>(includeInactive: true);
        Assert.Equal(2, scalers.Length);
        Assert.All(scalers, AssertFitted);
        Tap(shell.Host, Console.TabButtons[(int)DevConsoleTab.Options]);

        Assert.Equal([.. OptionLabels, "Samples"], Console.Options!.Buttons.Select(b => b.Label));
        Assert.Contains(root.GetComponentsInChildren<Text>(), t => t.Value == DebugOptions.Category);
        Assert.Contains(root.GetComponentsInChildren<Text>(), t => t.Value == Zandor.Samples.SampleOptions.Category);
        Assert.DoesNotContain(shell.Console, l => l.Contains("is not found", StringComparison.Ordinal));

        Tap(shell.Host, Console.Options.Buttons.Single(b => b.Label == "Samples").Button);
        Assert.True(shell.RunUntil(() => shell.Loaded(Zandor.Samples.SamplesMenu.Name)));
        Assert.False(Console.IsOpen); // the sample opens in view, not under the console
    }

    [Fact]
    public void A_release_start_has_no_console_no_options_and_no_log_viewer()
    {
        using var shell = new ShellHost(debugMode: false);
        shell.Boot();
        // The main game has to be loaded first: finding no console before that would prove
        // nothing.
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));
        shell.RunFrames(30);

        Assert.Null(SceneObject.Find(DebugPanelSupporter.RootObjectName));
        Assert.Null(DevConsole.View);
        Assert.Empty(DevConsole.OptionContainers);
        Assert.Null(LogViewer.Instance);
        Assert.DoesNotContain(shell.Console, l => l.StartsWith("DebugPanelSupporter", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_console_the_setup_writes_an_error_line_and_the_game_goes_on()
    {
        using var shell = new ShellHost(debugMode: true);

        // Setup is called without booting the shell, so there is no console for it to find.
        var supporter = DebugPanelSupporter.Setup();
        shell.RunFrames(2);

        Assert.Empty(supporter.CanvasScalers);
        Assert.Contains("DevConsole is not found.", shell.Console);
        // The error stands between the begin and end lines, which shows that the setup ran on to
        // its end.
        Assert.Equal(["DebugPanelSupporter setup begin", "DevConsole is not found.", "DebugPanelSupporter setup end"], shell.Console.Take(3));
    }

    [Fact]
    public void A_canvas_keeps_its_three_children_in_order_under_SafeAre_and_is_fitted_once()
    {
        using var shell = new ShellHost(debugMode: true);
        var canvas = UiFactory.CreateCanvas("Panel Canvas", new Vector2(1080, 1920));
        var names = new[] { "A", "B", "C" };
        foreach (var name in names) RectTransform.Create(name, canvas.Transform).AnchoredPosition = new Vector2(10, 20);
        var supporter = new DebugPanelSupporter();
        var scaler = canvas.GetComponent<CanvasScaler>()!;

        // Called twice on purpose. A second wrapping would put a safe area inside the first, and
        // the names read below would be that object's instead of A, B and C.
        supporter.SetupCanvas(scaler);
        supporter.SetupCanvas(scaler);
        shell.RunFrames(1);

        AssertFitted(scaler);
        var safe = canvas.Transform.GetChild(0);
        Assert.Equal(names, safe.Children.Select(c => c.SceneObject.Name));
        Assert.All(safe.Children, c => Assert.Equal(new Vector2(10, 20), c.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition));
        Assert.Single(canvas.SceneObject.GetComponents<SetCanvasBounds>());
    }

    /// <summary>
    /// Leaves the play host on the title of stage two, reached through the console as a player
    /// would do it.
    /// </summary>
    private static void JumpToStageTwo(PlayHost play)
    {
        Assert.True(play.RunToTitle());
        var title = PlayHost.Stage;
        Tap(play.Host, Console.TriggerButton);
        Tap(play.Host, Console.TabButtons[(int)DevConsoleTab.Options]);
        Tap(play.Host, Console.Options!.Buttons.Single(b => b.Label == "ステージ２へ").Button);
        Tap(play.Host, Console.CloseButton!);
        // The old stage is excluded, because it is already at its title and would satisfy the wait
        // at once.
        Assert.True(play.RunToTitle(not: title));
        Assert.Equal(StageLibrary.Fields[1].Name, PlayHost.Stage!.fieldManager.FieldController.Name);
        Assert.Contains("stage 2 set in memory only", NimboDebug.BasicLogObject.Logs);
    }

    [Fact]
    public void A_jump_to_stage_two_is_not_stored_so_a_restart_plays_the_saved_stage()
    {
        // The folder name is unique to the run, and both hosts get the same one, so the second
        // start reads what the first has stored.
        var folder = Path.Combine(Path.GetTempPath(), "zandor-play", Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second starts, as in a real restart.
            using (var first = new PlayHost(folder))
            {
                JumpToStageTwo(first);
                // Load reads the stored save, which still says 1 although the running game plays
                // stage 2.
                Assert.Equal(1, UserSaveData.Load().StageNo);
                Assert.Empty(first.Errors);
            }

            using var second = new PlayHost(folder);
            Assert.True(second.RunToTitle());
            Assert.Equal(1, GameManager.Instance.UserSaveData.StageNo);
            Assert.Equal(StageLibrary.Fields[0].Name, PlayHost.Stage!.fieldManager.FieldController.Name);
        }
        finally
        {
            // The second host belongs to the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_clear_after_a_jump_to_stage_two_saves_stage_three()
    {
        using var play = new PlayHost();
        JumpToStageTwo(play);
        AutoplayBot.Create(AutoplayMode.Right);

        Assert.True(play.Host.RunUntil(() => play.Recorder.Results.Count == 1, StageFrames));
        Assert.Equal((2, GameState.Clear), (play.Recorder.Results[0].StageNo, play.Recorder.Results[0].State));
        // The next stage is counted from the one played, 2 + 1 = 3, and not from the stored 1.
        Assert.Equal(3, UserSaveData.Load().StageNo);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_delete_and_loading_options_act_on_the_save_and_the_model()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        // The save must exist beforehand, or the check after the deletion would pass without any
        // deletion.
        Assert.True(UserSaveData.IsExist);

        DebugOptions.Current.SetDebugShowLoadingInResultOff();
        Assert.False(PlayHost.Model.IsDebugShowLoadingInResult);
        DebugOptions.Current.SetDebugShowLoadingInResultOn();
        Assert.True(PlayHost.Model.IsDebugShowLoadingInResult);
        DebugOptions.Current.DeleteSaveData();

        Assert.False(UserSaveData.IsExist);
    }
}
