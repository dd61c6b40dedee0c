using Engine;
using R3;
using Platform.Services;
using Platform.Settings;

namespace Platform.Ads;

/// <summary>
/// The ad-mediation service on the desktop: interstitials, rewarded videos and a house banner in
/// the bottom strip. Loads take a little game time and succeed or fail as <see cref="PlatformSettings"/>
/// says; events arrive on the main thread like the phone SDK's. Full-screen ads stay open until
/// their close button is pressed (<see cref="CloseFullScreenAd"/>) or they time out.
/// </summary>
public static class AdMediation
{
    public const string ServiceName = "AdMediation";
    private const string RewardName = "Coins";
    private const int RewardAmount = 10;

    private static int interstitialLoads;
    private static int bannerLoads;
    private static bool interstitialReady;
    private static int generation;

    public static string? AppKey { get; private set; }

    public static bool ClientSideCallbacks { get; private set; }

    public static bool TracksNetworkState { get; private set; }

    public static bool IsPaused { get; private set; }

    /// <summary>Interstitial loads requested since start.</summary>
    public static int InterstitialLoadRequests { get; private set; }

    public static int BannerLoadRequests { get; private set; }

    public static bool IsBannerLoaded { get; private set; }

    public static bool IsBannerVisible { get; private set; }

    /// <summary>Height of the standard banner in device pixels of the current resolution (50 density-independent pixels).</summary>
    public static int BannerHeight => (int)MathF.Round(AdOverlayView.BannerHeightDp * PlatformUi.DpScale);

    public static FullScreenAd? ShowingAd { get; private set; }

    public static event Action? RewardedVideoAdOpened;
    public static event Action? RewardedVideoAdClosed;
    public static event Action<bool>? RewardedVideoAvailabilityChanged;
    public static event Action? RewardedVideoAdStarted;
    public static event Action? RewardedVideoAdEnded;
    public static event Action<AdPlacement>? RewardedVideoAdRewarded;
    public static event Action<AdError>? RewardedVideoAdShowFailed;
    public static event Action<AdPlacement>? RewardedVideoAdClicked;
    public static event Action? InterstitialAdReady;
    public static event Action<AdError>? InterstitialAdLoadFailed;
    public static event Action? InterstitialAdShowSucceeded;
    public static event Action<AdError>? InterstitialAdShowFailed;
    public static event Action? InterstitialAdClicked;
    public static event Action? InterstitialAdOpened;
    public static event Action? InterstitialAdClosed;
    public static event Action? BannerAdLoaded;
    public static event Action<AdError>? BannerAdLoadFailed;
    public static event Action? BannerAdClicked;
    public static event Action? BannerAdScreenPresented;
    public static event Action? BannerAdScreenDismissed;
    public static event Action? BannerAdLeftApplication;

    private static PlatformSettings.AdSettings Settings => PlatformSettings.Current.ads;

    public static void SetClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    /// <summary>Starts the service; its screens (banner and full-screen ads) appear from now on.</summary>
    public static void Init(string appKey)
    {
        AppKey = appKey;
        _ = AdOverlayView.Instance;
        // the key identifies the publisher's account: only its length is recorded, never the key
        ServiceLog.Record(ServiceName, "init", new Dictionary<string, object?> { ["appKeyLength"] = appKey.Length });
        if (Settings.rewardedFill) Later(Settings.loadSeconds, () => RewardedVideoAvailabilityChanged?.Invoke(true));
    }

    public static void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    /// <summary>Checks the integration; the desktop service has nothing to check and says so.</summary>
    public static void ValidateIntegration() => Debug.Log($"{ServiceName}: integration valid (desktop stand-in)");

    public static void OnApplicationPause(bool paused) => IsPaused = paused;

    public static void LoadInterstitial()
    {
        InterstitialLoadRequests++;
        interstitialReady = false;
        var fails = !Settings.interstitialFill || interstitialLoads++ < Settings.interstitialLoadFailures;
        Later(Settings.loadSeconds, () =>
        {
            if (fails)
            {
                InterstitialAdLoadFailed?.Invoke(AdError.NoFill);
                return;
            }
            interstitialReady = true;
            InterstitialAdReady?.Invoke();
        });
    }

    public static bool IsInterstitialReady() => interstitialReady;

    public static void ShowInterstitial()
    {
        if (!interstitialReady || ShowingAd != null)
        {
            Later(0, () => InterstitialAdShowFailed?.Invoke(AdError.NotReady));
            return;
        }
        interstitialReady = false;
        if (Settings.interstitialShowFails)
        {
            Later(0, () => InterstitialAdShowFailed?.Invoke(AdError.ShowFailed));
            return;
        }
        Open(FullScreenAdKind.Interstitial);
        Later(0, () =>
        {
            InterstitialAdOpened?.Invoke();
            InterstitialAdShowSucceeded?.Invoke();
        });
    }

    public static bool IsRewardedVideoAvailable() => Settings.rewardedFill && ShowingAd == null;

