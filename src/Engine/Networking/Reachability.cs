using System.Net.NetworkInformation;

namespace Engine.Networking;

/// <summary>
/// The device's network reachability as the code sees it. A platform layer may install a
/// <see cref="Setting"/> that forces an answer (tests and offline runs force "none"); when it gives
/// none, the operating system is asked.
/// </summary>
public static class Reachability
{
    /// <summary>Gives the forced answer, or null to ask the operating system.</summary>
    public static Func<NetworkReachability?>? Setting { get; set; }

    public static NetworkReachability Current =>
        Setting?.Invoke() ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    internal static void Reset() => Setting = null;
}
