namespace Platform.Ads;

/// <summary>The reward of a rewarded video.</summary>
public sealed record AdPlacement(string RewardName, int RewardAmount);
