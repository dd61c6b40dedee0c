using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>The keys a desktop player plays with, beside the mouse.</summary>
public static class DesktopKeys
{
    /// <summary>Turn the blob to slime, as a drag to the left does.</summary>
    public static readonly KeyCode[] Slime = [KeyCode.LeftArrow, KeyCode.A];

    /// <summary>Turn the blob to metal, as a drag to the right does.</summary>
    public static readonly KeyCode[] Metal = [KeyCode.RightArrow, KeyCode.D];

    /// <summary>Press the screen's main button (START, NEXT, RETRY, a popup's OK or yes).</summary>
    public static readonly KeyCode[] Press = [KeyCode.Return, KeyCode.Space];

    /// <summary>Put the window in or out of full screen.</summary>
    public static readonly KeyCode[] FullScreen = [KeyCode.F11];

    /// <summary>Mute or unmute every sound.</summary>
    public static readonly KeyCode[] Mute = [KeyCode.M];

    /// <summary>Whether one of <paramref name="keys"/> went down this frame; never while a text field takes the typing.</summary>
    public static bool AnyDown(KeyCode[] keys)
    {
        if (Typing) return false;
        foreach (var key in keys)
            if (Input.GetKeyDown(key)) return true;
        return false;
    }

    /// <summary>Whether one of <paramref name="keys"/> is held.</summary>
    public static bool AnyHeld(KeyCode[] keys)
    {
        if (Typing) return false;
        foreach (var key in keys)
            if (Input.GetKey(key)) return true;
        return false;
    }

    /// <summary>Whether a text field (a developer tool's, say) has the focus: the keys are its letters then.</summary>
    private static bool Typing => EventSystem.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };
}
