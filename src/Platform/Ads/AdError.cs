namespace Platform.Ads;

/// <summary>An ad failure as the mediation service reports it.</summary>
public sealed record AdError(int Code, string Description)
{
    public static readonly AdError NoFill = new(509, "No ads to show");
    public static readonly AdError ShowFailed = new(520, "Show failed: the ad could not be presented");
    public static readonly AdError NotReady = new(524, "Show failed: no ad is ready");
}
