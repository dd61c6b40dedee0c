using Engine;

namespace Nimbo.Tests;

/// <summary>
/// A headless host on fresh folders of its own, collecting the engine console's error lines.
/// With a basic configuration given it uses a content folder holding only that; otherwise the
/// content shipped beside the tests.
/// </summary>
internal sealed class ConfiguredHost : IDisposable
{
    public const string Key = "0123456789abcdef-and-the-rest";

    private readonly GameHostOptions options;

    public ConfiguredHost(string? basicConfigJson = null, DeviceProfile? device = null)
    {
        Root = Directory.CreateTempSubdirectory("nimbo-tests-").FullName;
        options = new GameHostOptions
        {
            DataDirectory = Path.Combine(Root, "data"),
            ContentDirectory = basicConfigJson == null ? null : Path.Combine(Root, "content"),
            EchoLog = false,
            Device = device ?? DeviceProfile.DefaultAndroid,
        };
        if (basicConfigJson != null) WriteConfig(basicConfigJson);
        Host = Start();
    }

    public string Root { get; }

    public GameHost Host { get; private set; }

    public List<string> Errors { get; } = [];

    public string PrefsPath => Path.Combine(options.DataDirectory!, PlayerPrefs.FileName);

    public string ConfigPath => Path.Combine(Root, "content", "Resources", BasicConfig.ConfigName + ".json");

    public static string Config(bool debugMode = true, string key = Key) =>
        $$"""{ "isDebugMode": {{(debugMode ? "true" : "false")}}, "encryptHashKey": "{{key}}" }""";

    public void WriteConfig(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConfigPath)!);
        File.WriteAllText(ConfigPath, json);
    }

    /// <summary>Ends this run (saving the preferences, as an orderly exit does) and starts another on the same folders.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    private GameHost Start()
    {
        var host = new GameHost(options);
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) lock (Errors) Errors.Add(entry.Message);
        };
        return host;
    }
}
