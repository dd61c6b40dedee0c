namespace Engine.Tests;

/// <summary>A fresh headless host on a temporary data folder for each test, stepping 1/60 s frames.</summary>
public abstract class HeadlessSceneTest : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "engine-scene-tests", Guid.NewGuid().ToString("N"));

    protected HeadlessSceneTest() =>
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });

    protected GameHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
