using System.Diagnostics;
using Engine.Networking;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// Owns the engine for one run: resets its state, sets the main-thread context, loads the first
/// scene and steps frames. Headless it steps a fixed delta per frame, unpaced, so the same
/// inputs give the same frames every time; while a web exchange is in flight it paces those
/// frames to real time (see <see cref="PacesExchanges"/>). The window drives <see cref="Tick"/>
/// with real time.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly string dataFolder;
    private long nextPacedFrame; // timestamp the next paced frame may start at; 0 while unpaced

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        EngineModules.ResetAll(Options);
        Debug.EchoToStandardError = Options.EchoLog;
        // taken before anything is written there: a second run on the folder ends here, its log untouched
        dataFolder = Application.PersistentDataPath;
        DataFolderLock.Acquire(dataFolder);
        Debug.OpenLogFile(Application.PersistentDataPath);
        var leftovers = AtomicFile.RemoveLeftovers(Application.PersistentDataPath);
        if (leftovers > 0) Debug.Log($"Removed {leftovers} temporary file(s) of interrupted saves from {Application.PersistentDataPath}");
        Loop = new GameLoop(new MainThreadContext());
        GameLoop.Current = Loop;
        EngineModules.InstallSystems(Loop);
    }

    public GameHostOptions Options { get; }

    /// <summary>
    /// Registers a reset of process-wide state kept by the framework or the game (caches, shared
    /// logs, switches); every host created afterwards runs it while it resets the engine.
    /// </summary>
    public static void RegisterStateReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        EngineModules.AddLayerReset(reset);
    }

    public GameLoop Loop { get; }

    /// <summary>
    /// Whether frames of the host's fixed delta wait for real time while a web exchange is in flight,
    /// so waits counted in frame time (stall limits, time-outs) last as long as in the window. Frames
    /// stay the same either way; only their wall-clock spacing changes. On by default.
    /// </summary>
    public bool PacesExchanges { get; set; } = true;

    /// <summary>Frames run so far.</summary>
    public int Frame => Time.FrameCount;

    /// <summary>Requests the first scene; it builds and activates over the next frames.</summary>
    public SceneOperation Start(string firstScene) => SceneManager.LoadSceneAsync(firstScene);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>, or of the host's fixed delta.</summary>
    public void Tick(float? deltaSeconds = null)
    {
        if (deltaSeconds == null) PaceWhileExchanging();
        Loop.Tick(deltaSeconds ?? Options.FrameDelta);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Application.IsQuitRequested; i++) Tick();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of real time has
    /// passed, letting a millisecond go by between frames: for waits on work outside the game clock,
    /// such as file reads on the thread pool.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Tick();
            Thread.Sleep(1);
        }
        return condition();
    }

    private void PaceWhileExchanging()
    {
        if (!PacesExchanges || NetworkActivity.InFlight == 0)
        {
            nextPacedFrame = 0;
            return;
        }
        var frame = (long)(Options.FrameDelta * Stopwatch.Frequency);
        var now = Stopwatch.GetTimestamp();
        // the first paced frame, or one that fell behind, starts at once: no burst to catch up
        if (nextPacedFrame == 0 || now - nextPacedFrame > frame) nextPacedFrame = now;
        else if (now < nextPacedFrame) Thread.Sleep(Stopwatch.GetElapsedTime(now, nextPacedFrame));
        nextPacedFrame += frame;
    }

    public void Dispose()
    {
        PlayerPrefs.Save();
        Audio.AudioSystem.Reset(); // closes the sound device of a windowed run
        Debug.CloseLogFile();
        DataFolderLock.Release(dataFolder);
        if (GameLoop.Current == Loop) GameLoop.Current = null;
    }
}