    public static void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            Later(0, () => RewardedVideoAdShowFailed?.Invoke(AdError.NotReady));
            return;
        }
        if (Settings.rewardedShowFails)
        {
            Later(0, () => RewardedVideoAdShowFailed?.Invoke(AdError.ShowFailed));
            return;
        }
        Open(FullScreenAdKind.RewardedVideo);
        Later(0, () =>
        {
            RewardedVideoAdOpened?.Invoke();
            RewardedVideoAdStarted?.Invoke();
        });
    }

    /// <summary>The viewer pressed the close button; ignored while its countdown runs.</summary>
    public static bool CloseFullScreenAd()
    {
        var ad = ShowingAd;
        if (ad == null || !ad.CanClose(Time.TimeAsDouble)) return false;
        ShowingAd = null;
        ServiceLog.Record(ServiceName, "close", new Dictionary<string, object?> { ["kind"] = ad.Kind.ToString() });
        if (ad.Kind == FullScreenAdKind.Interstitial) InterstitialAdClosed?.Invoke();
        else
        {
            var placement = new AdPlacement(RewardName, RewardAmount);
            RewardedVideoAdEnded?.Invoke();
            if (Settings.rewardAfterClose)
            {
                RewardedVideoAdClosed?.Invoke();
                Later(0, () => RewardedVideoAdRewarded?.Invoke(placement));
            }
            else
            {
                RewardedVideoAdRewarded?.Invoke(placement);
                RewardedVideoAdClosed?.Invoke();
            }
        }
        return true;
    }

    /// <summary>The viewer clicked the ad itself.</summary>
    public static void ClickFullScreenAd()
    {
        if (ShowingAd?.Kind == FullScreenAdKind.Interstitial) InterstitialAdClicked?.Invoke();
        else if (ShowingAd != null) RewardedVideoAdClicked?.Invoke(new AdPlacement(RewardName, RewardAmount));
    }

    public static void LoadBanner()
    {
        BannerLoadRequests++;
        ServiceLog.Record(ServiceName, "load_banner");
        var fails = !Settings.bannerFill || bannerLoads++ < Settings.bannerLoadFailures;
        Later(Settings.loadSeconds, () =>
        {
            if (fails)
            {
                BannerAdLoadFailed?.Invoke(AdError.NoFill);
                return;
            }
            IsBannerLoaded = true;
            BannerAdLoaded?.Invoke();
        });
    }

    public static void DisplayBanner()
    {
        if (!IsBannerLoaded) return;
        IsBannerVisible = true;
        ServiceLog.Record(ServiceName, "display_banner");
    }

    public static void HideBanner() => IsBannerVisible = false;

    public static void DestroyBanner()
    {
        IsBannerLoaded = false;
        IsBannerVisible = false;
    }

    /// <summary>The viewer tapped the banner: the advertiser's page opens outside the app, and the viewer comes back.</summary>
    public static void ClickBanner()
    {
        if (!IsBannerVisible) return;
        BannerAdClicked?.Invoke();
        BannerAdScreenPresented?.Invoke();
        BannerAdLeftApplication?.Invoke();
        BannerAdScreenDismissed?.Invoke();
    }

    private static void Open(FullScreenAdKind kind)
    {
        ShowingAd = new FullScreenAd(kind, Time.TimeAsDouble, Settings.closeCountdownSeconds);
        ServiceLog.Record(ServiceName, "show", new Dictionary<string, object?> { ["kind"] = kind.ToString() });
        if (Settings.autoCloseSeconds > 0)
        {
            var opened = ShowingAd;
            Later(Math.Max(Settings.autoCloseSeconds, Settings.closeCountdownSeconds), () =>
            {
                if (ShowingAd == opened) CloseFullScreenAd();
            });
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread after a delay in game time (a frame at the
    /// least, as a phone SDK never answers inside the call), unless the service was reset meanwhile.
    /// </summary>
    private static void Later(float seconds, Action action)
    {
        var at = generation;
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(seconds, 0.001f))).Subscribe(_ =>
        {
            if (at == generation) action();
        });
    }

    /// <summary>Forgets every load, ad and subscriber (a fresh app start).</summary>
    public static void Reset()
    {
        generation++;
        interstitialLoads = bannerLoads = 0;
        interstitialReady = false;
        InterstitialLoadRequests = BannerLoadRequests = 0;
        IsBannerLoaded = IsBannerVisible = false;
        ShowingAd = null;
        AppKey = null;
        ClientSideCallbacks = TracksNetworkState = IsPaused = false;
        RewardedVideoAdOpened = RewardedVideoAdClosed = RewardedVideoAdStarted = RewardedVideoAdEnded = null;
        RewardedVideoAvailabilityChanged = null;
        RewardedVideoAdRewarded = RewardedVideoAdClicked = null;
        RewardedVideoAdShowFailed = InterstitialAdLoadFailed = InterstitialAdShowFailed = BannerAdLoadFailed = null;
        InterstitialAdReady = InterstitialAdShowSucceeded = InterstitialAdClicked = InterstitialAdOpened = InterstitialAdClosed = null;
        BannerAdLoaded = BannerAdClicked = BannerAdScreenPresented = BannerAdScreenDismissed = BannerAdLeftApplication = null;
    }
}
