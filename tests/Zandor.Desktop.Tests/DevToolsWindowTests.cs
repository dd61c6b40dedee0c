/*
 * Drives the developer tools over a running game, with `WindowTestDriver` supplying the window,
 * the frame steps, the clicks and the pictures. Each test first calls `Open`, which brings the
 * game to its title screen and makes sure the console exists. The two pointer tests use a visible
 * window and the system pointer, whereas the picture test hides the window and uses direct calls
 * and scripted input. Each test ends by checking that no errors were collected.
 */
using System.Numerics;
using Engine;
using Engine.Raylib.Tests.UI;
using Engine.UI;
using Nimbo;
using Platform.DevConsole;
using Platform.Devices;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The developer tools in a real window over the running game: the console opened with the real
/// pointer, the log viewer opened by a real drag, and pictures of every tool on the phone and the
/// notch profiles, kept in "devtools" beside the test binaries for a person to look at.
/// </summary>
public sealed class DevToolsWindowTests() : WindowTestDriver("devtools")
{
    /// <summary>
    /// Read afresh on each use, because the picture test opens the game once per device and a kept
    /// view would belong to the earlier one. It is valid only after `Open`.
    /// </summary>
    private static DevConsoleView Console => DevConsole.View!;

    [PointerFact]
    public void A_real_click_on_the_trigger_opens_the_console_and_its_options_page_shows_the_eight_options_and_the_samples_button()
    {
        // The window has to be visible, since the real pointer is aimed at it by its id.
        var id = Open(DeviceProfiles.Android, "devtools-console-test", hidden: false);

        Click(id, Console.TriggerButton);
        StepsUntil(() => Console.IsOpen);
        Assert.True(Console.IsOpen);
        // The tab's enum value is used as the button's index, so the order of `DevConsoleTab` and
        // of the buttons must agree.
        Click(id, Console.TabButtons[(int)DevConsoleTab.Options]);
        StepsUntil(() => Console.CurrentTab == DevConsoleTab.Options);

        Assert.Equal(DevConsoleTab.Options, Console.CurrentTab);
        // The labels are compared in order: eight options followed by the Samples button.
        Assert.Equal(
            ["DeleteSaveData", "バナー非表示", "リセット", "ステージ１へ", "ステージ２へ", "ステージ３へ", "Loading表示", "Loading非表示", "Samples"],
            Console.Options!.Buttons.Select(b => b.Label));
        Assert.All(Console.Options.Buttons, b => Assert.True(b.Button.SceneObject.ActiveInHierarchy));
        Assert.Empty(Errors);
    }

    [PointerFact]
    public void A_real_drag_from_the_left_edge_to_the_right_edge_opens_the_log_viewer_on_BasicLog()
    {
        var id = Open(DeviceProfiles.Android, "devtools-viewer-test", hidden: false);
        var viewer = LogViewer.Instance!;
        Assert.NotEmpty(NimboDebug.BasicLogObject.Logs);

        PointerDriver.MoveTo(id, WindowX(20), WindowY(1000));
        Steps(3);
        PointerDriver.Press();
        // The viewer must have noticed the press at the left edge before the pointer leaves it, or
        // the movement would not count as its gesture.
        StepsUntil(() => viewer.IsLeftOver);
        // The pointer moves in several stops with frames between them, so the game sees a drag
        // passing across and not a single jump. The button is released only once the log shows.
        foreach (var x in new[] { 300, 600, 900, 1060 })
        {
            PointerDriver.MoveTo(id, WindowX(x), WindowY(1000));
            Steps(2);
        }
        StepsUntil(() => viewer.IsShowLog);
        PointerDriver.Release();
        Steps(3);

        Assert.True(viewer.IsShowLog);
        Assert.Equal(NimboDebug.BasicLogName, viewer.ShowLog!.LogName);
        Assert.Contains("LogName: BasicLog", viewer.ShowLog.Output);
        Assert.Empty(Errors);
    }

    [WindowFact]
    public void Pictures_of_the_console_the_viewer_and_the_debug_menu_on_the_phone_and_the_notch_profiles()
    {
        foreach (var device in new[] { DeviceProfiles.Android, DeviceProfiles.IPhoneNotch })
        {
            Open(device, "devtools-pictures", hidden: true);
            Shot(device, "trigger");
            Console.Open(DevConsoleTab.Logs);
            Steps(2);
            Shot(device, "console-logs");
            Console.SelectTab(DevConsoleTab.Options);
            Steps(2);
            Shot(device, "console-options");
            Console.SelectTab(DevConsoleTab.System);
            Steps(2);
            Shot(device, "console-system");
            // The console is closed so that it does not cover the log viewer in the next picture.
            Console.Close();

            // Clears any earlier gesture, so the scripted drag alone accounts for `IsShowLog`
            // below.
            LogViewer.Instance!.Reset();
            Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(20, 900), new Vector2(Screen.Width - 20, 900), frames: 10));
            // The drag takes 10 frames; the 4 extra let the viewer react and draw before it is
            // checked.
            Steps(14);
            Assert.True(LogViewer.Instance.IsShowLog);
            Shot(device, "log-viewer");
            LogViewer.Instance.Reset();

            var menu = DebugMenuBase.Show();
            var group = menu.AddGroup("Tuning");
            // The menu reads and writes these locals through the lambdas below, so they act as
            // live settings for as long as the menu is open.
            var (level, speed, fog) = (3, 1.5f, true);
            menu.AddButtonContent(group, "Say hello", static () => NimboDebug.Log("hello"));
            menu.AddIntContent(group, "Level", () => level, v => level = v, 0, 10);
            menu.AddFloatContent(group, "Speed", () => speed, v => speed = v, 0, 5);
            menu.AddBoolContent(group, "Fog", () => fog, v => fog = v);
            Steps(3);
            Shot(device, "debug-menu");
            // Ends this device's game before the next pass opens another.
            Close();
        }
        Assert.Empty(Errors);
    }

    /// <summary>Starts the game on <paramref name="device"/> in a window and runs it to the title screen; gives the window's id when visible.</summary>
    private string Open(DeviceProfile device, string title, bool hidden)
    {
        // The title screen comes first, so a missing console fails here with a clear cause and not
        // later as a null reference in `Console`.
        var id = OpenGameAtTitle(device, title, hidden);
        Assert.NotNull(DevConsole.View);
        return id;
    }
}
