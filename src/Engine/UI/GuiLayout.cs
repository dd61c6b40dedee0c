/*
 * Turns a sequence of control calls into rectangles by keeping a stack of open groups, whose
 * innermost entry decides where the next control goes. A control method measures its content,
 * Place reads and advances the top group's cursor, and Gui then draws and handles input in the
 * resulting rectangle. Begin and End calls must nest, because closing a group checks its kind and,
 * for rows and columns, moves the parent on by the size the group held. Scroll views carry their
 * content size from one frame to the next by call order, so BeginFrame must restart the count
 * before any layout. The state is static and unlocked, so calls belong on one thread.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Automatic placement for the immediate-mode GUI: controls follow each other down a vertical
/// group (the screen, an area or a window by default) or across a horizontal one, sized to their
/// text unless given a width or height. In vertical groups controls stretch to the group's width.
/// Groups size themselves to what they hold; scroll views use the content size of the last frame.
/// </summary>
public static class GuiLayout
{
    private static readonly List<Group> stack = [];
    /// <summary>
    /// Closed groups wait here for reuse. Their fields stay readable until the next Push, which may
    /// hand out the same object.
    /// </summary>
    private static readonly List<Group> pool = [];
    /// <summary>
    /// Content size of each scroll view, indexed by its order of appearance in the frame. It
    /// outlives the frame, so views should open in the same order every time or they read another
    /// view's size.
    /// </summary>
    private static readonly List<Vector2> scrollContent = [];
    private static int scrollOrdinal;

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.OptionKind.Width, width);

    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.OptionKind.Height, height);

    /// <summary>
    /// The flag travels as 1 or 0, so an explicit false stays distinct from an absent option, for
    /// which Find returns null.
    /// </summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.OptionKind.ExpandWidth, expand ? 1 : 0);

    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.OptionKind.ExpandHeight, expand ? 1 : 0);

    public static void Label(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Label(TextRect(text, Gui.Skin.Label, options), text);

    public static void Box(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Box(TextRect(text, Gui.Skin.Box, options), text);

    /// <summary>A box drawn and sized with <paramref name="style"/> instead of the skin's box style.</summary>
    public static void Box(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Box(TextRect(text, style, options), text, style);

    public static bool Button(string text, params ReadOnlySpan<GuiLayoutOption> options) =>
        Gui.Button(TextRect(text, Gui.Skin.Button, options), text);

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = Gui.Skin.Toggle;
        var box = style.FontSize * 1.2f;
        // With the default font size 24 and padding 6 the box is 28.8 wide, so the control needs
        // the text width plus 40.8.
        var size = TextLayout.Measure(text, style.TextSettings(Color.White), 0) + new Vector2(2 * style.Padding + box, 2 * style.Padding);
        return Gui.Toggle(Place(new Vector2(size.X, MathF.Max(size.Y, box)), options, expandWidth: true), value, text);
    }

    public static string TextField(string text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, 0, options);

    public static string TextField(string text, int maxLength, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = Gui.Skin.TextField;
        var height = FontMetrics.Current.LineHeight(style.FontSize) + 2 * style.Padding;
        // The width does not come from the text, so a field in a row keeps its size while the user
        // types: 8 * 24 = 192 by default. In a column it stretches unless an option says
        // otherwise.
        return Gui.TextField(Place(new Vector2(style.FontSize * 8, height), options, expandWidth: true), text, maxLength);
    }

    public static float HorizontalSlider(float value, float min, float max, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var height = MathF.Max(Gui.Skin.SliderThumbWidth, Gui.Skin.Label.FontSize);
        return Gui.HorizontalSlider(Place(new Vector2(Gui.Skin.SliderThumbWidth * 6, height), options, expandWidth: true), value, min, max);
    }

    /// <summary>Leaves <paramref name="pixels"/> of empty space along the current group.</summary>
    public static void Space(float pixels)
    {
        var g = Top();
        g.Cursor += pixels;
        // The space counts towards the group's size even when nothing follows it. After a 30 high
        // control with spacing 4 the cursor is 34, and Space(10) makes both cursor and extent 44.
        g.Grow(g.Vertical ? new Vector2(0, g.Cursor) : new Vector2(g.Cursor, 0));
    }

    /// <summary>A vertical group filling <paramref name="screenRect"/> (current GUI coordinates); close with <see cref="EndArea"/>.</summary>
    public static void BeginArea(Rect screenRect)
    {
        Gui.BeginGroup(screenRect);
        // The layout rectangle starts at zero because Gui.BeginGroup has already been given the
        // area's position. The enclosing layout group's cursor does not move, so an area takes no
        // room in it.
        Push(GroupKind.Area, vertical: true, new Rect(0, 0, screenRect.Width, screenRect.Height));
    }

    public static void EndArea()
    {
        // Popping comes first, so a mismatched call throws before Gui's own group is closed.
        Pop(GroupKind.Area);
        Gui.EndGroup();
    }

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(vertical: false, options);

    public static void EndHorizontal() => EndGroup(vertical: false);

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(vertical: true, options);

    public static void EndVertical() => EndGroup(vertical: true);

    /// <summary>A scroll view sized by the options, or by what it held last frame; close with <see cref="EndScrollView"/>.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var ordinal = scrollOrdinal++;
        while (scrollContent.Count <= ordinal) scrollContent.Add(Vector2.Zero);
        var content = scrollContent[ordinal];
        var parent = Top();
        var bar = Gui.Skin.ScrollbarWidth;
        // an unknown content width (first frame) takes the room there is, so that stretching content has a width to fill
        var wanted = new Vector2(float.PositiveInfinity, content.Y > 0 ? content.Y : bar * 4);
        // down a column it takes at most the room left, so that longer content scrolls
        var room = parent.Rect.Height - parent.Cursor;
        // With 80 left and 500 of content the view becomes 80 high; with 10 left it still gets 36,
        // twice the default bar width. Inside another scroll view the room is infinite and no
        // limit applies.
        if (parent.Vertical && float.IsFinite(room)) wanted.Y = MathF.Min(wanted.Y, MathF.Max(room, bar * 2));
        if (content.X > 0)
        {
            // room for a vertical bar only when the content is taller than the view will be
            var height = Find(options, GuiLayoutOption.OptionKind.Height) ?? (!parent.Vertical && float.IsFinite(parent.Rect.Height) ? parent.Rect.Height : wanted.Y);
            // Content 200 wide and 500 high in a view 80 high asks for 218. In a column this
            // matters only when ExpandWidth(false) is given, since the view otherwise stretches.
            wanted.X = content.X + (content.Y > height ? bar : 0);
        }
        var rect = Place(wanted, options, expandWidth: true, expandHeight: !parent.Vertical);
        var scroll = Gui.BeginScrollView(rect, scrollPosition, new Rect(0, 0, content.X, content.Y));
        var client = Gui.LastScrollClient;
        // The height is unbounded so that children keep their natural height and the extent shows
        // how much there is to scroll. ExpandHeight therefore has no effect on controls directly
        // inside.
        var g = Push(GroupKind.Scroll, vertical: true, new Rect(0, 0, MathF.Max(client.Width, content.X), float.PositiveInfinity));
        g.Ordinal = ordinal;
        return scroll;
    }

    public static void EndScrollView()
    {
        var g = Pop(GroupKind.Scroll);
        // This becomes the content size BeginScrollView reads next frame, so a change in content
        // affects the view one frame later.
        scrollContent[g.Ordinal] = g.Extent;
        Gui.EndScrollView();
    }

    /// <summary>A rectangle for a custom control of the given size, placed like the others.</summary>
    public static Rect GetRect(float width, float height, params ReadOnlySpan<GuiLayoutOption> options) =>
        Place(new Vector2(width, height), options, expandWidth: false);

    internal static void BeginWindow(Rect client) => Push(GroupKind.Window, vertical: true, client);

    /// <summary>
    /// Unlike Pop this does not throw on open inner groups. Groups closed here pass no size to
    /// their parents, and an open scroll view keeps its earlier saved size.
    /// </summary>
    internal static void EndWindow()
    {
        // a window function may leave groups open; the window closes them
        while (stack.Count > 0)
        {
            var kind = stack[^1].Kind;
            Release(stack[^1]);
            if (kind == GroupKind.Window) break;
        }
    }

    internal static void BeginFrame() => scrollOrdinal = 0;

    /// <summary>
    /// The screen group has no End method and is normally still open here. Dropping it makes Top
    /// build a new one next frame, with the cursor at zero and the current screen size.
    /// </summary>
    internal static void EndFrame()
    {
        foreach (var g in stack) pool.Add(g);
        stack.Clear();
    }

    internal static void Reset()
    {
        stack.Clear();
        scrollContent.Clear();
        scrollOrdinal = 0;
    }

    private static Rect TextRect(string text, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = Top();
        var pad = 2 * style.Padding;
        var fixedWidth = Find(options, GuiLayoutOption.OptionKind.Width);
        var expand = Find(options, GuiLayoutOption.OptionKind.ExpandWidth) is { } e ? e != 0 : g.Vertical;
        var settings = style.TextSettings(Color.White);
        var natural = TextLayout.Measure(text, settings, 0) + new Vector2(pad);
        var width = fixedWidth ?? (expand && g.Vertical ? g.Rect.Width : natural.X);
        var height = natural.Y;
        // Measures again only when the text must wrap. With padding 6, text 500 wide in a 300 wide
        // column has 288 available, so its height is that of the text wrapped at 288. In a row
        // only a fixed width can lead here.
        if (style.WordWrap && width - pad < natural.X - pad)
            height = TextLayout.Measure(text, settings, MathF.Max(1, width - pad)).Y + pad;
        return Place(new Vector2(fixedWidth ?? natural.X, height), options, expandWidth: g.Vertical);
    }

    /// <summary>Takes the next place in the current group for content of <paramref name="content"/> size.</summary>
    private static Rect Place(Vector2 content, ReadOnlySpan<GuiLayoutOption> options, bool expandWidth, bool expandHeight = false)
    {
        var g = Top();
        var fixedWidth = Find(options, GuiLayoutOption.OptionKind.Width);
        var fixedHeight = Find(options, GuiLayoutOption.OptionKind.Height);
        // An option from the caller overrides the control's own default, but a fixed Width or
        // Height still wins over both.
        if (Find(options, GuiLayoutOption.OptionKind.ExpandWidth) is { } ew) expandWidth = ew != 0;
        if (Find(options, GuiLayoutOption.OptionKind.ExpandHeight) is { } eh) expandHeight = eh != 0;
        var spacing = Gui.Skin.Spacing;
        Rect r;
        if (g.Vertical)
        {
            var width = fixedWidth ?? (expandWidth ? g.Rect.Width : MathF.Min(content.X, g.Rect.Width));
            var room = g.Rect.Height - g.Cursor;
            var height = fixedHeight ?? (expandHeight && float.IsFinite(room) ? MathF.Max(0, room) : content.Y);
            r = new Rect(g.Rect.X, g.Rect.Y + g.Cursor, width, height);
            g.Cursor += height + spacing;
            // The gap after the last control is left out of the extent. Two 30 high controls with
            // spacing 4 leave the cursor at 68 and the extent at 64.
            g.Grow(new Vector2(width, g.Cursor - spacing));
        }
        else
        {
            var room = MathF.Max(0, g.Rect.Width - g.Cursor);
            // In a row, stretching applies only to an infinite content width, as a new scroll view
            // has; finite widths stay and are cut to the room left. With 50 left, content 80 wide
            // gets 50, while a fixed width is not cut.
            var width = fixedWidth ?? MathF.Min(expandWidth && !float.IsFinite(content.X) ? room : content.X, room);
            var height = fixedHeight ?? (expandHeight && float.IsFinite(g.Rect.Height) ? g.Rect.Height : content.Y);
            r = new Rect(g.Rect.X + g.Cursor, g.Rect.Y, width, height);
            g.Cursor += width + spacing;
            g.Grow(new Vector2(g.Cursor - spacing, height));
        }
        return r;
    }

    private static void BeginGroup(bool vertical, ReadOnlySpan<GuiLayoutOption> options)
    {
        var parent = Top();
        var fixedWidth = Find(options, GuiLayoutOption.OptionKind.Width);
        var fixedHeight = Find(options, GuiLayoutOption.OptionKind.Height);
        Rect r;
        if (parent.Vertical)
            r = new Rect(parent.Rect.X, parent.Rect.Y + parent.Cursor, fixedWidth ?? parent.Rect.Width, fixedHeight ?? MathF.Max(0, parent.Rect.Height - parent.Cursor));
        else
            r = new Rect(parent.Rect.X + parent.Cursor, parent.Rect.Y, fixedWidth ?? MathF.Max(0, parent.Rect.Width - parent.Cursor), fixedHeight ?? parent.Rect.Height);
        // The rectangle is only the room offered to the children. The parent's cursor stays put
        // until EndGroup knows the real size.
        var g = Push(vertical ? GroupKind.Vertical : GroupKind.Horizontal, vertical, r);
        // Minus one means no fixed size, so a fixed size of 0 is still honoured.
        g.FixedSize = new Vector2(fixedWidth ?? -1, fixedHeight ?? -1);
    }

    private static void EndGroup(bool vertical)
    {
        var g = Pop(vertical ? GroupKind.Vertical : GroupKind.Horizontal);
        // the parent advances by what the group held (or its fixed size)
        var size = new Vector2(g.FixedSize.X >= 0 ? g.FixedSize.X : g.Extent.X, g.FixedSize.Y >= 0 ? g.FixedSize.Y : g.Extent.Y);
        var parent = Top();
        var spacing = Gui.Skin.Spacing;
        if (parent.Vertical)
        {
            // A row holding controls 100 and 50 wide and 30 high has an extent of 154 by 30, so a
            // column moves down by 34.
            parent.Cursor += size.Y + spacing;
            parent.Grow(new Vector2(size.X, parent.Cursor - spacing));
        }
        else
        {
            parent.Cursor += size.X + spacing;
            parent.Grow(new Vector2(parent.Cursor - spacing, size.Y));
        }
    }

    private static Group Top()
    {
        if (stack.Count == 0) Push(GroupKind.Screen, vertical: true, new Rect(0, 0, Screen.Width, Screen.Height));
        return stack[^1];
    }

    /// <summary>
    /// Groups come back from the pool with old values, so every field must be set here, including
    /// any added later.
    /// </summary>
    private static Group Push(GroupKind kind, bool vertical, Rect rect)
    {
        Group g;
        if (pool.Count > 0)
        {
            g = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else g = new Group();
        g.Kind = kind;
        g.Vertical = vertical;
        g.Rect = rect;
        g.Cursor = 0;
        g.Extent = Vector2.Zero;
        g.FixedSize = new Vector2(-1);
        g.Ordinal = -1;
        stack.Add(g);
        return g;
    }

    private static Group Pop(GroupKind kind)
    {
        // The check runs before anything changes, so the stack is intact when this throws.
        if (stack.Count == 0 || stack[^1].Kind != kind)
            throw new InvalidOperationException($"GuiLayout: End{kind} does not match the group that is open ({(stack.Count == 0 ? "none" : stack[^1].Kind.ToString())}).");
        var g = stack[^1];
        Release(g);
        return g;
    }

    /// <summary>
    /// Removes the last entry whatever is passed, so the argument must be the top group.
    /// </summary>
    private static void Release(Group g)
    {
        stack.RemoveAt(stack.Count - 1);
        pool.Add(g);
    }

    private static float? Find(ReadOnlySpan<GuiLayoutOption> options, GuiLayoutOption.OptionKind kind)
    {
        // Searches from the end so that the last option of a kind wins: Width(100) followed by
        // Width(200) gives 200.
        for (var i = options.Length - 1; i >= 0; i--)
            if (options[i].Kind == kind) return options[i].Value;
        return null;
    }

    private enum GroupKind
    {
        Screen,
        Area,
        Window,
        Vertical,
        Horizontal,
        Scroll,
    }

    /// <summary>
    /// A class, so that changes to the cursor and extent through a local variable reach the entry
    /// on the stack.
    /// </summary>
    private sealed class Group
    {
        public GroupKind Kind;
        public bool Vertical;
        public Rect Rect;
        /// <summary>
        /// Offset from the rectangle's origin to the next control, down or across, including the
        /// gap after the previous one.
        /// </summary>
        public float Cursor;
        public Vector2 Extent;
        public Vector2 FixedSize;
        public int Ordinal;

        /// <summary>
        /// Takes the larger value per axis, so a width and a height may come from different
        /// controls: (100, 30) then (60, 64) gives (100, 64).
        /// </summary>
        public void Grow(Vector2 size) => Extent = Vector2.Max(Extent, size);
    }
}
