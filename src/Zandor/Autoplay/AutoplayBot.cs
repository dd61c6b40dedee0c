using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads;
using Platform.Consent;

namespace Zandor;

/// <summary>
/// Plays the game through the same touches a player makes: taps the start button, drags left or
/// right so the swipe sampling turns the character into the material that gets past the obstacle
/// ahead, closes an advertisement with its close button once the countdown allows, and taps next or retry on the
/// result screen. The tracking-consent prompt of an iPhone it answers with its allow button. Lives for the whole run.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>
    /// How far ahead of the character's front the next obstacle may begin before the bot, standing on
    /// a floor obstacle, turns to the next one's material: a drag flips the material in about six
    /// physics steps, a quarter of a unit at the walking speed.
    /// </summary>
    public const float SwitchLead = 0.45f;

    /// <summary>Frames a button is shown, usable and uncovered before the bot taps it, as a player takes a look first.</summary>
    public const int SettleFrames = 40;

    /// <summary>Frames between two taps of the same screen when the first went unheard.</summary>
    public const int RetapFrames = 45;

    private const int DragFrames = 14;
    private const float DragPixelsPerFrame = 28f;

    public AutoplayMode mode;

    private Button? shown;
    private int shownFrame;
    private int lastTapFrame = int.MinValue / 2;
    private int dragEndFrame;

    /// <summary>Starts a bot that survives scene changes.</summary>
    public static AutoplayBot Create(AutoplayMode mode)
    {
        var o = new SceneObject(nameof(AutoplayBot));
        SceneObject.DontDestroyOnLoad(o);
        var bot = o.AddComponent<AutoplayBot>();
        bot.mode = mode;
        return bot;
    }

    /// <summary>The material the bot wants for <paramref name="obstacle"/>, or null when either gets past it.</summary>
    public MaterialType? WantedMaterial(ObstacleControllerBase obstacle)
    {
        if (obstacle.PassingMaterial is not { } passing) return null;
        var hazardFloor = obstacle is FallObstacleControllerBase or FloorWaterObstacleController;
        return mode == AutoplayMode.Wrong && hazardFloor ? Opposite(passing) : passing;
    }

    protected override void Update()
    {
        // the prompt comes up during boot and covers everything until it is answered
        if (ConsentPromptView.Current is { } prompt)
        {
            TapWhenShown(prompt.AllowButton);
            return;
        }
        var current = MainGameUiScene.Instance;
        if (current == null) return;
        if (AdMediation.ShowingAd != null)
        {
            // the close button takes presses once its countdown has run out
            TapWhenShown(AdOverlayView.Instance.CloseButton);
            return;
        }
        var model = MainGameModel.Instance;
        switch (model.State)
        {
            case GameState.Title:
                TapWhenShown(current.titleUi.proceedButton);
                break;
            case GameState.InGame:
                Steer();
                break;
            default:
                TapWhenShown(current.resultUi.nextButton.IsActiveAndEnabled ? current.resultUi.nextButton : current.resultUi.retryButton);
                break;
        }
    }

    private void TapWhenShown(Button button)
    {
        var at = button.RectTransform.ScreenRect.Center;
        if (!MainButton.CanPress(button))
        {
            shown = null;
            return;
        }
        if (button != shown)
        {
            shown = button;
            shownFrame = Time.FrameCount;
        }
        if (Time.FrameCount - shownFrame < SettleFrames || Time.FrameCount - lastTapFrame < RetapFrames) return;
        lastTapFrame = Time.FrameCount;
        Input.Play(new ScriptedInput().Tap(Time.FrameCount + 1, at));
    }

    private void Steer()
    {
        if (Time.FrameCount < dragEndFrame) return;
        if (SequenceManager.Instance.CurrentScene is not MainGameScene { IsDestroyed: false } stage) return;
        var field = stage.fieldManager.FieldController;
        var player = stage.playerController;
        if (!field.Exists() || !player.Exists()) return;
        // knocked back by a wall or a door, it is still the one to meet: the bot changes while flying back
        var z = player.Transform.Position.Z;
        var obstacle = field.ObstacleToMeet(z - PlayerTemplate.ColliderRadius, z + PlayerTemplate.ColliderRadius, SwitchLead);
        if (obstacle == null || WantedMaterial(obstacle) is not { } wanted) return;
        var target = player.TargetMaterialRate;
        if (wanted == MaterialType.Metal ? target >= 1f : target <= 0f) return;
        Drag(wanted == MaterialType.Metal ? 1f : -1f);
    }

    /// <summary>A horizontal drag across the middle of the screen, away from the screens' controls.</summary>
    private void Drag(float direction)
    {
        var length = DragFrames * DragPixelsPerFrame;
        var from = new Vector2(Screen.Width / 2f - direction * length / 2, Screen.Height * 0.45f);
        var to = from + new Vector2(direction * length, 0);
        var start = Time.FrameCount + 1;
        Input.Play(new ScriptedInput().Drag(start, from, to, DragFrames));
        dragEndFrame = start + DragFrames + 2;
    }

    private static MaterialType Opposite(MaterialType material) =>
        material == MaterialType.Slime ? MaterialType.Metal : MaterialType.Slime;
}
