using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;

namespace Benchmarks;

/// <summary>One frame with the sound manager's 34 sources all sounding, a loop and one-shots coming and going.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private GameHost host = null!;
    private AudioSource[] sources = null!;
    private AudioClip blip = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        var loop = AudioClip.Create("loop", 2, 44100, new float[44100 * 2]);
        blip = AudioClip.Create("blip", 1, 22050, new float[2205]);
        var owner = new SceneObject("sound manager");
        sources = new AudioSource[34];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = owner.AddComponent<AudioSource>();
            sources[i].Clip = loop;
            sources[i].Loop = true;
            sources[i].Play();
        }
        host.RunFrames(120);
    }

    [Benchmark]
    public void Frame()
    {
        // a 0.1 s one-shot each frame on a rotating source: voices start and end every frame
        sources[Time.FrameCount % sources.Length].PlayOneShot(blip);
        host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
