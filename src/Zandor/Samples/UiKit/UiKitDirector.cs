using Engine;
using Engine.UI;
using R3;

namespace Zandor.Samples.UiKit;

/// <summary>Runs the UI kit scene: makes the sound manager, describes the screen, wires its buttons, shows the banner and opens the welcome popup.</summary>
public sealed class UiKitDirector : Component
{
    public Template confettiTemplate = null!;
    public Button openOkButton = null!;
    public Button openYesNoButton = null!;
    public Button confettiButton = null!;
    public Text screenInfo = null!;

    protected override void Start()
    {
        // the game manager makes it in the game; the kit's buttons play their select effect on it
        SoundManager.CreateInstance();
        screenInfo.Value = UiKitScene.Describe(Device.Current);
        Clicks(openOkButton).Subscribe(_ => PopupManager.Instance.OkPopup.Init("Popups stack: each one\nopens over the last.")).AddTo(this);
        Clicks(openYesNoButton).Subscribe(_ => AskForConfetti("Throw some confetti?")).AddTo(this);
        Clicks(confettiButton).Subscribe(_ => Confetti()).AddTo(this);
        Observable.Timer(TimeSpan.FromSeconds(UiKitScene.WelcomeDelay))
            .Subscribe(_ => AskForConfetti(UiKitScene.WelcomeMessage))
            .AddTo(this);
        var ads = AdNetworkManager.Instance;
        ads.Initialize();
        ads.LoadBanner(ads.ShowBanner);
    }

    private static Observable<Unit> Clicks(Button button) => button.OnClick.ThrottleFirstFrame(BasePopup.ClickGuardFrames);

    private void AskForConfetti(string message)
    {
        var popup = PopupManager.Instance.YesNoPopup;
        popup.Init(message, "YES!", "Not now", () =>
        {
            Confetti();
            PopupManager.Instance.OkPopup.Init("There it goes. The burst\ncleans up after itself.");
        });
    }

    private void Confetti() => confettiTemplate.Instantiate();
}
