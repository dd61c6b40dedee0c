namespace Engine.Tests.Animation;

/// <summary>A fresh headless host on its own data folder for each test, stepping 1/60 s frames, with the engine console captured.</summary>
public abstract class HostedTest : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "engine-animation-tests", Guid.NewGuid().ToString("N"));

    protected HostedTest()
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        Debug.Logged += Logs.Add;
    }

    protected GameHost Host { get; }

    protected List<LogEntry> Logs { get; } = [];

    protected IEnumerable<string> Warnings => Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { } // a leftover temp folder is harmless
    }
}
