/*
 * Turns the command-line arguments into an immutable record or throws OptionException, which
 * Program.Run answers with the usage text and exit code 2. Parse walks the arguments once and
 * gathers values in nullable locals, where null means "not given"; Address and Seconds check
 * single values and Once refuses repeats. Which options go together is checked only after the
 * loop, so their order on the command line does not matter. The result describes either a timed
 * load or, when LoginFrom is set, one login per saved device.
 */
using System.Globalization;

namespace ApiLoad;

/// <summary>The command line of the load generator; <see cref="OptionException"/> names what is wrong with it.</summary>
internal sealed record LoadOptions
{
    /// <summary>
    /// Usage spells this limit and the default timeout out as plain text, so a change here has to
    /// be made there too.
    /// </summary>
    public const int MaxDevices = 100_000;
    private const double MaxSeconds = 24 * 60 * 60;
    private const double MaxTimeoutSeconds = 60 * 60;

    public const string Usage = """
        Usage: ApiLoad --url URL [--url URL ...] --devices N --seconds S [--save-credentials FILE] [--timeout S]
               ApiLoad --url URL [--url URL ...] --login-from FILE [--timeout S]
          --url URL                an API server's address, e.g. http://127.0.0.1:5080/; give it again for more
                                   servers: the devices are spread over them in turn
          --devices N              simulated devices (1 to 100000): each runs gate/open, user/entry, user/login,
                                   then logs in again and again until the time is up
          --seconds S              how long the load runs, in seconds (up to a day)
          --save-credentials FILE  write each registered device's uuid, user id and password to FILE (owner-only)
          --login-from FILE        log every device saved in FILE in once instead of running a load
          --timeout S              seconds one request may take before it counts as a time-out (default 10)
          --help                   print this and exit
        It ends with "load: devices=N requests=R rps=X p50_ms=Y p99_ms=Z errors=E" (latencies of the
        requests answered without error) or "verify: devices=N ok=K failed=F" on standard output, the
        errors by kind on standard error when there are any; exit code 0 when there are none, 1 otherwise,
        2 for a command line it does not understand. The initial shared key is the variable
        NIMBO_API_INITIAL_KEY, or else the initialSharedKey of the VM entry of the client's network
        configuration.
        """;

    public IReadOnlyList<Uri> Urls { get; private init; } = [];

    /// <summary>
    /// Parse leaves this and Duration at zero when LoginFrom is set; a load has at least 1 device.
    /// </summary>
    public int Devices { get; private init; }

    public TimeSpan Duration { get; private init; }

    public string? SaveCredentials { get; private init; }

    public string? LoginFrom { get; private init; }

    /// <summary>
    /// Parse sets this itself on every path but --help, so a new default must also go into its
    /// fallback of 10.
    /// </summary>
    public TimeSpan Timeout { get; private init; } = TimeSpan.FromSeconds(10);

    public bool Help { get; private init; }

    public static LoadOptions Parse(IReadOnlyList<string> args)
    {
        var urls = new List<Uri>();
        int? devices = null;
        double? seconds = null;
        double? timeout = null;
        string? save = null;
        string? loginFrom = null;
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            // Help wins as soon as it is reached: "--help --bogus" prints the usage, while
            // "--bogus --help" fails on the first argument.
            if (option is "--help" or "-h") return new LoadOptions { Help = true };
            // Refusing unknown names here is what lets the switch below treat its default case as
            // --login-from.
            if (option is not ("--url" or "--devices" or "--seconds" or "--timeout" or "--save-credentials" or "--login-from"))
                throw new OptionException($"unknown option \"{option}\"");
            if (i + 1 >= args.Count) throw new OptionException($"{option} needs a value");
            // The next argument is taken whatever it looks like: in "--save-credentials --timeout
            // 5" the file is named "--timeout" and "5" is then an unknown option.
            var value = args[++i];
            switch (option)
            {
                case "--url":
                    urls.Add(Address(value));
                    break;
                case "--devices":
                    // NumberStyles.None admits digits alone, so "+5", "1,000" and " 5" are
                    // refused, as is a number too big for an int. The value is parsed before Once
                    // runs, so a malformed repeat is reported as malformed.
                    devices = Once(devices != null, option, int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxDevices
                        ? n : throw new OptionException($"--devices takes a whole number from 1 to {MaxDevices}, not \"{value}\""));
                    break;
                case "--seconds":
                    seconds = Once(seconds != null, option, Seconds(option, value, MaxSeconds));
                    break;
                case "--timeout":
                    timeout = Once(timeout != null, option, Seconds(option, value, MaxTimeoutSeconds));
                    break;
                case "--save-credentials":
                    save = Once(save != null, option, value);
                    break;
                default:
                    loginFrom = Once(loginFrom != null, option, value);
                    break;
            }
        }
        if (urls.Count == 0) throw new OptionException("--url URL is required");
        if (loginFrom != null)
        {
            if (devices != null || seconds != null || save != null) throw new OptionException("--login-from goes without --devices, --seconds and --save-credentials");
        }
        else if (devices == null || seconds == null) throw new OptionException("--devices N and --seconds S are required (or --login-from FILE)");
        return new LoadOptions
        {
            Urls = urls,
            Devices = devices ?? 0,
            Duration = TimeSpan.FromSeconds(seconds ?? 0),
            SaveCredentials = save,
            LoginFrom = loginFrom,
            Timeout = TimeSpan.FromSeconds(timeout ?? 10),
        };
    }

    /// <summary>An http(s) address without query or fragment, its path ending in "/" so that endpoints go below it.</summary>
    private static Uri Address(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new OptionException($"--url takes an http or https address such as http://127.0.0.1:5080/, not \"{value}\"");
        // A bare host already has the path "/" and is returned unchanged; a path "/v1" becomes
        // "/v1/". Appending to the whole address works because query and fragment were ruled out
        // above.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>
    /// Signs, exponents and a decimal comma are refused: "0.5" passes, "1e3" and "1,5" do not. NaN
    /// fails the comparison with 0, so what comes back is finite and within the limit.
    /// </summary>
    private static double Seconds(string option, string value, double max) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= max
            ? s
            : throw new OptionException($"{option} takes a number of seconds above 0 and up to {max}, not \"{value}\"");

    /// <summary>
    /// The caller passes whether its local was already set, which also catches a repeat of the same
    /// value.
    /// </summary>
    private static T Once<T>(bool given, string option, T value) =>
        given ? throw new OptionException($"{option} is given twice") : value;
}
