using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The immediate-mode GUI for developer tools, called from components' <c>OnGui</c> once a frame.
/// Rectangles are in device pixels with the origin at the top left of the screen. Each call
/// records what to draw this frame (the window draws it over everything) and answers at once from
/// this frame's input: <see cref="Button"/> returns true in the frame a press that began on it is
/// released over it. Windows draw above other controls and take the touches that land on them.
/// </summary>
public static class Gui
{
    private static readonly List<GuiCommand> baseCommands = [];
    private static readonly List<GuiCommand> windowCommands = [];
    private static readonly List<GuiCommand> frameCommands = [];
    private static readonly List<(Vector2 Offset, Rect Clip)> groups = [];
    private static readonly List<ScrollState> scrolls = [];
    private static readonly List<(int Id, Rect Rect)> windows = [];
    private static readonly List<(int Id, Rect Rect)> lastWindows = [];
    private static List<Rect> blockers = [];
    private static List<Rect> lastBlockers = [];
    private static List<GuiCommand> current = baseCommands;
    private static Vector2 offset;
    private static Rect clip;
    private static Vector2 mouse;
    private static bool pressed;
    private static bool released;
    private static bool held;
    private static int nextId;
    private static int hotControl;
    private static int keyboardControl;
    private static bool keyboardSeen;
    private static int currentWindow = -1;
    private static int pointerWindow = -1;
    private static Rect currentWindowRect;
    private static Vector2 dragStartMouse;
    private static Vector2 dragStartValue;

    public static GuiSkin Skin { get; set; } = new();

    /// <summary>Multiplies every colour drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>While false, controls draw dimmed and take no input.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The pointer (finger 0, or the hovering mouse) in GUI coordinates.</summary>
    public static Vector2 MousePosition => mouse;

    /// <summary>What to draw this frame, in order: ordinary controls, then windows in the order they were called.</summary>
    internal static IReadOnlyList<GuiCommand> Commands => frameCommands;

    /// <summary>The client area of the scroll view begun last, in absolute GUI coordinates.</summary>
    internal static Rect LastScrollClient { get; private set; }

    public static void Label(Rect position, string text, GuiStyle? style = null) =>
        DrawText(Abs(position), text, style ?? Skin.Label);

    public static void Box(Rect position, string text, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        var abs = Abs(position);
        Block(abs);
        Fill(abs, style.Background);
        DrawText(abs, text, style);
    }

