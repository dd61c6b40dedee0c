using BenchmarkDotNet.Attributes;
using Engine;
using Zandor;

namespace Benchmarks;

/// <summary>
/// A change to the next stage, headless, over every stage in turn: the whole scene change (the old
/// stage and its screens gone, the play scene and its screens loaded, the field, the character and
/// the screens set up, until the title shows), and the field build alone (the stage template
/// instanced under the field manager and its obstacles and items initialised, and the frame that
/// ends the field before it). The curtain is left
/// out: it only waits for its animation.
/// </summary>
[MemoryDiagnoser]
public class StageChangeBenchmarks
{
    private const int FramesAllowed = 600;

    private FrameBenchmarkHost bench = null!;
    private GameHost host = null!;
    private int stage;

    [GlobalSetup]
    public void Setup()
    {
        bench = new FrameBenchmarkHost("zandor-bench-stage");
        host = bench.Host;
        bench.StartGame();
        if (!host.RunUntil(InTitle, 20_000)) throw new InvalidOperationException("The first stage did not reach its title.");
    }

    [Benchmark]
    public void NextStage()
    {
        var previous = SequenceManager.Instance.CurrentScene;
        GameManager.Instance.UserSaveData.StageNo = NextStageNo();
        // started as game code is: its continuations run on the frames' thread
        var outside = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Loop.Context);
        try { _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, showLoading: false); }
        finally { SynchronizationContext.SetSynchronizationContext(outside); }
        if (!host.RunUntil(() => SequenceManager.Instance.CurrentScene != previous && InTitle(), FramesAllowed))
            throw new InvalidOperationException($"Stage {stage} did not reach its title.");
    }

    [Benchmark]
    public void BuildField()
    {
        var fieldManager = ((MainGameScene)SequenceManager.Instance.CurrentScene!).fieldManager;
        fieldManager.Initialize(NextStageNo() - 1);
        // the old field goes at the end of the frame, as in a stage's build
        host.Tick();
    }

    private int NextStageNo() => stage = stage % StageLibrary.Fields.Count + 1;

    private static bool InTitle() =>
        SequenceManager.Instance.CurrentScene is MainGameScene { IsDestroyed: false } && MainGameModel.Instance.State == GameState.Title;

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
