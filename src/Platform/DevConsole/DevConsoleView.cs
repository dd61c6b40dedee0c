using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using R3;

namespace Platform.DevConsole;

/// <summary>
/// The console on screen: the trigger button on a canvas of its own, and (made on first opening) the
/// panel canvas with its tabs and pages. The log page lists the logs by name and shows the selected
/// one's text; the options page is built from <see cref="DevConsole.OptionContainers"/>; the system
/// page shows the device profile, the version and the frame time.
/// </summary>
public sealed class DevConsoleView : Component
{
    private const float TabBarHeight = 44f;
    private const float LogListWidth = 118f;
    private const float SystemRefreshSeconds = 0.5f;
    // the trigger tab: its width in the canvas's units, and its centre's height as a fraction of the screen from the bottom
    private const float TriggerWidth = 14f;
    private const float TriggerHeight = 0.45f;
    // a very long log is shown from its end: the text drawn stays a size a phone lays out quickly
    private const int MaxShownCharacters = 12000;

    private readonly List<CanvasScaler> dpScalers = [];
    private readonly List<Button> logButtons = [];
    private readonly StringBuilder systemText = new();
    private Func<IReadOnlyList<IConsoleLog>> logs = static () => [];
    private Button[] tabButtons = [];
    private RectTransform[] pages = [];
    private SceneObject? panel;
    private RectTransform logListContent = null!;
    private RectTransform logTextContent = null!;
    private Text logText = null!;
    private Text systemLabel = null!;
    private OptionsPage optionsPage = null!;
    private int selectedLog;
    private int shownLogVersion = -1;
    private IConsoleLog? shownLog;
    private int listedLogCount = -1;
    private float systemElapsed;
    private int systemFrames;

    /// <summary>The floating button that opens the console.</summary>
    public Button TriggerButton { get; private set; } = null!;

    /// <summary>The panel's close button; null until the panel is first made.</summary>
    public Button? CloseButton { get; private set; }

    public bool IsOpen => panel is { IsDestroyed: false, ActiveSelf: true };

    public DevConsoleTab CurrentTab { get; private set; }

    /// <summary>The selected log's text as shown (its end, for a very long log).</summary>
    public string ShownLogText => logText?.Value ?? "";

    /// <summary>The buttons and controls of the options page, once built.</summary>
    public OptionsPage? Options => panel == null ? null : optionsPage;

    /// <summary>The tab buttons in <see cref="DevConsoleTab"/> order; empty until the panel is first made.</summary>
    public IReadOnlyList<Button> TabButtons => tabButtons;

    /// <summary>The buttons of the log page, one per log in list order.</summary>
    public IReadOnlyList<Button> LogButtons => logButtons;

    public string SystemText => systemLabel?.Value ?? "";

    public void Open(DevConsoleTab tab = DevConsoleTab.Logs)
    {
        if (panel == null) BuildPanel();
        panel!.SetActive(true);
        TriggerButton.SceneObject.SetActive(false);
        SelectTab(tab);
    }

    public void Close()
    {
        panel?.SetActive(false);
        TriggerButton.SceneObject.SetActive(true);
    }

