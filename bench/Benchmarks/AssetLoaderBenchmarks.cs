using BenchmarkDotNet.Attributes;
using ContentServer;
using Engine;
using Engine.Bundles;
using Engine.Catalog;
using Engine.Networking;
using Nimbo;
using Nimbo.AssetBundle;

namespace Benchmarks;

/// <summary>
/// 200 small bundles, most depending on the one or two before them, loaded whole (manifest, queue,
/// one text asset each) through the asset loader from the streaming-assets folder
/// (<see cref="LoadType.StreamingAssets"/>) and from a warm bundle cache (<see cref="LoadType.Network"/>,
/// every bundle cached, the server never asked), against reading and opening the same files raw.
/// </summary>
[MemoryDiagnoser]
public class AssetLoaderBenchmarks
{
    private const int Bundles = 200;

    private readonly string root = Path.Combine(Path.GetTempPath(), $"bench-loader-{Environment.ProcessId}");
    private GameHost host = null!;
    private string[] names = [];
    private string platformFolder = "";
    private StaticContentServer? server;

    [Params(LoadType.StreamingAssets, LoadType.Network)]
    public LoadType Source { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var resources = Path.Combine(root, "content", "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "Nimbo.Basic.Config.json"), """{ "isDebugMode": false, "encryptHashKey": "bench-key-0123456789" }""");
        File.WriteAllText(Path.Combine(resources, AssetBundleConfig.ConfigName + ".json"),
            """{ "loadType": "StreamingAssets", "assetBundleFolderName": "AssetBundles", "defaultServerAddress": "http://127.0.0.1:1/", "timeOutSeconds": 30, "defaultAssetVersion": "1.0.0" }""");
        platformFolder = Path.Combine(root, "content", "StreamingAssets", "AssetBundles", "1.0.0", "Android");
        var manifest = new CustomAssetBundleManifest();
        names = new string[Bundles];
        for (var i = 0; i < Bundles; i++)
        {
            names[i] = $"set{i / 20:00}/bundle{i:000}";
            var bytes = new BundleWriter(names[i]).AddAsset("text", "TextAsset", System.Text.Encoding.UTF8.GetBytes($"bundle {i} " + new string('x', 512))).ToArray();
            var path = Path.Combine(platformFolder, names[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            string[] dependencies = i % 5 == 0 ? [] : i % 5 == 1 ? [names[i - 1]] : [names[i - 1], names[i - 2]];
            manifest.Add(names[i], dependencies, Hash128.Compute(names[i] + "@1"), bytes.Length, false);
        }
        manifest.Save(Path.Combine(platformFolder, "CustomAndroidManifest"));
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = Path.Combine(root, "content"), EchoLog = false });
        BasicConfig.OverrideDebugMode(false);
        AssetBundleConfig.OverrideLoadType(Source);
        if (Source != LoadType.Network) return;
        // the manifest comes from our content server on loopback; every bundle is in the warm cache
        // under its manifest hash at its server address, so the server is never asked for one
        server = StaticContentServer.StartAsync(Path.Combine(root, "content", "StreamingAssets"), "http://127.0.0.1:0").GetAwaiter().GetResult();
        AssetBundleUtil.ResourceServerAddress = server.Address + "/";
        foreach (var name in names)
            BundleCache.Store(AssetBundleUtil.PlatformBaseUrl + "/" + name, Hash128.Compute(name + "@1"), File.ReadAllBytes(Path.Combine(platformFolder, name)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int RawReads()
    {
        var total = 0;
        foreach (var name in names)
        {
            var bundle = Bundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(platformFolder, name)));
            total += bundle.LoadAsset<TextAsset>("text")!.Text.Length;
            bundle.Unload(true);
        }
        return total;
    }

    [Benchmark]
    public int ThroughTheLoader()
    {
        var ready = false;
        AssetBundleException? failure = null;
        AssetLoader.Initialize(() => ready = true, e => failure = e);
        Pump(() => ready || failure != null, "the manifest");
        var total = 0;
        var loaded = 0;
        foreach (var name in names)
            AssetLoader.Loader!.Load<TextAsset>(name, "text", false, t =>
            {
                total += t.Text.Length;
                loaded++;
            }, e => failure = e, null);
        Pump(() => loaded == names.Length || failure != null, "the bundles");
        AssetLoader.Release();
        return total;
    }

    /// <summary>Ticks frames until the condition holds; a failure or a minute without it ends the run with the reason.</summary>
    private void Pump(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what} did not load: {AssetBundleLog.Output}");
            host.Tick();
        }
    }
}
