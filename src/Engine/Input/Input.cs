using System.Numerics;

namespace Engine;

/// <summary>
/// The input snapshot of this frame: touches (the mouse is finger 0), pointer buttons and keys.
/// Events arrive through <see cref="Enqueue"/> from the window, scripts or bots and take effect
/// at the start of the next frame.
/// </summary>
public static class Input
{
    private static readonly object gate = new();
    private static readonly List<InputEvent> queue = [];
    private static readonly List<InputEvent> processing = [];
    private static readonly List<ScriptedInput> scripts = [];
    private static readonly List<Finger> fingers = [];
    private static readonly List<Touch> touches = [];
    private static readonly HashSet<KeyCode> held = [];
    private static readonly HashSet<KeyCode> pressed = [];
    private static readonly HashSet<KeyCode> released = [];
    private static readonly System.Text.StringBuilder typed = new();

    public static int TouchCount => touches.Count;

    public static IReadOnlyList<Touch> Touches => touches;

    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Position of finger 0 (the mouse), kept after release.</summary>
    public static Vector2 MousePosition { get; private set; }

    public static bool TouchSupported => true;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    public static bool GetMouseButton(int button) => button == 0 && FindFinger(0) is { } f && f.Down;

    public static bool GetMouseButtonDown(int button) => button == 0 && FindFinger(0) is { } f && f.Phase == TouchPhase.Began;

    public static bool GetMouseButtonUp(int button) => button == 0 && FindFinger(0) is { } f && f.Phase == TouchPhase.Ended;

    public static bool GetKey(KeyCode key) => held.Contains(key);

    public static bool GetKeyDown(KeyCode key) => pressed.Contains(key);

    public static bool GetKeyUp(KeyCode key) => released.Contains(key);

    public static bool AnyKeyDown => pressed.Count > 0;

    /// <summary>Queues an event for the next frame. Safe from any thread.</summary>
    public static void Enqueue(InputEvent e)
    {
        lock (gate) queue.Add(e);
    }

    /// <summary>Plays a script: its events enter the queue at their frame numbers (absolute).</summary>
    public static void Play(ScriptedInput script) => scripts.Add(script);

    /// <summary>Frame step 1: turns the queued events into this frame's touches and keys.</summary>
    internal static void BeginFrame()
    {
        // events held back from the last frame come before this frame's scripted ones
        lock (gate)
        {
            processing.AddRange(queue);
            queue.Clear();
        }
        foreach (var s in scripts) s.Feed(Time.FrameCount, processing);
        scripts.RemoveAll(static s => s.IsFinished);
        pressed.Clear();
        released.Clear();
        typed.Clear();
        // a touch that ended last frame is gone now; the rest start the frame stationary
        fingers.RemoveAll(static f => f.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var f in fingers)
        {
            f.Previous = f.Position;
            f.Phase = TouchPhase.Stationary;
        }
        for (var i = 0; i < processing.Count; i++)
        {
            var e = processing[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    var existing = FindFinger(e.FingerId);
                    if (existing is { Phase: TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary })
                    {
                        existing.Position = e.Position;
                        break;
                    }
                    if (existing != null && existing.Phase != TouchPhase.Ended) break;
                    if (existing != null)
                    {
                        // lifted and pressed again inside one frame: the new press waits a frame
                        Defer(i);
                        i = processing.Count;
                        break;
                    }
                    fingers.Add(new Finger { Id = e.FingerId, Position = e.Position, Previous = e.Position, Phase = TouchPhase.Began, Down = true });
                    break;
                case InputEventKind.PointerMove:
                    var moving = FindFinger(e.FingerId);
                    if (moving == null && e.FingerId == 0) MousePosition = e.Position; // hover
                    if (moving is { Down: true })
                    {
                        moving.Position = e.Position;
                        if (moving.Phase == TouchPhase.Stationary) moving.Phase = TouchPhase.Moved;
                    }
                    break;
                case InputEventKind.PointerUp or InputEventKind.PointerCancel:
                    var lifting = FindFinger(e.FingerId);
                    if (lifting is not { Down: true }) break;
                    if (lifting.Phase == TouchPhase.Began)
                    {
                        // pressed and lifted inside one frame: report the press now and the release next frame
                        Defer(i);
                        i = processing.Count;
                        break;
                    }
                    lifting.Position = e.Position;
                    lifting.Phase = e.Kind == InputEventKind.PointerUp ? TouchPhase.Ended : TouchPhase.Canceled;
                    lifting.Down = false;
                    break;
                case InputEventKind.KeyDown:
                    if (held.Add(e.Key)) pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(e.Key)) released.Add(e.Key);
                    break;
                case InputEventKind.Character:
                    typed.Append(e.Character);
                    break;
            }
        }
        processing.Clear();
        touches.Clear();
        foreach (var f in fingers)
        {
            if (f.Phase == TouchPhase.Moved && f.Position == f.Previous) f.Phase = TouchPhase.Stationary;
            touches.Add(new Touch(f.Id, f.Position, f.Position - f.Previous, f.Phase, Time.UnscaledDeltaTime));
            if (f.Id == 0) MousePosition = f.Position;
        }
        InputString = typed.Length == 0 ? "" : typed.ToString();
    }

    /// <summary>Pushes the events from <paramref name="index"/> on back to the front of the queue.</summary>
    private static void Defer(int index)
    {
        lock (gate) queue.InsertRange(0, processing.GetRange(index, processing.Count - index));
    }

    private static Finger? FindFinger(int id)
    {
        foreach (var f in fingers)
            if (f.Id == id) return f;
        return null;
    }

    internal static void Reset()
    {
        lock (gate) queue.Clear();
        processing.Clear();
        scripts.Clear();
        fingers.Clear();
        touches.Clear();
        held.Clear();
        pressed.Clear();
        released.Clear();
        typed.Clear();
        InputString = "";
        MousePosition = default;
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public TouchPhase Phase;
        public bool Down;
    }
}
