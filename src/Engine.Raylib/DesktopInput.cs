using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Each frame, turns Raylib's mouse and keyboard state into engine input events: the left button
/// as finger 0 (through the letterbox into device pixels), key presses and releases (a key pressed
/// and let go between two frames is both), and typed characters.
/// </summary>
internal sealed class DesktopInput
{
    private readonly PointerTracker pointer = new();
    private readonly List<InputEvent> events = [];
    private readonly HashSet<KeyboardKey> tapped = [];

    public void Poll(Letterbox box)
    {
        pointer.Step(RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMousePosition(), box, events);
        // the queue keeps a press that was let go again before this frame, which the key state misses
        tapped.Clear();
        for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
        {
            if (!KeyMap.TryGetCode(key, out var code)) continue;
            events.Add(InputEvent.KeyPress(code));
            if (!RL.IsKeyDown(key))
            {
                events.Add(InputEvent.KeyRelease(code));
                tapped.Add(key);
            }
        }
        foreach (var (key, code) in KeyMap.Keys)
            if (RL.IsKeyReleased(key) && !tapped.Contains(key)) events.Add(InputEvent.KeyRelease(code));
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = RL.GetCharPressed(); codepoint > 0; codepoint = RL.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune)) continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++) events.Add(InputEvent.Char(utf16[i]));
        }
        foreach (var e in events) Input.Enqueue(e);
        events.Clear();
    }
}
