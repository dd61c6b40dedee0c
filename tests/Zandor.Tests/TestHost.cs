/*
 * Gives tests a GameHost that advances by a fixed time step and only when told to, with its log
 * not echoed.
 */
using Engine;

namespace Zandor.Tests;

/// <summary>A headless host on a fresh temporary data folder, removed on dispose.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameDelta = 1f / 60f, DeviceProfile? device = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-tests", Guid.NewGuid().ToString("N"));
        Host = new GameHost(new GameHostOptions
        {
            DataDirectory = DataDirectory,
            EchoLog = false,
            FrameDelta = frameDelta,
            Device = device ?? DeviceProfile.DefaultAndroid,
        });
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void Dispose()
    {
        // The host is disposed before its folder is deleted. An IOException from the deletion is
        // swallowed, so a leftover folder does not fail a test.
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
