using Engine;
using Engine.Bundles;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

/// <summary>
/// A headless host on a content folder of its own: the basic and asset bundle configurations, and
/// small bundles with a manifest in StreamingAssets/AssetBundles/1.0.0/Android. Bundles are added
/// with <see cref="Bundle"/> before <see cref="WriteManifest"/>.
/// </summary>
internal sealed class LoaderFixture : IDisposable
{
    private readonly List<(string Name, string[] Dependencies, Action<BundleWriter> More)> bundles = [];

    public LoaderFixture(string loadType = "StreamingAssets", float timeOutSeconds = 30, string filenameExtension = "")
    {
        Root = Directory.CreateTempSubdirectory("loader-tests-").FullName;
        var resources = Path.Combine(Root, "content", "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "Nimbo.Basic.Config.json"), """{ "isDebugMode": true, "encryptHashKey": "0123456789abcdef-and-the-rest" }""");
        File.WriteAllText(Path.Combine(resources, AssetBundleConfig.ConfigName + ".json"), $$"""
            { "loadType": "{{loadType}}", "assetBundleFolderName": "AssetBundles", "defaultServerAddress": "http://127.0.0.1:1/",
              "timeOutSeconds": {{timeOutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "defaultAssetVersion": "1.0.0",
              "filenameExtension": "{{filenameExtension}}", "customManifestExtension": "" }
            """);
        PlatformFolder = Path.Combine(Root, "content", "StreamingAssets", "AssetBundles", "1.0.0", "Android");
        Directory.CreateDirectory(PlatformFolder);
        FilenameExtension = filenameExtension;
        Host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Root, "data"), ContentDirectory = Path.Combine(Root, "content"), EchoLog = false });
    }

    public string Root { get; }

    public string PlatformFolder { get; }

    public string FilenameExtension { get; }

    public GameHost Host { get; }

    /// <summary>Adds a bundle (one text asset named after its last segment, plus the given scenes); <see cref="WriteManifest"/> writes it.</summary>
    public void Bundle(string name, string[]? dependencies = null, params string[] scenes) =>
        Bundle(name, dependencies ?? [], writer =>
        {
            foreach (var scene in scenes) writer.AddScene(scene);
        });

    /// <summary>As <see cref="Bundle(string, string[], string[])"/>, with more assets added by <paramref name="more"/>.</summary>
    public void Bundle(string name, string[] dependencies, Action<BundleWriter> more) => bundles.Add((name, dependencies, more));

    /// <summary>
    /// Writes every bundle and the manifest with each file's size and hash, as the bundle builder does.
    /// Each bundle carries <paramref name="version"/> in an asset of its own, so a new version changes every file and hash.
    /// </summary>
    public void WriteManifest(string version = "1")
    {
        var manifest = new CustomAssetBundleManifest();
        foreach (var (name, dependencies, more) in bundles)
        {
            var writer = new BundleWriter(name)
                .AddAsset(name[(name.LastIndexOf('/') + 1)..], "TextAsset", System.Text.Encoding.UTF8.GetBytes("text of " + name))
                .AddAsset("fixture-version", "TextAsset", System.Text.Encoding.UTF8.GetBytes(version));
            more(writer);
            var bytes = writer.ToArray();
            var path = Path.Combine(PlatformFolder, name + FilenameExtension);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            manifest.Add(name, dependencies, Hash128.Compute(bytes), bytes.Length, false);
        }
        manifest.Save(Path.Combine(PlatformFolder, "CustomAndroidManifest"));
    }

    /// <summary>Steps frames until the condition holds, waiting a little real time between them for files and sockets.</summary>
    public void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, TimeSpan.FromSeconds(20)), $"timed out waiting for {what}");

    /// <summary>Initialises the facade's loader and waits for it.</summary>
    public void Initialize()
    {
        var done = false;
        AssetBundleException? failure = null;
        AssetLoader.Initialize(() => done = true, e => failure = e);
        RunUntil(() => done || failure != null, "the manifest");
        Assert.Null(failure);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
