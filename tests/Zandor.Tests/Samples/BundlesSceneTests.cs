/*
 * Starts the bundles scene in a game host, waits until its crates and icons show, then runs past
 * the scene's own release time and checks that no bundle is held. The same steps run for both
 * sources, and the loader's type proves which one was used.
 */
using ContentServer;
using Engine;
using Engine.UI;
using Nimbo.AssetBundle;
using Zandor.Samples;
using Zandor.Samples.Bundles;

namespace Zandor.Tests.Samples;

/// <summary>The bundles sample over the committed bundles, from the streaming-assets folder and from our content server on loopback.</summary>
public sealed class BundlesSceneTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test case keeps saved data from one run out of the next.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_sample_shows_the_loaded_texture_and_templates_then_gives_every_bundle_back(bool overHttp)
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        Platform.PlatformServices.Reset();
        await using var server = overHttp ? await StaticContentServer.StartAsync(Application.StreamingAssetsPath, "http://127.0.0.1:0") : null;
        if (server != null) SampleScenes.UseBundleServer(server.Address);
        BundlesScene.Register();
        _ = host.Start(BundlesScene.Name);

        // Until the scene is up Director() is null and the comparison false, so Icon, which needs
        // its object to exist, is not called too early.
        Assert.True(host.RunUntil(() => Director()?.CratesShown == 3 && Icon("Gradient").Enabled, TimeSpan.FromSeconds(30)),
            string.Join(" | ", Director()?.Lines ?? []));
        var director = Director()!;
        Assert.Equal(32, Icon("Star").Sprite!.Texture.Width);
        Assert.NotNull(SceneObject.Find(BundlesScene.CrateTemplateName)?.GetComponent<Crate>()?.Origin);
        Assert.IsType(overHttp ? typeof(AssetLoaderFromWebRequest) : typeof(AssetLoaderFromStreamingAssets), AssetLoader.Loader);
        Assert.DoesNotContain(director.Lines, l => l.Contains("failed"));

        // Turns the release delay into frames at 60 a second, with ten to spare: a delay of 2 s
        // would give 130.
        host.RunFrames((int)(BundlesScene.ReleaseAfterSeconds * 60) + 10);

        Assert.True(director.IsReleased);
        Assert.Empty(AssetLoader.CachedAssetList!);
        Assert.False(Icon("Star").Enabled);
        Assert.Equal("released: 0 bundles still held", director.Lines[^1]);
    }

    private static BundlesDirector? Director() => SceneObject.Find("Bundles Director")?.GetComponent<BundlesDirector>();

    private static Image Icon(string name) => SceneObject.Find(name)!.GetComponent<Image>()!;
}