    public void SelectTab(DevConsoleTab tab)
    {
        CurrentTab = tab;
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SceneObject.SetActive(i == (int)tab);
            tabButtons[i].TargetGraphic!.Color = i == (int)tab ? ConsoleUi.Selected : ConsoleUi.Control;
        }
        if (tab == DevConsoleTab.System) ShowSystem();
    }

    /// <summary>Shows the log at <paramref name="index"/> of the log list.</summary>
    public void SelectLog(int index)
    {
        selectedLog = index;
        shownLogVersion = -1;
    }

    internal void Build(Func<IReadOnlyList<IConsoleLog>> logSource)
    {
        logs = logSource;
        var canvas = NewCanvas("Trigger Canvas", DevConsole.SortingOrder);
        // The container's rectangle (which the game may resize) sets the tab's length along the edge;
        // the tab itself is slim and flush with the right edge, a little below the middle, where no
        // screen puts a control, a text or the play, and well away from the left edge where the log
        // viewer's swipe begins. A target on the screen's edge is easy to hit however slim it is.
        var container = RectTransform.Create(DevConsole.TriggerObjectName, canvas.Transform);
        container.AnchorMin = container.AnchorMax = new Vector2(1, TriggerHeight);
        container.Pivot = new Vector2(1, 0.5f);
        container.SizeDelta = new Vector2(48, 48);
        container.AnchoredPosition = Vector2.Zero;
        TriggerButton = ConsoleUi.Button("Trigger", container.Transform, "D\ne\nv", 11);
        TriggerButton.TargetGraphic!.Color = ConsoleUi.Control with { A = 0.85f };
        var tab = TriggerButton.RectTransform;
        tab.AnchorMin = new Vector2(1, 0);
        tab.AnchorMax = Vector2.One;
        tab.Pivot = new Vector2(1, 0.5f);
        tab.SizeDelta = new Vector2(TriggerWidth, 0);
        tab.AnchoredPosition = Vector2.Zero;
        TriggerButton.GetComponentInChildren<Text>()!.RectTransform.Stretch();
        TriggerButton.OnClick.Subscribe(this, static (_, view) => view.Open(view.CurrentTab)).AddTo(this);
    }

    protected override void Update()
    {
        foreach (var scaler in dpScalers) PlatformUi.Follow(scaler);
        if (!IsOpen) return;
        switch (CurrentTab)
        {
            case DevConsoleTab.Logs:
                RefreshLogs();
                break;
            case DevConsoleTab.Options:
                optionsPage.Refresh();
                break;
            case DevConsoleTab.System:
                systemElapsed += Time.UnscaledDeltaTime;
                systemFrames++;
                if (systemElapsed >= SystemRefreshSeconds) ShowSystem();
                break;
        }
    }

    private Canvas NewCanvas(string name, int sortingOrder)
    {
        var o = new SceneObject(name, Transform);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        PlatformUi.Follow(scaler);
        dpScalers.Add(scaler);
        return canvas;
    }

    private void BuildPanel()
    {
        var canvas = NewCanvas("Console Canvas", DevConsole.SortingOrder + 1);
        panel = canvas.SceneObject;
        // the panel takes every press: nothing under it reacts while it is open
        var background = UiFactory.CreateImage("Background", canvas.Transform, ConsoleUi.Panel);
        background.RectTransform.Stretch();

        var bar = RectTransform.Create("Tabs", background.Transform);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, TabBarHeight);
        var names = Enum.GetNames<DevConsoleTab>();
        tabButtons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var tab = (DevConsoleTab)i;
            tabButtons[i] = ConsoleUi.Button(names[i], bar.Transform, names[i]);
            ConsoleUi.Span(tabButtons[i].RectTransform, i * 0.25f, (i + 1) * 0.25f, 3);
            tabButtons[i].RectTransform.OffsetMin = new Vector2(3, 4);
            tabButtons[i].OnClick.Subscribe(this, (_, view) => view.SelectTab(tab)).AddTo(this);
        }
        CloseButton = ConsoleUi.Button("Close", bar.Transform, "Close");
        ConsoleUi.Span(CloseButton.RectTransform, 0.75f, 1f, 3);
        CloseButton.RectTransform.OffsetMin = new Vector2(3, 4);
        CloseButton.OnClick.Subscribe(this, static (_, view) => view.Close()).AddTo(this);

        pages = new RectTransform[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            pages[i] = RectTransform.Create(names[i] + " Page", background.Transform);
            pages[i].Stretch(new Vector2(4, 4), new Vector2(-4, -TabBarHeight - 4));
        }
        BuildLogPage(pages[(int)DevConsoleTab.Logs]);
        optionsPage = new OptionsPage(pages[(int)DevConsoleTab.Options], this);
        systemLabel = ConsoleUi.Text("System Info", pages[(int)DevConsoleTab.System].Transform, "", 15, TextAnchor.UpperLeft);
        systemLabel.RectTransform.Stretch(new Vector2(8, 8), new Vector2(-8, -8));
    }

    private void BuildLogPage(RectTransform page)
    {
        var list = ConsoleUi.ScrollView("Log List", page.Transform, out logListContent, 4);
        list.Viewport.AnchorMin = Vector2.Zero;
        list.Viewport.AnchorMax = new Vector2(0, 1);
        list.Viewport.Pivot = new Vector2(0, 0.5f);
        list.Viewport.SizeDelta = new Vector2(LogListWidth, 0);
        list.Viewport.AnchoredPosition = Vector2.Zero;

        var text = ConsoleUi.ScrollView("Log Text", page.Transform, out logTextContent, 0);
        text.Viewport.Stretch(new Vector2(LogListWidth + 4, 0), Vector2.Zero);
        logText = ConsoleUi.Text("Text", logTextContent.Transform, "", 12, TextAnchor.UpperLeft);
        logText.RectTransform.SizeDelta = new Vector2(0, 0);
    }

    private void RefreshLogs()
    {
        var all = logs();
        if (all.Count != listedLogCount) ListLogs(all);
        var log = selectedLog < all.Count ? all[selectedLog] : null;
        if (ReferenceEquals(log, shownLog) && (log == null || log.Version == shownLogVersion)) return;
        shownLog = log;
        shownLogVersion = log?.Version ?? -1;
        var page = log?.Text ?? "";
        logText.Value = page.Length > MaxShownCharacters ? "…" + page[^MaxShownCharacters..] : page;
        // the text's own height, so the view scrolls over all of it
        var width = logTextContent.Rect.Width - 12;
        logText.RectTransform.SizeDelta = new Vector2(0, logText.PreferredHeight(MathF.Max(1, width)) + 8);
        for (var i = 0; i < logButtons.Count; i++) logButtons[i].TargetGraphic!.Color = i == selectedLog ? ConsoleUi.Selected : ConsoleUi.Control;
    }

    private void ListLogs(IReadOnlyList<IConsoleLog> all)
    {
        listedLogCount = all.Count;
        for (var i = logButtons.Count; i < all.Count; i++)
        {
            var index = i;
            var button = ConsoleUi.Button("Log " + all[i].Name, logListContent.Transform, all[i].Name, 13);
            button.RectTransform.SizeDelta = new Vector2(0, ConsoleUi.RowHeight);
            button.OnClick.Subscribe(this, (_, view) => view.SelectLog(index)).AddTo(this);
            logButtons.Add(button);
        }
        shownLogVersion = -1;
        shownLog = null;
    }

    private static string Whole(float pixels) => pixels.ToString("0", CultureInfo.InvariantCulture);

    private void ShowSystem()
    {
        var device = Device.Current;
        var frameMs = systemFrames > 0 ? systemElapsed / systemFrames * 1000f : Time.UnscaledDeltaTime * 1000f;
        var safe = Screen.SafeArea;
        systemText.Clear()
            .Append("Device profile: ").Append(device.Name).Append('\n')
            .Append("Model: ").Append(SystemInfo.DeviceModel).Append('\n')
            .Append("OS: ").Append(SystemInfo.OperatingSystem).Append('\n')
            .Append("GPU: ").Append(SystemInfo.GraphicsDeviceName).Append('\n')
            .Append("Screen: ").Append(Screen.Width).Append(" x ").Append(Screen.Height).Append(", ").Append(Screen.Dpi.ToString("0", CultureInfo.InvariantCulture)).Append(" dpi\n")
            .Append("Safe area: ").Append(Whole(safe.X)).Append(", ").Append(Whole(safe.Y)).Append(", ").Append(Whole(safe.Width)).Append(" x ").Append(Whole(safe.Height)).Append('\n')
            .Append("Version: ").Append(Application.Version).Append('\n')
            .Append("Frame time: ").Append(frameMs.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
        systemLabel.Value = systemText.ToString();
        systemElapsed = 0;
        systemFrames = 0;
    }
}
