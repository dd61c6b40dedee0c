/*
 * Turns the arguments and two environment variables into one ApiServerOptions, then builds the web
 * application, starts it and blocks until shutdown. Main sets the order: TryParse checks the
 * options and fetches the initial key, ApiApplication.Build takes the result, and the bound
 * addresses are printed after Start. Errors travel two ways: TryParse prints command line mistakes
 * itself and returns false, while StartupException and StoreUnavailableException carry their
 * reason up to Main, which passes it to Fail.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using ApiServer.Store;
using Microsoft.Extensions.Hosting;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// The command line of the API server. A problem at start is one line on standard error and exit
/// code 1 (2 for a command line it does not understand); SIGTERM or Ctrl+C lets requests in
/// flight finish, then stops with 0.
/// </summary>
public static class Program
{
    public const string InitialKeyVariable = NetworkConfigFile.InitialKeyVariable;
    public const string DatabaseVariable = "NIMBO_API_DATABASE";

    public const string Usage = """
        Usage: ApiServer (--data-dir DIR | --database CONNECTION) [options]
          --data-dir DIR              keep the store in DIR/api.db (SQLite; servers on one machine may share it)
          --database CONNECTION       keep the store in PostgreSQL: "Host=H;Port=P;Username=U;Database=D"
                                      (also the variable NIMBO_API_DATABASE); any number of servers may share it
          --port N                    listen on port N (default 5080; 0 picks a free port)
          --listen ADDRESS            listen on ADDRESS (default 127.0.0.1; 0.0.0.0 for a load balancer elsewhere)
          --public-url URL            the address gate/open hands out as ep_api (default: the address listened on)
          --session-idle-minutes N    a session unused for N minutes is gone (default 30)
          --sessions-per-user N       sessions a user keeps at most (default 5)
          --password-iterations N     PBKDF2 rounds of a new password hash (default 100000)
          --help                      print this and exit
        The initial shared key is the variable NIMBO_API_INITIAL_KEY (at least 32 characters), or else
        the initialSharedKey of the VM entry of the client's network configuration.
        """;

    public static int Main(string[] args)
    {
        ApiServerOptions options;
        try
        {
            if (!TryParse(args, out options, out var help)) return 2;
            // Must be tested before options is used: TryParse leaves it null when help was asked
            // for.
            if (help)
            {
                Console.WriteLine(Usage);
                return 0;
            }
        }
        catch (StartupException e)
        {
            return Fail(e.Message);
        }
        Microsoft.AspNetCore.Builder.WebApplication app;
        try
        {
            app = ApiApplication.Build(options);
        }
        catch (StoreUnavailableException e)
        {
            return Fail(e.Message);
        }
        try
        {
            app.Start();
        }
        catch (IOException e)
        {
            // A failed start still leaves a built application that holds resources, so it is
            // disposed before returning. Main is synchronous, hence the blocking wait.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return Fail($"port {options.Port.ToString(CultureInfo.InvariantCulture)} cannot be used: {e.Message}");
        }
        // DataDirectory cannot be null in the second branch, because TryParse refuses a command
        // line that yields neither a store folder nor a database.
        var store = options.Database != null ? PostgresApiStore.Describe(options.Database) : Path.Combine(Path.GetFullPath(options.DataDirectory!), SqliteApiStore.FileName);
        // Read after Start, when app.Urls holds the real port even if 0 was asked for.
        Console.WriteLine($"API server on {string.Join(", ", app.Urls)}, store {store}; Ctrl+C or SIGTERM stops it");
        app.WaitForShutdown();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Console.WriteLine("API server stopped");
        return 0;
    }

    /// <summary>
    /// False means the mistake is already printed. True comes with either help set and options
    /// null, or complete options. An unusable initial key throws StartupException instead, so it
    /// ends in exit code 1 rather than 2.
    /// </summary>
    private static bool TryParse(string[] args, out ApiServerOptions options, out bool help)
    {
        options = null!;
        help = false;
        string? dataDirectory = null;
        // An empty variable counts as unset. A --database argument replaces this value, since the
        // loop runs later.
        var database = Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null;
        var port = ApiServerOptions.DefaultPort;
        Uri? publicAddress = null;
        var listen = IPAddress.Loopback;
        // These are always copied into the options below, so they override the defaults in
        // ApiServerOptions; change both together, and the usage text.
        int idleMinutes = 30, sessionsPerUser = 5, iterations = 100_000;
        for (var i = 0; i < args.Length; i++)
        {
            // Parsing goes on after the flag, so a bad option beside it is still an error.
            if (args[i] is "--help" or "-h")
            {
                help = true;
                continue;
            }
            // Taking a value moves i onto it, so the option's name is then args[i - 1]. For
            // "--port 80", i goes from 0 to 1 and the name is args[0]. Without a value i stays on
            // the option, and the null check below keeps args[-1] from being read.
            var value = i + 1 < args.Length ? args[++i] : null;
            // The public URL gets its closing slash here because GateOpen appends "resources/" and
            // "webview/" straight to it. An option given twice keeps its last value.
            var understood = value != null && args[i - 1] switch
            {
                "--data-dir" => Text(value, out dataDirectory),
                "--database" => Text(value, out database),
                "--port" => Number(value, 0, 65535, out port),
                "--listen" => IPAddress.TryParse(value, out listen!),
                "--public-url" => Uri.TryCreate(value.EndsWith('/') ? value : value + "/", UriKind.Absolute, out publicAddress)
                                  && publicAddress.Scheme is "http" or "https",
                "--session-idle-minutes" => Number(value, 1, 525_600, out idleMinutes),
                "--sessions-per-user" => Number(value, 1, 1000, out sessionsPerUser),
                "--password-iterations" => Number(value, 1000, 10_000_000, out iterations),
                _ => false,
            };
            if (!understood)
            {
                Console.Error.WriteLine($"ApiServer: unknown option, or a missing or bad value, at \"{args[value == null ? i : i - 1]}\".");
                Console.Error.WriteLine(Usage);
                return false;
            }
        }
        // Comes before the store and key checks, so help works on a machine with nothing
        // configured.
        if (help) return true;
        if (dataDirectory == null && database == null)
        {
            Console.Error.WriteLine("ApiServer: --data-dir DIR or --database CONNECTION is required.");
            Console.Error.WriteLine(Usage);
            return false;
        }
        var key = InitialKey();
        if (key.Length < RequestEncoder.AesKeyLength)
            throw new StartupException($"the initial shared key has {key.Length} characters; it needs at least {RequestEncoder.AesKeyLength} (set {InitialKeyVariable})");
        options = new ApiServerOptions
        {
            DataDirectory = dataDirectory,
            Database = database,
            Port = port,
            ListenAddress = listen,
            InitialSharedKey = key,
            PublicAddress = publicAddress,
            SessionIdle = TimeSpan.FromMinutes(idleMinutes),
            SessionsPerUser = sessionsPerUser,
            PasswordIterations = iterations,
        };
        return true;
    }

    private static bool Text(string text, out string? value)
    {
        value = text;
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail, as does a number too
    /// large for int. For the port, "65535" passes and "65536" parses but fails the range.
    /// </summary>
    private static bool Number(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static string InitialKey()
    {
        // The variable wins over the configuration file, which is then not read at all.
        if (Environment.GetEnvironmentVariable(InitialKeyVariable) is { Length: > 0 } fromEnvironment) return fromEnvironment;
        try
        {
            return KeyOfClientConfiguration();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            // The full stop is trimmed because the sentence continues with the variable to set.
            throw new StartupException($"no initial shared key: {e.Message.TrimEnd('.')}; set {InitialKeyVariable}");
        }
    }

    /// <summary>The initialSharedKey of the VM entry in the configuration shipped beside the server.</summary>
    private static string KeyOfClientConfiguration() => NetworkConfigFile.InitialSharedKey(NetworkConfigFile.NextTo(AppContext.BaseDirectory));

    /// <summary>
    /// Trims and re-adds the full stop so the line ends in just one, and returns the exit code for
    /// Main to pass on.
    /// </summary>
    private static int Fail(string reason)
    {
        Console.Error.WriteLine($"ApiServer: {reason.TrimEnd('.')}.");
        return 1;
    }

    /// <summary>A setting the server cannot start with.</summary>
    private sealed class StartupException(string message) : Exception(message);
}
