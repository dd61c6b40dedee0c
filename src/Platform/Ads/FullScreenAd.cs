namespace Platform.Ads;

/// <summary>The full-screen ad on screen: what it is and when its close button becomes usable.</summary>
public sealed class FullScreenAd(FullScreenAdKind kind, double openedAt, float countdownSeconds)
{
    public FullScreenAdKind Kind { get; } = kind;

    public double OpenedAt { get; } = openedAt;

    /// <summary>Seconds left before the close button can be pressed.</summary>
    public float CountdownRemaining(double now) => (float)Math.Max(0, OpenedAt + countdownSeconds - now);

    public bool CanClose(double now) => CountdownRemaining(now) <= 0;
}
