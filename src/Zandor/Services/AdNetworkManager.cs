using System.Text;
using Engine;
using Nimbo;
using Platform.Ads;
using R3;

namespace Zandor;

/// <summary>
/// The game's one door to the ad-mediation service. Keeps an interstitial loaded ahead of time,
/// shows the banner once loaded, plays interstitials and rewarded videos with the caller's
/// callbacks, retries failed loads every 2 seconds of game time, and writes every service event
/// into <see cref="DebutText"/> (its only trace: it writes no log). Main thread only.
/// </summary>
public sealed class AdNetworkManager : SingletonClass<AdNetworkManager>
{
    private const float RetrySeconds = 2f;

    private readonly StringBuilder debugText = new();
    private Action? onRewardGet;
    private Action? onRewardError;
    private Action? onRewardClosed;
    private Action? onInterstitialError;
    private Action? onInterstitialClosed;
    private Action? onBannerLoaded;
    private bool isCompletedLoadBanner;
    private bool initialized;

    /// <summary>The application key of debug builds (a setting in "Zandor.Ads.Config").</summary>
    public static string TestAppKey => Key(Config.testAppKey, nameof(AdsConfig.testAppKey));

    /// <summary>The application key of release builds (a setting in "Zandor.Ads.Config").</summary>
    public static string AppKey => Key(Config.appKey, nameof(AdsConfig.appKey));

    public bool IsRewardShowing { get; private set; }

    public bool IsInterstitialShowing { get; private set; }

    /// <summary>One line per service event since the last show, banner load or <see cref="InitDebugLog"/>.</summary>
    public string DebutText => debugText.ToString();

    public bool IsRewardVideoValid => AdMediation.IsRewardedVideoAvailable();

    public bool IsInterstitialValid => AdMediation.IsInterstitialReady();

    private static AdsConfig Config => Resources.Load<AdsConfig>(AdsConfig.ResourceName);

    /// <summary>Starts the service with the key of this build and subscribes to its events; once per run.</summary>
    public void Initialize()
    {
        if (initialized) throw new InvalidOperationException("The ad manager is initialised once per run; a second start would double every callback.");
        initialized = true;
        AdMediation.SetClientSideCallbacks(true);
        AdMediation.Init(BasicConfig.Required.IsDebugMode ? TestAppKey : AppKey);
        AdMediation.ShouldTrackNetworkState(true);
        AdMediation.ValidateIntegration();

        AdMediation.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        AdMediation.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        AdMediation.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        AdMediation.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        AdMediation.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        AdMediation.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        AdMediation.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        AdMediation.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;

        AdMediation.InterstitialAdReady += InterstitialAdReadyEvent;
        AdMediation.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        AdMediation.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        AdMediation.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        AdMediation.InterstitialAdClicked += InterstitialAdClickedEvent;
        AdMediation.InterstitialAdOpened += InterstitialAdOpenedEvent;
        AdMediation.InterstitialAdClosed += InterstitialAdClosedEvent;

        AdMediation.LoadInterstitial();

        AdMediation.BannerAdLoaded += BannerAdLoadedEvent;
        AdMediation.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        AdMediation.BannerAdClicked += BannerAdClickedEvent;
        AdMediation.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        AdMediation.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        AdMediation.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
    }

    /// <summary>Shows a rewarded video if one is available; otherwise <paramref name="onError"/> runs before this returns.</summary>
    public void ShowRewardVideo(Action? onRewardGet, Action? onError, Action? onRewardClosed)
    {
        this.onRewardGet = onRewardGet;
        onRewardError = onError;
        this.onRewardClosed = onRewardClosed;
        InitDebugLog();
        if (AdMediation.IsRewardedVideoAvailable())
        {
            AdMediation.ShowRewardedVideo();
            IsRewardShowing = true;
            return;
        }
        ClearRewardCallbacks();
        onError?.Invoke();
    }

    /// <summary>
    /// Shows the preloaded interstitial if it is ready; otherwise <paramref name="onError"/> runs
    /// before this returns, and no load is asked for (the retry and close paths load the next one).
    /// </summary>
    public void ShowInterstitial(Action? onInterstialClosed, Action? onError)
    {
        onInterstitialClosed = onInterstialClosed;
        onInterstitialError = onError;
        InitDebugLog();
        if (AdMediation.IsInterstitialReady())
        {
            AdMediation.ShowInterstitial();
            IsInterstitialShowing = true;
            return;
        }
        ClearInterstitialCallbacks();
        onError?.Invoke();
    }

    /// <summary>Loads a banner; <paramref name="onCompleted"/> runs on this and every later banner-loaded event.</summary>
    public void LoadBanner(Action? onCompleted = null)
    {
        isCompletedLoadBanner = false;
        onBannerLoaded = onCompleted;
        InitDebugLog();
        AdMediation.LoadBanner();
    }

    public void ShowBanner()
    {
        if (isCompletedLoadBanner) AdMediation.DisplayBanner();
    }

    public void HideBanner()
    {
        if (isCompletedLoadBanner) AdMediation.HideBanner();
    }

