using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Nimbo;
using Platform.DevConsole;
using Zandor;

namespace Benchmarks;

/// <summary>
/// Frames of the game's title screen in a debug run, headless, with one developer tool open (or none,
/// for comparison): what keeping a tool on screen costs a frame, and that it allocates nothing while
/// the logs it shows do not change.
/// </summary>
[MemoryDiagnoser]
public class DevToolsFrameBenchmarks
{
    private const int FramesPerIteration = 200;

    private FrameBenchmarkHost bench = null!;
    private GameHost host = null!;

    public enum OpenTool
    {
        None,
        ConsoleLogs,
        ConsoleOptions,
        LogViewer,
    }

    [Params(OpenTool.None, OpenTool.ConsoleLogs, OpenTool.ConsoleOptions, OpenTool.LogViewer)]
    public OpenTool Tool { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new FrameBenchmarkHost("zandor-bench-devtools");
        host = bench.Host;
        bench.StartGame();
        if (!host.RunUntil(() => SequenceManager.Instance.CurrentScene != null && MainGameModel.Instance.State == GameState.Title, 2_000))
            throw new InvalidOperationException("The game did not reach its title screen.");
        host.RunFrames(120);
        switch (Tool)
        {
            case OpenTool.ConsoleLogs:
                DevConsole.View!.Open(DevConsoleTab.Logs);
                break;
            case OpenTool.ConsoleOptions:
                DevConsole.View!.Open(DevConsoleTab.Options);
                break;
            case OpenTool.LogViewer:
                Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(20, 900), new Vector2(Screen.Width - 20, 900), frames: 10));
                host.RunFrames(14);
                if (!LogViewer.Instance!.IsShowLog) throw new InvalidOperationException("The log viewer did not open.");
                break;
        }
        host.RunFrames(30);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void TitleFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++) host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
