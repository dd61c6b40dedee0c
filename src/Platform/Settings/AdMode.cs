namespace Platform.Settings;

/// <summary>Ready-made ad behaviours, so a person can see each path of the game's ad handling.</summary>
public enum AdMode
{
    /// <summary>Every ad loads and shows.</summary>
    Fill,

    /// <summary>No interstitial or rewarded video is ever ready.</summary>
    NoFill,

    /// <summary>Ads load, but showing one fails.</summary>
    ShowFail,
}
