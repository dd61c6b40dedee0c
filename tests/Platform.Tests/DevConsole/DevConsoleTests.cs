/*
 * Tests the developer console: its trigger button, log page, options page and system page. Start
 * initializes the console with the given logs and runs a frame, and OpenOptions first adds a
 * TunedValues container and then opens the options page. The tests tap controls through the
 * fixture and compare the view with the container or the logs. Exceptions logged on the way are
 * collected in a list that Dispose checks after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.DevConsole;
using Platform.Devices;

namespace Platform.Tests.DevConsole;

public sealed class DevConsoleTests : IDisposable
{
    // an exception in a click handler is logged by the reactive library's handler, not thrown: fail on it
    private readonly List<string> exceptions = [];

    /// <summary>
    /// A log held in memory. Write raises Version with every line, so a reader can notice growth
    /// without comparing the text.
    /// </summary>
    private sealed class MemoryLog(string name) : IConsoleLog
    {
        private string text = "";

        public string Name { get; } = name;

        public string Text => text;

        public int Version { get; private set; }

        public void Write(string line)
        {
            text += line + "\n";
            Version++;
        }
    }

    /// <summary>
    /// Gives the middle of a control in screen pixels, the form that the fixture's Tap takes.
    /// </summary>
    private static Vector2 Center(Selectable s) => s.RectTransform.ScreenRect.Center;

    private DevConsoleView Start(PlatformFixture f, params IConsoleLog[] logs)
    {
        // The listener is added before the console is initialized, so exceptions logged while it
        // is being built are caught too.
        Engine.Debug.Logged += e =>
        {
            if (e.Level == LogLevel.Exception) exceptions.Add(e.Message);
        };
        var view = Platform.DevConsole.DevConsole.Initialize(() => logs);
        f.Host.RunFrames(1);
        return view;
    }

    /// <summary>A console with the values' container added, open at its options page.</summary>
    private DevConsoleView OpenOptions(PlatformFixture f, TunedValues values)
    {
        Platform.DevConsole.DevConsole.AddOptionContainer(values);
        var view = Start(f);
        view.Open(DevConsoleTab.Options);
        f.Host.RunFrames(2);
        return view;
    }

    [Fact]
    public void The_trigger_opens_the_console_whose_canvas_appears_under_the_root_only_then()
    {
        using var f = new PlatformFixture();
        var view = Start(f);
        var root = SceneObject.Find(Platform.DevConsole.DevConsole.RootObjectName)!;
        Assert.NotNull(SceneObject.Find(Platform.DevConsole.DevConsole.TriggerObjectName));
        // Only the trigger is under the root so far. Opening the console adds the second child.
        Assert.Equal(1, root.Transform.ChildCount);

        f.Tap(Center(view.TriggerButton));

        Assert.True(view.IsOpen);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.All(root.GetComponentsInChildren<Canvas>(), c => Assert.NotNull(c.GetComponent<CanvasScaler>()));
        Assert.False(view.TriggerButton.SceneObject.ActiveInHierarchy);
        Assert.NotNull(EventSystem.Raycast(new Vector2(540, 960))); // the open panel takes presses meant for the game
        f.Tap(Center(view.CloseButton!));
        Assert.False(view.IsOpen);
        Assert.True(view.TriggerButton.SceneObject.ActiveInHierarchy);
        // Initializing again returns the existing view instead of building another.
        Assert.Same(view, Platform.DevConsole.DevConsole.Initialize(() => []));
    }

    [Fact]
    public void The_log_page_lists_the_logs_and_shows_the_selected_one_as_it_grows()
    {
        using var f = new PlatformFixture();
        var first = new MemoryLog("First");
        var second = new MemoryLog("Second");
        first.Write("alpha");
        second.Write("beta");
        var view = Start(f, first, second);
        view.Open();
        f.Host.RunFrames(2);
        Assert.Equal(["First", "Second"], view.LogButtons.Select(b => b.GetComponentInChildren<Text>()!.Value));
        // The first log is selected without a tap, and text written before the console started is
        // shown.
        Assert.Equal("alpha\n", view.ShownLogText);

        f.Tap(Center(view.LogButtons[1]));
        // The write comes after the selection, so the page has to pick up the new line from a log
        // it already shows.
        second.Write("gamma");
        f.Host.RunFrames(1);

        Assert.Equal("beta\ngamma\n", view.ShownLogText);
    }

    [Fact]
    public void The_options_page_shows_operations_in_sort_order_under_their_labels_and_runs_them()
    {
        using var f = new PlatformFixture();
        var values = new TunedValues();
        var view = OpenOptions(f, values);
        var page = view.Options!;

        // Operations without a Sort come ahead of 1 and 2, and one without a DisplayName goes by
        // its method name. The method with a parameter and the static one in TunedValues are left
        // out.
        Assert.Equal(["Unsorted", "First", "Second"], page.Buttons.Select(b => b.Label));
        Assert.Equal(["Level", "Fog", "Greeting", "ReadOnly"], page.Controls.Select(c => c.Label));
        Assert.Contains(view.GetComponentsInChildren<Text>(), t => t.Value == "Play");
        // Index 1 is "First", the label of Sooner, and index 2 is "Second", the label of Later.
        f.Tap(Center(page.Buttons[1].Button));
        f.Tap(Center(page.Buttons[2].Button));
        Assert.Equal(["Sooner", "Later"], values.Calls);

        Platform.DevConsole.DevConsole.RemoveOptionContainer(values);
        // The page drops the container's controls and its category heading while these frames run.
        f.Host.RunFrames(2);
        Assert.Empty(page.Buttons);
        Assert.Empty(page.Controls);
        Assert.DoesNotContain(view.GetComponentsInChildren<Text>(), t => t.Value == "Play");
    }

    [Fact]
    public void Number_controls_keep_to_the_range_and_increment_and_show_changes_the_container_reports()
    {
        using var f = new PlatformFixture();
        var values = new TunedValues();
        var view = OpenOptions(f, values);
        var level = view.Options!.Controls[0];
        Assert.Equal("4", level.ValueText);

        // Level starts at 4 with a step of 2 and a maximum of 10, so the four taps give 6, 8, 10
        // and 10 again.
        for (var i = 0; i < 4; i++) f.Tap(Center(level.Plus!));
        Assert.Equal((10, "10"), (values.Level, level.ValueText));
        // 3.2 / 2 is 1.6, which rounds to 2 steps and so to 4. The slider itself is moved to 4 as
        // well.
        level.Slider!.Value = 3.2f; // between steps: the nearest step of 2
        f.Host.RunFrames(1);
        Assert.Equal((4, 4f), (values.Level, level.Slider.Value));

        // This writes the field without raising PropertyChanged, so the shown text stays behind at
        // 4. The Level setter used next raises it, and the page catches up.
        values.SetLevelQuietly(8);
        f.Host.RunFrames(1);
        Assert.Equal("4", level.ValueText); // nothing told the page
        values.Level = 6;
        f.Host.RunFrames(1);
        Assert.Equal(("6", 6f), (level.ValueText, level.Slider.Value));
    }

    [Fact]
    public void A_toggle_writes_its_property_and_a_read_only_property_is_shown_without_a_control()
    {
        using var f = new PlatformFixture();
        var values = new TunedValues();
        var view = OpenOptions(f, values);
        var fog = view.Options!.Controls[1];
        var readOnly = view.Options.Controls[3];
        Assert.True(fog.Toggle!.IsOn);

        f.Tap(Center(fog.Toggle));

        Assert.False(values.Fog);
        Assert.Equal("OFF", fog.ValueText);
        // The value appears as text only: toggle, slider and input field are all null.
        Assert.Equal(("7", null, null, null), (readOnly.ValueText, readOnly.Toggle, readOnly.Slider, readOnly.Field));
    }

    [Fact]
    public void The_system_page_names_the_device_profile_and_the_version()
    {
        using var f = new PlatformFixture(device: DeviceProfiles.IPhoneNotch, version: "2.3.4");
        var view = Start(f);
        f.Tap(Center(view.TriggerButton));
        // The tab buttons are in the order of the DevConsoleTab values, so the enum value serves
        // as index.
        f.Tap(Center(view.TabButtons[(int)DevConsoleTab.System]));

        Assert.Equal(DevConsoleTab.System, view.CurrentTab);
        Assert.Contains("Device profile: iphone", view.SystemText);
        Assert.Contains("Version: 2.3.4", view.SystemText);
        // The measured time varies from run to run, so only its label is checked.
        Assert.Contains("Frame time: ", view.SystemText);
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the list covers one
    /// test only. A logged exception fails that test even when its own checks passed.
    /// </summary>
    public void Dispose() => Assert.Empty(exceptions);
}