    public void DeleteBanner()
    {
        AdMediation.DestroyBanner();
        isCompletedLoadBanner = false;
    }

    public void OnAppPause(bool isPaused) => AdMediation.OnApplicationPause(isPaused);

    public void InitDebugLog() => debugText.Clear();

    public void DebugLog(string text) => debugText.Append(text).Append('\n');

    // The handlers clear the stored state before they call the caller back, so a callback that
    // starts the next ad keeps its own callbacks and showing flag.

    public void RewardedVideoAdOpenedEvent() => DebugLog("RewardedVideoAdOpenedEvent");

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd) => DebugLog("RewardedVideoAvailabilityChangedEvent value = " + canShowAd);

    public void RewardedVideoAdStartedEvent() => DebugLog("RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => DebugLog("RewardedVideoAdEndedEvent");

    /// <summary>Delivers the reward, also when it arrives after the close; <c>onRewardClosed</c> stays.</summary>
    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        DebugLog(FormattableString.Invariant($"RewardedVideoAdRewardedEvent amount = {placement.RewardAmount} name = {placement.RewardName}"));
        var callback = onRewardGet;
        onRewardGet = null;
        onRewardError = null;
        callback?.Invoke();
    }

    /// <summary>Ends the show; <c>onRewardGet</c> stays, so a reward reported after the close is still delivered.</summary>
    public void RewardedVideoAdClosedEvent()
    {
        DebugLog("RewardedVideoAdClosedEvent");
        var callback = onRewardClosed;
        IsRewardShowing = false;
        onRewardError = null;
        onRewardClosed = null;
        callback?.Invoke();
    }

    /// <summary>The show failed: only the error callback runs, and none of the three is kept for a later event.</summary>
    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        DebugLog(FormattableString.Invariant($"RewardedVideoAdShowFailedEvent code = {error.Code} des = {error.Description}"));
        var callback = onRewardError;
        IsRewardShowing = false;
        ClearRewardCallbacks();
        callback?.Invoke();
    }

    public void RewardedVideoAdClickedEvent(AdPlacement placement) => DebugLog("RewardedVideoAdClickedEvent name = " + placement.RewardName);

    public void InterstitialAdReadyEvent() => DebugLog("InterstitialAdReadyEvent");

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        DebugLog(FormattableString.Invariant($"InterstitialAdLoadFailedEvent code = {error.Code} des = {error.Description}"));
        Retry(AdMediation.LoadInterstitial);
    }

    public void InterstitialAdOpenedEvent() => DebugLog("InterstitialAdOpenedEvent");

    public void InterstitialAdShowSucceededEvent() => DebugLog("InterstitialAdShowSucceededEvent");

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        DebugLog(FormattableString.Invariant($"InterstitialAdShowFailedEvent code = {error.Code} des = {error.Description}"));
        var callback = onInterstitialError;
        IsInterstitialShowing = false;
        ClearInterstitialCallbacks();
        callback?.Invoke();
        Retry(AdMediation.LoadInterstitial);
    }

    public void InterstitialAdClickedEvent() => DebugLog("InterstitialAdClickedEvent");

    /// <summary>Asks for the next interstitial at once, before the caller hears of the close.</summary>
    public void InterstitialAdClosedEvent()
    {
        DebugLog("InterstitialAdClosedEvent");
        AdMediation.LoadInterstitial();
        var callback = onInterstitialClosed;
        IsInterstitialShowing = false;
        ClearInterstitialCallbacks();
        callback?.Invoke();
    }

    public void BannerAdLoadedEvent()
    {
        DebugLog("BannerAdLoadedEvent");
        isCompletedLoadBanner = true;
        onBannerLoaded?.Invoke();
    }

    public void BannerAdLoadFailedEvent(AdError error)
    {
        DebugLog(FormattableString.Invariant($"BannerAdLoadFailedEvent code = {error.Code} des = {error.Description}"));
        Retry(AdMediation.LoadBanner);
    }

    public void BannerAdClickedEvent() => DebugLog("BannerAdClickedEvent");

    public void BannerAdScreenPresentedEvent() => DebugLog("BannerAdScreenPresentedEvent");

    public void BannerAdScreenDismissedEvent() => DebugLog("BannerAdScreenDismissedEvent");

    public void BannerAdLeftApplicationEvent() => DebugLog("BannerAdLeftApplicationEvent");

    /// <summary>Repeats a failed load after 2 seconds of game time, for as long as the run lasts.</summary>
    private static void Retry(Action load) => Observable.Timer(TimeSpan.FromSeconds(RetrySeconds)).Subscribe(_ => load());

    private void ClearRewardCallbacks() => onRewardGet = onRewardError = onRewardClosed = null;

    private void ClearInterstitialCallbacks() => onInterstitialClosed = onInterstitialError = null;

    private static string Key(string value, string name) =>
        string.IsNullOrWhiteSpace(value)
            ? throw new InvalidDataException($"The ad network's {name} is not set; add it to {AdsConfig.ResourceName}.json in {Resources.Folder}.")
            : value;
}
