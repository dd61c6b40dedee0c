using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>A reset button that starts the main game scene again behind the loading curtain.</summary>
public sealed class DebugUi : Component
{
    private const int ClickIntervalFrames = 30;

    public Button? resetButton;

    public void Initialize() =>
        resetButton!.OnClick.ThrottleFirstFrame(ClickIntervalFrames)
            .Subscribe(static _ => Restart())
            .AddTo(this);

    // the change reports its own failure; nothing waits for it
    private static void Restart() => _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, showLoading: true);
}
