using System.Globalization;
using Platform.Devices;
using Platform.Settings;
using Zandor.Samples;

namespace Zandor.Desktop;

/// <summary>The executable's options, parsed from the command line. Option values are matched without regard to case.</summary>
public sealed record CommandLine
{
    /// <summary>The scenes <c>--scene</c> can open: every scene the executable registers.</summary>
    public static IReadOnlyList<string> SceneNames { get; } =
    [
        nameof(SceneName.Boot), nameof(SceneName.MainGame), nameof(SceneName.MainGameUi), .. SampleScenes.Names,
    ];

    public static string Usage { get; } = $"""
        usage: Zandor.Desktop [options]
          -h, --help          print this and exit
          --headless          no window, null renderer and silent audio (same game, same frames)
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --data-dir DIR      persistent data folder (saves, prefs, logs)
          --device NAME       device profile to run as: {DeviceProfiles.Names} (default {DeviceProfiles.Android.Name})
          --gpu NAME          graphics device name to report instead of the profile's, e.g. "Adreno (TM) 640"
          --lang LANG         screen texts in {string.Join(" or ", GameTexts.Languages)} (default: the device's language, else {GameTexts.DefaultLanguage})
          --release           run with the debug switch off
          --log               mirror the framework's in-memory logs to stderr
          --ads MODE          ads: fill (default), nofill (never ready), showfail (showing fails)
          --consent ANSWER    tracking consent: ask (the settings' default), allow or deny at once
          --offline           the device reports no network reachability
          --bundle-server URL the asset bundle loader fetches from this web server (http or https) instead of
                              the streaming-assets folder, e.g. one started by tools/ContentServer
          --autoplay [wrong]  a bot plays; "wrong" picks the losing material over glass, grills and water
          --stages K          stop after K stage results, each printed as one line
          --stats             print frame statistics at exit
          --fps N             hold the window to N frames per second, 0 for uncapped (default: the game's 60)
          --screenshot PATH   write a PNG of the last frame at exit (windowed)
          --api-check         run gate/open, user/entry and user/login against the configured API server,
                              one line each; exit 0 when all three succeed (implies --headless)
          --scene NAME        open the named scene instead of the game's first one ({GameScenes.FirstScene}):
                              {string.Join(", ", SceneNames)}
        """;

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDirectory { get; init; }
    public string? Device { get; init; }

    /// <summary>The graphics device name the run reports, over the device profile's.</summary>
    public string? Gpu { get; init; }

    /// <summary>The language of the screen texts, one of <see cref="GameTexts.Languages"/>; null for the device's.</summary>
    public string? Language { get; init; }
    public bool Stats { get; init; }

