using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Hosting;

namespace ApiServer;

/// <summary>
/// dotnet run --project tools/ApiServer -- --data-dir DIR [--port N]. The initial shared key is the
/// environment variable NIMBO_API_INITIAL_KEY, or else the VM entry of the client's configuration.
/// </summary>
public static class Program
{
    public const string InitialKeyVariable = "NIMBO_API_INITIAL_KEY";

    public static int Main(string[] args)
    {
        string? dataDirectory = null;
        var port = ApiServerOptions.DefaultPort;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data-dir" when value != null:
                    dataDirectory = value;
                    i++;
                    break;
                case "--port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    i++;
                    break;
                default:
                    return Fail($"unknown or incomplete option \"{args[i]}\"");
            }
        }
        if (dataDirectory == null) return Fail("--data-dir DIR is required");
        string key;
        try
        {
            key = Environment.GetEnvironmentVariable(InitialKeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : KeyOfClientConfiguration();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException)
        {
            return Fail(e.Message);
        }
        var app = ApiApplication.Build(new ApiServerOptions { DataDirectory = dataDirectory, Port = port, InitialSharedKey = key });
        app.Start();
        Console.WriteLine($"API server on {string.Join(", ", app.Urls)}, data in {Path.GetFullPath(dataDirectory)}; Ctrl+C stops it");
        app.WaitForShutdown();
        return 0;
    }

    /// <summary>The initialSharedKey of the VM entry in the configuration shipped beside the server.</summary>
    private static string KeyOfClientConfiguration()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Nimbo.Network.Config.json");
        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in document.RootElement.GetProperty("settingList").EnumerateArray())
            if (entry.GetProperty("networkType").GetString() == "VM")
                return entry.GetProperty("initialSharedKey").GetString() ?? "";
        throw new InvalidDataException($"{path} has no VM entry; set {InitialKeyVariable} instead.");
    }

    private static int Fail(string reason)
    {
        Console.Error.WriteLine($"ApiServer: {reason}. Usage: ApiServer --data-dir DIR [--port N]");
        return 2;
    }
}
