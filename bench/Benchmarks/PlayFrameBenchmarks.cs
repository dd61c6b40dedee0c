using BenchmarkDotNet.Attributes;
using Engine;
using Zandor;

namespace Benchmarks;

/// <summary>
/// Frames of the whole game in play, headless: the stage scene and the UI scene loaded, the bot
/// steering the character (physics, obstacles, effects, camera, the progress bar and the other
/// screens' updates). Each iteration starts a little way into a fresh stage, so every measured
/// frame is one of steady play, never a stage change.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private const int FramesPerIteration = 400;
    private const int SettleFrames = 30;

    private FrameBenchmarkHost bench = null!;
    private GameHost host = null!;
    private SceneBase? measuredStage;

    [GlobalSetup]
    public void Setup()
    {
        bench = new FrameBenchmarkHost("zandor-bench-play");
        host = bench.Host;
        bench.StartGame();
        AutoplayBot.Create(AutoplayMode.Right);
    }

    /// <summary>Plays on until a stage other than the one measured last is in play, and a little way into it.</summary>
    [IterationSetup]
    public void ToFreshStage()
    {
        if (!host.RunUntil(() => SequenceManager.Instance.CurrentScene is MainGameScene { IsDestroyed: false } stage && stage != measuredStage
                && MainGameModel.Instance.State == GameState.InGame, 20_000))
            throw new InvalidOperationException("The bot did not reach the next stage's play.");
        measuredStage = SequenceManager.Instance.CurrentScene;
        host.RunFrames(SettleFrames);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void PlayFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++) host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