    /// <summary>The window's frame rate cap; 0 uncapped, null the game's own target.</summary>
    public int? FrameRate { get; init; }
    public bool Release { get; init; }
    public bool Log { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public AdMode? Ads { get; init; }

    /// <summary>The tracking-consent answer the settings give: "ask", "allow" or "deny".</summary>
    public string? Consent { get; init; }

    /// <summary>Whether the device reports no network reachability, whatever the settings say.</summary>
    public bool Offline { get; init; }

    /// <summary>The web server the asset bundle loader fetches from, instead of the streaming-assets folder.</summary>
    public string? BundleServer { get; init; }
    public AutoplayMode? Autoplay { get; init; }
    public int? Stages { get; init; }

    /// <summary>Run the three API commands against the configured server and exit.</summary>
    public bool ApiCheck { get; init; }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h") return new CommandLine { Help = true };
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {arg} needs a value");
                // an empty folder name would mean the working folder, a blank one a folder named by spaces
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new FormatException($"option {arg} needs a value, not a blank one");
                return args[++i];
            }
            try
            {
                result = arg switch
                {
                    "--headless" => result with { Headless = true },
                    "--stats" => result with { Stats = true },
                    "--release" => result with { Release = true },
                    "--log" => result with { Log = true },
                    "--offline" => result with { Offline = true },
                    "--bundle-server" => result with { BundleServer = ServerOf(arg, Value()) },
                    "--api-check" => result with { ApiCheck = true, Headless = true },
                    "--frames" => result with { Frames = PositiveInt(arg, Value()) },
                    "--fps" => result with { FrameRate = FrameRateOf(arg, Value()) },
                    "--seconds" => result with { Seconds = PositiveDouble(arg, Value()) },
                    "--data-dir" => result with { DataDirectory = Value() },
                    "--device" => result with { Device = DeviceOf(Value()) },
                    "--gpu" => result with { Gpu = Value() },
                    "--lang" => result with { Language = LanguageOf(Value()) },
                    "--screenshot" => result with { Screenshot = Value() },
                    "--scene" => result with { Scene = SceneOf(Value()) },
                    "--ads" => result with { Ads = AdModeOf(arg, Value()) },
                    "--consent" => result with { Consent = ConsentOf(arg, Value()) },
                    "--autoplay" => result with { Autoplay = AutoplayModeOf(args, ref i) },
                    "--stages" => result with { Stages = PositiveInt(arg, Value()) },
                    _ => throw new FormatException($"unknown option {Shown(arg)}"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (result.Headless && (result.Screenshot != null || result.FrameRate != null))
        {
            error = $"option {(result.Screenshot != null ? "--screenshot" : "--fps")} needs the window; leave out --headless";
            return null;
        }
        return result;
    }

    /// <summary>The most characters of a value an error line echoes.</summary>
    public const int ShownLength = 60;

    /// <summary>
    /// <paramref name="text"/> as an error line may echo it: control characters as '?', and at most
    /// <see cref="ShownLength"/> characters, so a huge argument cannot flood the line.
    /// </summary>
    public static string Shown(string text)
    {
        var length = Math.Min(text.Length, ShownLength);
        if (length < text.Length && char.IsHighSurrogate(text[length - 1])) length--; // never half a character
        var printable = string.Create(length, text, static (span, t) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
        return length == text.Length ? printable : $"{printable}… ({text.Length} characters)";
    }

    /// <summary>The profile's own name for <paramref name="text"/>.</summary>
    private static string DeviceOf(string text) => DeviceProfiles.Find(text)?.Name
        ?? throw new FormatException($"unknown device \"{Shown(text)}\" (known: {DeviceProfiles.Names})");

    private static string LanguageOf(string text) =>
        GameTexts.Languages.FirstOrDefault(language => string.Equals(language, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new FormatException($"unknown language \"{Shown(text)}\" (known: {string.Join(", ", GameTexts.Languages)})");

    private static string ServerOf(string option, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text : throw new FormatException($"option {option} needs an http or https address, not \"{Shown(text)}\"");

    /// <summary>The scene's registered name for <paramref name="text"/>.</summary>
    private static string SceneOf(string text) =>
        SceneNames.FirstOrDefault(name => string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new FormatException($"unknown scene \"{Shown(text)}\" (known: {string.Join(", ", SceneNames)})");

    private static AdMode AdModeOf(string option, string text) => text.ToLowerInvariant() switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "showfail" => AdMode.ShowFail,
        _ => throw new FormatException($"option {option} needs one of fill, nofill, showfail, not \"{Shown(text)}\""),
    };

    private static string ConsentOf(string option, string text) => text.ToLowerInvariant() is "ask" or "allow" or "deny"
        ? text.ToLowerInvariant() : throw new FormatException($"option {option} needs one of ask, allow, deny, not \"{Shown(text)}\"");

    /// <summary>The bot's mode: the value after --autoplay when it is one, else the right-material bot.</summary>
    private static AutoplayMode AutoplayModeOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return AutoplayMode.Right;
        var text = args[++i];
        return string.Equals(text, "wrong", StringComparison.OrdinalIgnoreCase) ? AutoplayMode.Wrong
            : throw new FormatException($"option --autoplay takes nothing or \"wrong\", not \"{Shown(text)}\"");
    }

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"option {option} needs a positive whole number, not \"{Shown(text)}\"");

    /// <summary>The most frames per second <c>--fps</c> takes.</summary>
    public const int MaxFrameRate = 1000;

    private static int FrameRateOf(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxFrameRate
            ? n : throw new FormatException($"option {option} needs a whole number from 0 (uncapped) to {MaxFrameRate}, not \"{Shown(text)}\"");

    private static double PositiveDouble(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0 && double.IsFinite(n)
            ? n : throw new FormatException($"option {option} needs a positive number of seconds, not \"{Shown(text)}\"");
}
