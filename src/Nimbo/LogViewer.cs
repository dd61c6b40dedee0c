using System.Numerics;
using Engine;
using Engine.UI;

namespace Nimbo;

/// <summary>
/// The on-screen viewer of the named logs, drawn with the immediate-mode GUI. Hidden until one
/// press begins within 100 pixels of the left edge and reaches within 100 pixels of the right
/// edge; it then fills the safe area with the log names on the left and the selected log's page on
/// the right, with "Reset" (empties every log) and "Close" in the lower right corner.
/// Made on the main thread by the first log that registers; logs made on worker threads join it
/// from <see cref="NimboDebug.ShownLogs"/> in its next frame.
/// </summary>
public sealed class LogViewer : SingletonComponent<LogViewer>
{
    private const float NameWidth = 150f;
    private const float NameHeight = 80f;
    private const float CornerButtonWidth = 78f;
    private const float CornerButtonHeight = 38f;

    private readonly EdgeSwipe swipe = new();
    private readonly List<NimboDebug> debugList = [];
    // a copy: the skin's box style is shared by every other box on screen
    private readonly GuiStyle pageStyle = Gui.Skin.Box.Clone();
    private bool isShowLog;
    private Vector2 scrollPosA;
    private Vector2 scrollPosB;
    private NimboDebug? showLog;
    private string page = "";
    private int pageVersion = -1;
    private NimboDebug? pageLog;
    private int syncedShownLogs;

    public LogViewer() => pageStyle.Alignment = TextAnchor.MiddleLeft;

    /// <summary>The current press began near the left edge and has not let go.</summary>
    public bool IsLeftOver => swipe.IsArmed;

    public bool IsShowLog => isShowLog;

    /// <summary>The registered logs, in registration order.</summary>
    public IReadOnlyList<NimboDebug> DebugList => debugList;

    /// <summary>The log whose page is shown, or null.</summary>
    public NimboDebug? ShowLog => showLog;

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
        var safe = Screen.SafeArea;
        // GUI coordinates run from the top left; the safe area keeps the notch and the home bar clear
        var area = new Rect(safe.X, Screen.Height - safe.YMax, safe.Width, safe.Height);
        GuiLayout.BeginArea(area);
        GuiLayout.BeginHorizontal(GuiLayout.Height(area.Height));
        scrollPosA = GuiLayout.BeginScrollView(scrollPosA, GuiLayout.Width(NameWidth + Gui.Skin.ScrollbarWidth + 4));
        foreach (var log in debugList)
            if (GuiLayout.Button(log.LogName, GuiLayout.Width(NameWidth), GuiLayout.Height(NameHeight))) showLog = log;
        GuiLayout.EndScrollView();
        // the page stops above the corner buttons, so a press on them is theirs and not the page's drag
        scrollPosB = GuiLayout.BeginScrollView(scrollPosB, GuiLayout.Height(MathF.Max(0, area.Height - 2 * CornerButtonHeight - 8)));
        if (showLog != null) GuiLayout.Box(Page(showLog), pageStyle, GuiLayout.Width(area.Width - 140));
        GuiLayout.EndScrollView();
        GuiLayout.EndHorizontal();
        GuiLayout.EndArea();
        if (Gui.Button(new Rect(area.XMax - 80, area.YMax - 80, CornerButtonWidth, CornerButtonHeight), "Reset")) ClearAll();
        if (Gui.Button(new Rect(area.XMax - 80, area.YMax - 40, CornerButtonWidth, CornerButtonHeight), "Close")) Reset();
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
