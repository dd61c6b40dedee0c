namespace Engine.Tests.Support;

/// <summary>
/// A fresh headless host on its own data folder for each test, with the engine console captured
/// and the call log of <see cref="Recorder"/> cleared.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private GameHost? host;

    protected EngineTest()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        ContentDirectory = Path.Combine(DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(ContentDirectory, "Resources"));
        Recorder.Log.Clear();
        host = StartHost();
    }

    protected string DataDirectory { get; }

    protected string ContentDirectory { get; }

    protected GameHost Host => host!;

    /// <summary>Lines written to the engine console since the current host started.</summary>
    protected List<LogEntry> Logs { get; } = [];

    protected IEnumerable<string> Warnings =>
        Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    protected IEnumerable<string> Errors =>
        Logs.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message);

    /// <summary>Disposes the running host and starts another on the same folders, as a restart would.</summary>
    protected void Restart()
    {
        host!.Dispose();
        host = StartHost();
    }

    private GameHost StartHost()
    {
        var h = new GameHost(new GameHostOptions { DataDirectory = DataDirectory, ContentDirectory = ContentDirectory, EchoLog = false });
        Logs.Clear();
        Debug.Logged += Logs.Add;
        return h;
    }

    public void Dispose()
    {
        host?.Dispose();
        host = null;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
