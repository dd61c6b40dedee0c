using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Zandor;
using Zandor.Samples.CharacterTrack;

namespace Benchmarks;

/// <summary>
/// One frame of the character track with the character walking: physics move, material blend,
/// wobble, walk animation, speed lines and shadow. Slime walks without footfalls; metal kicks up a
/// dust effect at every footfall (a template instance, twice a cycle).
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private GameHost host = null!;
    private Rigidbody body = null!;

    [Params(MaterialType.Slime, MaterialType.Metal)]
    public MaterialType Material { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        GameScenes.Register();
        GameTemplates.Register();
        SceneManager.LoadSceneAsync(CharacterTrackScene.Name);
        host.RunFrames(10);
        if (Material == MaterialType.Metal)
        {
            Input.Play(new ScriptedInput().Drag(host.Frame + 1, new(100, 900), new(900, 900), frames: 20));
            host.RunFrames(60);
        }
        MainGameModel.Instance.SetGameState(GameState.InGame);
        body = SceneObject.Find(PlayerTemplate.Name)!.GetComponent<Rigidbody>()!;
        host.RunFrames(120);
    }

    /// <summary>A frame; near the end of the track the character is put back near its start.</summary>
    [Benchmark]
    public void Frame()
    {
        host.Tick();
        if (body.Position.Z > 50f) body.Position = body.Position with { Z = 2f };
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
