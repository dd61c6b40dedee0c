using Engine;
using Nimbo;
using Platform.Social;

namespace Zandor;

/// <summary>
/// The boot scene's component: makes the game manager, then, once the manager has finished its
/// start-up, starts the platform services in a fixed order and moves to the main game scene.
/// </summary>
public sealed class BootScene : Component
{
    protected override void Start() => GameManager.Instance.InitializedEvent += Initialize;

    private void Initialize() => ATTManager.Instance.Initialize(StartServices);

    /// <summary>Runs once tracking consent is settled; nothing in it waits for another service.</summary>
    private static void StartServices()
    {
        AdNetworkManager.Instance.Initialize();
        AdNetworkManager.Instance.LoadBanner(static () => AdNetworkManager.Instance.ShowBanner());
        EventAnalyticsManager.Initialize(EventAnalyticsManager.SendBootEvent);
        if (!BasicConfig.Required.IsDebugMode) SocialService.Init(SocialService.ActivateApp);
        ProgressionAnalyticsManager.Initialize();
        ProgressionAnalyticsManager.SendBootEvent();
        _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, showLoading: true);
    }
}