    /// <summary>Draws a button; true in the frame a press that began on it is released over it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        var id = ++nextId;
        var abs = Abs(position);
        Block(abs);
        var over = Over(abs);
        if (pressed && over && hotControl == 0) hotControl = id;
        var active = hotControl == id;
        Fill(abs, Background(style, active, over && (hotControl == 0 || active)));
        DrawText(abs, text, style);
        return released && active && over;
    }

    /// <summary>Draws a toggle; returns the value, flipped in the frame a press on it is released over it.</summary>
    public static bool Toggle(Rect position, bool value, string text, GuiStyle? style = null)
    {
        style ??= Skin.Toggle;
        var id = ++nextId;
        var abs = Abs(position);
        Block(abs);
        var over = Over(abs);
        if (pressed && over && hotControl == 0) hotControl = id;
        var active = hotControl == id;
        if (released && active && over) value = !value;
        var side = MathF.Min(abs.Height, style.FontSize * 1.2f);
        var box = new Rect(abs.X, abs.Y + (abs.Height - side) / 2, side, side);
        Fill(box, Background(style, active, over && (hotControl == 0 || active)));
        if (value) Fill(Inset(box, side * 0.22f), Skin.Accent);
        DrawText(new Rect(box.XMax, abs.Y, MathF.Max(0, abs.Width - side), abs.Height), text, style);
        return value;
    }

    /// <summary>A one-line text entry: pressing it focuses it, typing edits it, Enter or a press elsewhere ends the edit.</summary>
    public static string TextField(Rect position, string text, int maxLength = 0, GuiStyle? style = null)
    {
        style ??= Skin.TextField;
        var id = ++nextId;
        var abs = Abs(position);
        Block(abs);
        var over = Over(abs);
        if (pressed)
        {
            if (over && hotControl == 0)
            {
                hotControl = id;
                keyboardControl = id;
                EventSystem.SetSelected(null); // a canvas field stops taking the keys
            }
            else if (keyboardControl == id) keyboardControl = 0;
        }
        var focused = keyboardControl == id;
        if (focused && Enabled)
        {
            keyboardSeen = true;
            text = Edit(text, maxLength);
        }
        Fill(abs, Background(style, focused, over && hotControl == 0));
        PushGroup(abs, offset);
        DrawText(abs, text, style);
        if (focused && Time.UnscaledTime % 1f < 0.5f)
        {
            var content = Inset(abs, style.Padding);
            var width = TextLayout.Measure(text, style.TextSettings(Color), 0).X;
            var height = style.FontSize * 1.1f;
            Fill(new Rect(MathF.Min(content.X + width, content.XMax - 2), content.Y + (content.Height - height) / 2, 2, height), Skin.Accent);
        }
        PopGroup();
        return text;
    }

    /// <summary>A horizontal slider: pressing or dragging sets the value between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float HorizontalSlider(Rect position, float value, float min, float max)
    {
        var id = ++nextId;
        var abs = Abs(position);
        Block(abs);
        var over = Over(abs);
        if (pressed && over && hotControl == 0) hotControl = id;
        var active = hotControl == id;
        var thumbWidth = MathF.Min(Skin.SliderThumbWidth, abs.Width);
        var travel = abs.Width - thumbWidth;
        if (active && held && travel > 0)
            value = min + (max - min) * Math.Clamp((mouse.X - abs.X - thumbWidth / 2) / travel, 0f, 1f);
        var t = max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        var trackHeight = MathF.Max(4, abs.Height * 0.3f);
        Fill(new Rect(abs.X, abs.Y + (abs.Height - trackHeight) / 2, abs.Width, trackHeight), Skin.Track.Background);
        Fill(new Rect(abs.X + t * travel, abs.Y, thumbWidth, abs.Height), Background(Skin.Thumb, active, over && hotControl == 0));
        return value;
    }

    /// <summary>
    /// Begins a scrolled area: <paramref name="viewRect"/> is the size of the content, drawn offset by the
    /// scroll position and clipped to <paramref name="position"/>. Dragging the content or the scroll bars scrolls.
    /// Returns the (clamped) scroll position; close with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var id = ++nextId;
        var verticalBarId = ++nextId;
        var horizontalBarId = ++nextId;
        var abs = Abs(position);
        Block(abs);
        var bar = Skin.ScrollbarWidth;
        var showVertical = alwaysShowVertical || viewRect.Height > abs.Height;
        var showHorizontal = alwaysShowHorizontal || viewRect.Width > abs.Width - (showVertical ? bar : 0);
        if (showHorizontal && !showVertical && viewRect.Height > abs.Height - bar) showVertical = true;
        var client = new Rect(abs.X, abs.Y, MathF.Max(0, abs.Width - (showVertical ? bar : 0)), MathF.Max(0, abs.Height - (showHorizontal ? bar : 0)));
        var maxScroll = new Vector2(MathF.Max(0, viewRect.Width - client.Width), MathF.Max(0, viewRect.Height - client.Height));
        var scroll = scrollPosition;
        var verticalBar = new Rect(client.XMax, abs.Y, bar, client.Height);
        var horizontalBar = new Rect(abs.X, client.YMax, client.Width, bar);
        if (held && hotControl == id) scroll = dragStartValue - (mouse - dragStartMouse);
        if (showVertical) scroll.Y = BarDrag(verticalBarId, verticalBar, scroll.Y, maxScroll.Y, vertical: true, client.Height, viewRect.Height);
        if (showHorizontal) scroll.X = BarDrag(horizontalBarId, horizontalBar, scroll.X, maxScroll.X, vertical: false, client.Width, viewRect.Width);
        scroll = Vector2.Clamp(scroll, Vector2.Zero, maxScroll);
        scrolls.Add(new ScrollState(id, verticalBarId, horizontalBarId, client, verticalBar, horizontalBar, showVertical, showHorizontal, scroll, maxScroll, viewRect.Size));
        LastScrollClient = client;
        PushGroup(client, client.Position - viewRect.Position - scroll);
        return scroll;
    }

    public static void EndScrollView()
    {
        if (scrolls.Count == 0) throw new InvalidOperationException("EndScrollView without a matching BeginScrollView.");
        var s = scrolls[^1];
        scrolls.RemoveAt(scrolls.Count - 1);
        PopGroup();
        // a press on the content that no control inside took drags the content
        if (pressed && hotControl == 0 && Over(s.Client))
        {
            hotControl = s.Id;
            dragStartMouse = mouse;
            dragStartValue = s.Scroll;
        }
        if (s.ShowVertical) DrawBar(s.VerticalBarId, s.VerticalBar, s.Scroll.Y, s.MaxScroll.Y, vertical: true, s.Client.Height, s.Content.Y);
        if (s.ShowHorizontal) DrawBar(s.HorizontalBarId, s.HorizontalBar, s.Scroll.X, s.MaxScroll.X, vertical: false, s.Client.Width, s.Content.X);
    }

    /// <summary>Offsets and clips the controls inside to <paramref name="position"/>; close with <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect position)
    {
        var abs = Abs(position);
        PushGroup(abs, abs.Position);
    }

    public static void EndGroup() => PopGroup();

    /// <summary>
    /// A window at <paramref name="clientRect"/> (screen GUI coordinates) with a title bar; its contents
    /// come from <paramref name="windowFunction"/>, in coordinates from the window's top left. Returns the
    /// window's rectangle, moved when <see cref="DragWindow()"/> inside the function was dragged.
    /// Keep the function in a field: a method group converted on every call allocates.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> windowFunction, string title, GuiStyle? style = null)
    {
        style ??= Skin.Window;
        if (currentWindow >= 0) throw new InvalidOperationException("Windows cannot be nested.");
        var previousCommands = current;
        var previousGroups = groups.Count;
        windows.Add((id, clientRect));
        blockers.Add(clientRect);
        current = windowCommands;
        currentWindow = id;
        currentWindowRect = clientRect;
        PushGroup(clientRect, clientRect.Position, fromScreen: true);
        var titleHeight = MathF.Min(Skin.WindowTitleHeight, clientRect.Height);
        var titleBar = new Rect(clientRect.X, clientRect.Y, clientRect.Width, titleHeight);
        Fill(clientRect, style.Background);
        Fill(titleBar, style.ActiveBackground * new Color(0.7f, 0.7f, 0.7f));
        DrawText(titleBar, title, style);
        var pad = style.Padding;
        GuiLayout.BeginWindow(new Rect(pad, titleHeight + pad, MathF.Max(0, clientRect.Width - 2 * pad), MathF.Max(0, clientRect.Height - titleHeight - 2 * pad)));
        try { windowFunction(id); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            GuiLayout.EndWindow();
            while (groups.Count > previousGroups) PopGroup();
            current = previousCommands;
            currentWindow = -1;
        }
        return currentWindowRect;
    }

    /// <summary>Inside a window function: pressing and dragging <paramref name="position"/> (window coordinates) moves the window.</summary>
    public static void DragWindow(Rect position)
    {
        if (currentWindow < 0) throw new InvalidOperationException("DragWindow is only valid inside a window function.");
        var id = ++nextId;
        if (pressed && hotControl == 0 && Over(Abs(position)))
        {
            hotControl = id;
            dragStartMouse = mouse;
            dragStartValue = currentWindowRect.Position;
        }
        if (hotControl == id && held)
        {
            var p = dragStartValue + (mouse - dragStartMouse);
            currentWindowRect = currentWindowRect with { X = p.X, Y = p.Y };
        }
    }

    /// <summary>Inside a window function: the title bar drags the window.</summary>
    public static void DragWindow() => DragWindow(new Rect(0, 0, currentWindowRect.Width, Skin.WindowTitleHeight));

    /// <summary>True when a device-pixel point (origin bottom left) lies on a control, box or window drawn last frame.</summary>
    internal static bool IsOverGui(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X, Screen.Height - screenPoint.Y);
        foreach (var r in lastBlockers)
            if (r.Contains(p)) return true;
        return false;
    }

    /// <summary>The frame's GUI pass: reads the pointer, calls every OnGui, and gathers the commands.</summary>
    internal static void RunFrame()
    {
        BeginFrame();
        try { Runtime.RunGuis(); }
        finally { EndFrame(); }
    }

    private static void BeginFrame()
    {
        blockers.Clear();
        lastWindows.Clear();
        lastWindows.AddRange(windows);
        windows.Clear();
        baseCommands.Clear();
        windowCommands.Clear();
        frameCommands.Clear();
        groups.Clear();
        scrolls.Clear();
        current = baseCommands;
        offset = Vector2.Zero;
        clip = ScreenRect();
        nextId = 0;
        keyboardSeen = false;
        currentWindow = -1;
        pressed = released = held = false;
        var touches = Input.Touches;
        var position = Input.MousePosition;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != 0) continue;
            position = touches[i].Position;
            pressed = touches[i].Phase == TouchPhase.Began;
            released = touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !released;
        }
        mouse = new Vector2(position.X, Screen.Height - position.Y);
        // a press belongs to the window it began on for as long as it is held
        if (pressed || (!held && !released)) pointerWindow = WindowAt(mouse);
        GuiLayout.BeginFrame();
    }

    private static void EndFrame()
    {
        GuiLayout.EndFrame();
        // what this frame drew takes the touches of the next frame (the event pass runs before the GUI)
        (lastBlockers, blockers) = (blockers, lastBlockers);
        if (released) hotControl = 0;
        if (!keyboardSeen) keyboardControl = 0;
        frameCommands.AddRange(baseCommands);
        frameCommands.AddRange(windowCommands);
    }

    private static int WindowAt(Vector2 p)
    {
        for (var i = lastWindows.Count - 1; i >= 0; i--)
            if (lastWindows[i].Rect.Contains(p)) return lastWindows[i].Id;
        return -1;
    }

    private static string Edit(string text, int maxLength)
    {
        var typed = Input.InputString;
        for (var i = 0; i < typed.Length; i++)
        {
            if (char.IsControl(typed[i]) || (maxLength > 0 && text.Length >= maxLength)) continue;
            text += typed[i];
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }
        if (Input.GetKeyDown(KeyCode.Return)) keyboardControl = 0;
        return text;
    }

    private static float BarDrag(int id, Rect bar, float scroll, float max, bool vertical, float visible, float content)
    {
        if (max <= 0) return scroll;
        var thumb = ThumbLength(bar, vertical, visible, content);
        var track = (vertical ? bar.Height : bar.Width) - thumb;
        var along = vertical ? mouse.Y - bar.Y : mouse.X - bar.X;
        if (pressed && hotControl == 0 && Over(bar))
        {
            hotControl = id;
            var thumbStart = track > 0 ? scroll / max * track : 0;
            // a press beside the thumb jumps it under the pointer first
            if (along < thumbStart || along > thumbStart + thumb) scroll = track > 0 ? Math.Clamp((along - thumb / 2) / track, 0f, 1f) * max : 0;
            dragStartMouse = mouse;
            dragStartValue = new Vector2(scroll);
        }
        else if (hotControl == id && held && track > 0)
        {
            var moved = vertical ? mouse.Y - dragStartMouse.Y : mouse.X - dragStartMouse.X;
            scroll = dragStartValue.X + moved / track * max;
        }
        return scroll;
    }

    private static void DrawBar(int id, Rect bar, float scroll, float max, bool vertical, float visible, float content)
    {
        Fill(bar, Skin.Track.Background);
        var thumb = ThumbLength(bar, vertical, visible, content);
        var track = (vertical ? bar.Height : bar.Width) - thumb;
        var start = max > 0 && track > 0 ? scroll / max * track : 0;
        var thumbRect = vertical ? new Rect(bar.X, bar.Y + start, bar.Width, thumb) : new Rect(bar.X + start, bar.Y, thumb, bar.Height);
        Fill(thumbRect, Background(Skin.Thumb, hotControl == id, Over(thumbRect) && hotControl == 0));
    }

    private static float ThumbLength(Rect bar, bool vertical, float visible, float content)
    {
        var length = vertical ? bar.Height : bar.Width;
        var share = content > 0 ? Math.Clamp(visible / content, 0f, 1f) : 1f;
        return MathF.Min(length, MathF.Max(Skin.ScrollbarWidth * 2, length * share));
    }

    private static bool Over(Rect abs) =>
        Enabled && currentWindow == pointerWindow && abs.Contains(mouse) && clip.Contains(mouse);

    private static Color Background(GuiStyle style, bool active, bool hover) =>
        active ? style.ActiveBackground : hover ? style.HoverBackground : style.Background;

    private static Color Tint => Enabled ? Color : Color * new Color(1, 1, 1, 0.5f);

    private static void Fill(Rect abs, Color color)
    {
        if (color.A <= 0 || abs.Width <= 0 || abs.Height <= 0) return;
        current.Add(new GuiCommand(GuiCommandKind.Fill, abs, color * Tint));
    }

    private static void DrawText(Rect abs, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        current.Add(new GuiCommand(GuiCommandKind.Text, Inset(abs, style.Padding), Color.White, text, style.TextSettings(Tint)));
    }

    /// <summary>Marks a rectangle (clipped) as taking touches away from canvases and the game.</summary>
    private static void Block(Rect abs)
    {
        var r = Intersect(abs, clip);
        if (r.Width > 0 && r.Height > 0) blockers.Add(r);
    }

    /// <summary>Saves the offset and clip, then offsets later controls and clips them to <paramref name="abs"/> (within the current clip, or the screen).</summary>
    private static void PushGroup(Rect abs, Vector2 newOffset, bool fromScreen = false)
    {
        groups.Add((offset, clip));
        offset = newOffset;
        clip = Intersect(fromScreen ? ScreenRect() : clip, abs);
        current.Add(new GuiCommand(GuiCommandKind.PushClip, clip, default));
    }

    private static void PopGroup()
    {
        if (groups.Count == 0) throw new InvalidOperationException("EndGroup without a matching BeginGroup.");
        (offset, clip) = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        current.Add(new GuiCommand(GuiCommandKind.PopClip, clip, default));
    }

    private static Rect Abs(Rect r) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    private static Rect ScreenRect() => new(0, 0, Screen.Width, Screen.Height);

    internal static Rect Inset(Rect r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    internal static void Reset()
    {
        baseCommands.Clear();
        windowCommands.Clear();
        frameCommands.Clear();
        groups.Clear();
        scrolls.Clear();
        windows.Clear();
        lastWindows.Clear();
        blockers.Clear();
        lastBlockers.Clear();
        current = baseCommands;
        hotControl = keyboardControl = nextId = 0;
        currentWindow = pointerWindow = -1;
        pressed = released = held = false;
        Skin = new GuiSkin();
        Color = Color.White;
        Enabled = true;
        GuiLayout.Reset();
    }

    private readonly record struct ScrollState(
        int Id, int VerticalBarId, int HorizontalBarId, Rect Client, Rect VerticalBar, Rect HorizontalBar,
        bool ShowVertical, bool ShowHorizontal, Vector2 Scroll, Vector2 MaxScroll, Vector2 Content);
}
