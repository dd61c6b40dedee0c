/*
 * Selects the ad's events and label; member names reach the service log.
 */
namespace Platform.Ads;

public enum FullScreenAdKind
{
    Interstitial,
    RewardedVideo,
}
