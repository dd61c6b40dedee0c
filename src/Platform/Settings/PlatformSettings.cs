using Engine;
using Engine.Networking;

namespace Platform.Settings;

/// <summary>
/// How the phone-service stand-ins behave: ad fill and failures, consent answers, the analytics
/// dependency check, the Android package, the network's reachability. Read from content/Resources/Platform.Settings.json; the command line may
/// override single values through <see cref="Override"/>.
/// </summary>
public sealed class PlatformSettings
{
    public const string ResourceName = "Platform.Settings";

    // read by the services' worker threads too
    private static volatile PlatformSettings? current;

    public AdSettings ads = new();
    public ConsentSettings consent = new();
    public AnalyticsSettings analytics = new();
    public AndroidSettings android = new();
    public NetworkSettings network = new();

    /// <summary>
    /// The settings in force: the resource file, or defaults when there is none. A file that cannot
    /// be read is reported once on the engine's console and the defaults are used: these settings
    /// only shape the stand-ins, so the game can go on without them.
    /// </summary>
    public static PlatformSettings Current
    {
        get
        {
            if (current is { } settings) return settings;
            lock (loadGate) return current ??= Load();
        }
    }

    private static readonly object loadGate = new();

    private static PlatformSettings Load()
    {
        try
        {
            return Resources.TryLoad<PlatformSettings>(ResourceName) ?? new PlatformSettings();
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"{e.Message.ReplaceLineEndings(" ").TrimEnd('.')}; the phone-service stand-ins use their default settings.");
            return new PlatformSettings();
        }
    }

    /// <summary>Replaces the settings in force (tests and command-line options).</summary>
    public static void Override(PlatformSettings settings) => current = settings;

    public static void Reset() => current = null;

    public sealed class AdSettings
    {
        /// <summary>Seconds of game time an ad load takes.</summary>
        public float loadSeconds = 0.5f;

        /// <summary>Whether interstitial loads succeed (false: every load fails with "no fill").</summary>
        public bool interstitialFill = true;

        /// <summary>The first N interstitial loads fail before fill resumes.</summary>
        public int interstitialLoadFailures;

        /// <summary>Showing a ready interstitial fails instead of opening it.</summary>
        public bool interstitialShowFails;

        public bool rewardedFill = true;

        /// <summary>Showing an available rewarded video fails instead of opening it.</summary>
        public bool rewardedShowFails;

        /// <summary>The reward is reported a moment after the close event, as some ad networks do, instead of before it.</summary>
        public bool rewardAfterClose;

        public bool bannerFill = true;

        /// <summary>The first N banner loads fail.</summary>
        public int bannerLoadFailures;

        /// <summary>Seconds before a full-screen ad's close button becomes usable.</summary>
        public float closeCountdownSeconds = 3f;

        /// <summary>Full-screen ads close themselves after this many seconds (0: only the close button closes them).</summary>
        public float autoCloseSeconds;

        /// <summary>Sets the fill and failure switches for one of the ready-made behaviours (the desktop's --ads).</summary>
        public void Apply(AdMode mode)
        {
            interstitialFill = rewardedFill = mode != AdMode.NoFill;
            interstitialShowFails = rewardedShowFails = mode == AdMode.ShowFail;
        }
    }

    public sealed class ConsentSettings
    {
        /// <summary>"ask" shows the prompt; "allow" or "deny" answer it at once.</summary>
        public string answer = "ask";
    }

    public sealed class AnalyticsSettings
    {
        /// <summary>Whether the first service's dependency check reports its dependencies available.</summary>
        public bool dependenciesAvailable = true;

        /// <summary>Milliseconds the dependency check takes on its worker thread.</summary>
        public int dependencyCheckMilliseconds = 50;

        /// <summary>Names of events whose logging fails with an error, as a broken SDK would.</summary>
        public string[] failingEvents = [];
    }

    public sealed class AndroidSettings
    {
        /// <summary>The application's package name, as the Android package manager reports it.</summary>
        public string packageName = "com.zandor.game";
    }

    public sealed class NetworkSettings
    {
        /// <summary>"auto" asks the operating system; "none", "wifi" or "carrier" force that answer (--offline sets "none").</summary>
        public string reachability = "auto";

        /// <summary>The forced reachability, or null for "auto".</summary>
        public NetworkReachability? Forced() => reachability switch
        {
            "auto" => null,
            "none" => NetworkReachability.NotReachable,
            "wifi" => NetworkReachability.ReachableViaLocalAreaNetwork,
            "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => throw new InvalidDataException($"{ResourceName}: network.reachability is \"{reachability}\"; it must be auto, none, wifi or carrier."),
        };
    }
}
