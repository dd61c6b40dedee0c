using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads;

namespace Nimbo;

/// <summary>
/// The on-screen viewer of the named logs, drawn with the immediate-mode GUI. Hidden until one
/// press begins within 100 pixels of the left edge and reaches within 100 pixels of the right
/// edge; it then fills the safe area above the banner strip, on a backdrop, with the log names on the
/// left and the selected log's page on the right, and "Reset" (empties every log) and "Close" in the
/// lower right corner (see <see cref="LogViewerLayout"/>).
/// Made on the main thread by the first log that registers; logs made on worker threads join it
/// from <see cref="NimboDebug.ShownLogs"/> in its next frame.
/// </summary>
public sealed class LogViewer : SingletonComponent<LogViewer>
{
    private readonly EdgeSwipe swipe = new();
    private readonly List<NimboDebug> debugList = [];
    // a copy: the skin's box style is shared by every other box on screen
    private readonly GuiStyle pageStyle = Gui.Skin.Box.Clone();
    // the game goes on under the viewer: the text needs a ground of its own to be read
    private readonly GuiStyle backdropStyle = Gui.Skin.Box.Clone();
    private bool isShowLog;
    private Vector2 scrollPosA;
    private Vector2 scrollPosB;
    private NimboDebug? showLog;
    private string page = "";
    private int pageVersion = -1;
    private NimboDebug? pageLog;
    private int syncedShownLogs;

    public LogViewer()
    {
        pageStyle.Alignment = TextAnchor.MiddleLeft;
        backdropStyle.Background = backdropStyle.HoverBackground = backdropStyle.ActiveBackground = new Color(0.04f, 0.05f, 0.08f, 0.9f);
    }

    /// <summary>The current press began near the left edge and has not let go.</summary>
    public bool IsLeftOver => swipe.IsArmed;

    public bool IsShowLog => isShowLog;

    /// <summary>The registered logs, in registration order.</summary>
    public IReadOnlyList<NimboDebug> DebugList => debugList;

    /// <summary>The log whose page is shown, or null.</summary>
    public NimboDebug? ShowLog => showLog;

    /// <summary>Where the viewer draws on the current screen, with the banner as it is now.</summary>
    public static LogViewerLayout Layout =>
        LogViewerLayout.For(Screen.SafeArea, Screen.Height, AdMediation.IsBannerVisible ? AdMediation.BannerHeight : 0, Gui.Skin);

    /// <summary>Registers a log (once); the one named "BasicLog" becomes the shown log.</summary>
    public void Add(NimboDebug debug)
    {
        ArgumentNullException.ThrowIfNull(debug);
        if (debugList.Contains(debug)) return;
        debugList.Add(debug);
        if (debug.LogName == NimboDebug.BasicLogName) showLog = debug;
    }

    /// <summary>Closes the viewer and forgets a half-done opening swipe.</summary>
    public void Reset()
    {
        isShowLog = false;
        swipe.Reset();
    }

    /// <summary>Empties every registered log; the names stay listed.</summary>
    public void ClearAll()
    {
        foreach (var log in debugList) log.Clear();
    }

    protected override void Update()
    {
        var shown = NimboDebug.ShownLogs;
        for (; syncedShownLogs < shown.Count; syncedShownLogs++) Add(shown[syncedShownLogs]);
        if (!isShowLog && swipe.StepFromInput()) isShowLog = true;
    }

    protected override void OnGui()
    {
        if (!isShowLog) return;
        var layout = Layout;
        var area = layout.Area;
        Gui.Box(area, "", backdropStyle);
        GuiLayout.BeginArea(area);
        GuiLayout.BeginHorizontal(GuiLayout.Height(area.Height));
        scrollPosA = GuiLayout.BeginScrollView(scrollPosA, GuiLayout.Width(layout.NamesWidth));
        foreach (var log in debugList)
            if (GuiLayout.Button(log.LogName, GuiLayout.Width(LogViewerLayout.NameWidth), GuiLayout.Height(LogViewerLayout.NameHeight))) showLog = log;
        GuiLayout.EndScrollView();
        scrollPosB = GuiLayout.BeginScrollView(scrollPosB, GuiLayout.Width(layout.Page.Width), GuiLayout.Height(layout.Page.Height));
        if (showLog != null) GuiLayout.Box(Page(showLog), pageStyle, GuiLayout.Width(layout.PageBoxWidth));
        GuiLayout.EndScrollView();
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
        if (Gui.Button(layout.Reset, "Reset")) ClearAll();
        if (Gui.Button(layout.Close, "Close")) Reset();
    }

    /// <summary>The log's page, built again only when the log has changed.</summary>
    private string Page(NimboDebug log)
    {
        if (!ReferenceEquals(log, pageLog) || log.Version != pageVersion)
        {
            pageLog = log;
            pageVersion = log.Version;
            page = log.Output;
        }
        return page;
    }
}
