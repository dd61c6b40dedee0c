namespace Zandor;

/// <summary>The game's two application keys at the ad network, read from content/Resources; never logged.</summary>
public sealed class AdsConfig
{
    public const string ResourceName = "Zandor.Ads.Config";

    /// <summary>The key used while the framework's debug mode is on.</summary>
    public string testAppKey = "";

    /// <summary>The key of release builds.</summary>
    public string appKey = "";
}
