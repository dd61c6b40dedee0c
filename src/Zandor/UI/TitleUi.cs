using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>The title screen: its start button begins the stage.</summary>
public sealed class TitleUi : UiGroupBase
{
    /// <summary>Frames in which further clicks of a button are ignored after one is taken.</summary>
    public const int ClickGuardFrames = 30;

    public Button proceedButton = null!;

    public void Initialize() =>
        proceedButton.OnClick.ThrottleFirstFrame(ClickGuardFrames)
            .Subscribe(static _ => MainGameModel.Instance.SetGameState(GameState.InGame))
            .AddTo(this);
}
