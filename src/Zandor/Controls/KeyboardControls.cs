using Engine;

namespace Zandor;

/// <summary>
/// The desktop keys that act on the whole game: Enter or Space taps the screen's main button as a
/// finger would (so it gets the press, its sound and its click guard), F11 puts the window in or
/// out of full screen, M mutes or unmutes every sound. The material keys are read by the swipe
/// sampling itself. Lives for the whole run.
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>The finger the press keys tap with: not the mouse's, so a held mouse button is left alone.</summary>
    public const int PressFinger = 9;

    /// <summary>Starts the controls, once per run.</summary>
    public static KeyboardControls Create()
    {
        var o = new SceneObject(nameof(KeyboardControls));
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<KeyboardControls>();
    }

    protected override void Update()
    {
        if (DesktopKeys.AnyDown(DesktopKeys.Press) && MainButton.Pressable() is { } button)
            Input.Play(new ScriptedInput().Tap(Time.FrameCount + 1, button.RectTransform.ScreenRect.Center, PressFinger));
        if (DesktopKeys.AnyDown(DesktopKeys.FullScreen)) AppWindow.FullScreen = !AppWindow.FullScreen;
        if (DesktopKeys.AnyDown(DesktopKeys.Mute) && SoundManager.Instance is { } sound) sound.SetMute(!sound.IsMute);
    }
}
