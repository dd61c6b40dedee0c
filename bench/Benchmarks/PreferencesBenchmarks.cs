using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Reading the preferences file as the game writes it (every text decoded once to check it), and
/// the engine console meeting a message it has already written three times in the last second,
/// which is what an exception thrown every frame costs once it is held back.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private GameHost host = null!;
    private string folder = null!;
    private byte[] file = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zandor-bench-").FullName;
        host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false });
        file = Encoding.UTF8.GetBytes("""
            {
              "WmFuZG9yLlVzZXJTYXZlRGF0YQ==": "k06CIAfhXUBSpCj0xVzE/vkJpeGorWHxP7Ywm32PKSabVwE9jYKyCfD1xm6\u002BiG0I",
              "TmltYm8uTmV0d29yay5OZXR3b3JrU2F2ZURhdGE=": "Q2lwaGVyIHRleHQgb2YgdGhlIG5ldHdvcmsgcmVjb3JkIGdvZXMgaGVyZSwgYSBmZXcgaHVuZHJlZCBieXRlcyBsb25n",
              "volume": 0.25
            }
            """);
        for (var i = 0; i < 3; i++) Debug.LogError("the same fault, every frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int ReadPreferences() => PlayerPrefs.Parse(file).Count;

    [Benchmark]
    public void HeldRepeatedConsoleLine() => Debug.LogError("the same fault, every frame");
}
