namespace Engine.Networking;

/// <summary>
/// Counts the web exchanges in flight, so the headless host can pace its frames to real time while
/// one is (frame-time waits such as stall limits then mean real seconds). A new host starts from
/// zero; exchanges begun under an earlier host no longer count when they end.
/// </summary>
public static class NetworkActivity
{
    private static readonly Lock gate = new();
    private static int inFlight;
    private static int generation;

    /// <summary>Exchanges begun and not yet ended under the current host.</summary>
    public static int InFlight
    {
        get
        {
            lock (gate) return inFlight;
        }
    }

    /// <summary>Counts one exchange; the token given back ends it once.</summary>
    internal static Token Begin()
    {
        lock (gate)
        {
            inFlight++;
            return new Token(generation);
        }
    }

    internal static void End(Token token)
    {
        lock (gate)
            if (token.Generation == generation && inFlight > 0) inFlight--;
    }

    internal static void Reset()
    {
        lock (gate)
        {
            generation++;
            inFlight = 0;
        }
    }

    internal readonly record struct Token(int Generation);
}
