using Engine.Networking;
using Platform.Ads;
using Platform.Analytics;
using Platform.Consent;
using Platform.Services;
using Platform.Settings;
using Platform.Social;

namespace Platform;

/// <summary>Puts every stand-in back to a fresh app start; call after creating a game host.</summary>
public static class PlatformServices
{
    public static void Reset()
    {
        PlatformSettings.Reset();
        Reachability.Setting = static () => PlatformSettings.Current.network.Forced();
        AdMediation.Reset();
        ProgressionAnalyticsService.Reset();
        SocialService.Reset();
        TrackingConsent.Reset();
        SystemOpener.Reset();
        Clipboard.Reset();
        ShareSheet.Reset();
        StoreReview.Reset();
        ServiceLog.Reset();
    }
}
