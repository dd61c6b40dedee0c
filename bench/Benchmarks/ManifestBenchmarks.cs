using BenchmarkDotNet.Attributes;
using Engine;
using Nimbo;
using Nimbo.AssetBundle;

namespace Benchmarks;

/// <summary>
/// A 10,000-bundle manifest where each bundle depends on up to three earlier ones: reading the file,
/// the transitive dependencies of the last bundle, and the 128-bit hash of a bundle name.
/// </summary>
[MemoryDiagnoser]
public class ManifestBenchmarks
{
    private GameHost host = null!;
    private byte[] file = [];
    private CustomAssetBundleManifest manifest = null!;
    private string lastBundle = "";

    [Params(10_000)]
    public int Bundles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        BasicConfig.OverrideDebugMode(false); // a release build: no timing line per read
        var random = new Random(7);
        var written = new CustomAssetBundleManifest();
        var names = new string[Bundles];
        for (int i = 0; i < Bundles; i++)
        {
            names[i] = $"stage{i / 100:000}/props/bundle{i:00000}";
            var dependencies = i == 0 ? [] : Enumerable.Range(0, random.Next(4)).Select(_ => names[random.Next(i)]).Distinct().ToArray();
            written.Add(names[i], dependencies, Hash128.Compute(names[i] + "#content"), random.Next(1 << 20), i % 2 == 0);
        }
        var path = Path.Combine(Path.GetTempPath(), $"bench-manifest-{Environment.ProcessId}");
        written.Save(path);
        file = File.ReadAllBytes(path);
        File.Delete(path);
        manifest = new CustomAssetBundleManifest(file);
        lastBundle = names[^1];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int ReadManifest() => new CustomAssetBundleManifest(file).InfoDic.Count;

    [Benchmark]
    public int AllDependenciesOfTheLastBundle() => manifest.GetAllDependencies(lastBundle).Length;

    [Benchmark]
    public Hash128 NameHash() => Hash128.Compute("stage042/props/bundle04217");
}
