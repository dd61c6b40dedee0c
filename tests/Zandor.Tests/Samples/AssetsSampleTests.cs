/*
 * Runs the assets sample as a user would, tapping its buttons through a SampleDriver, and checks
 * that bundles are held while their contents are in use and given back afterwards. One test loads
 * and then releases with the buttons, from the streaming-assets folder or from a local content
 * server; the other leaves the page while everything is still loaded. Both wait for the director's
 * count of answers before looking at the bundles' reference counts.
 */
using ContentServer;
using Engine;
using Engine.Scenes;
using Nimbo.AssetBundle;
using Zandor.Samples;
using Zandor.Samples.Assets;

namespace Zandor.Tests.Samples;

public sealed class AssetsSampleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own driver,
    /// closed in Dispose.
    /// </summary>
    private readonly SampleDriver driver = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Load_takes_textures_the_template_and_the_scene_from_the_bundles_and_release_brings_every_count_to_zero(bool overHttp)
    {
        // the development content server on a loopback port, serving the streaming-assets folder as --bundle-server reads it
        await using var server = overHttp ? await StaticContentServer.StartAsync(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets"), "http://127.0.0.1:0") : null;
        if (server != null)
        {
            // The load type and address are set before the page opens, so that the director
            // already works against the server when its source line is read. The address needs its
            // closing slash.
            AssetBundleConfig.OverrideLoadType(LoadType.Network);
            AssetBundleUtil.ResourceServerAddress = server.Address + "/";
        }
        driver.Open(AssetsSample.Name);
        var director = SampleDriver.Find<AssetsSampleDirector>("Assets Sample Director");
        Assert.Equal(server == null ? "bundles from the streaming-assets folder" : $"bundles from the server {server.Address}/", director.source.Value);
        Assert.All(AssetsSample.Bundles, bundle => Assert.Equal(0, AssetsSampleDirector.ReferenceCount(bundle)));

        driver.Tap(director.loadButton);
        // Loads finish at their own pace, over HTTP above all, so the wait is for the number of
        // answers and not for a fixed number of frames.
        Assert.True(driver.Host.RunUntil(() => director.Answers == AssetsSampleDirector.LoadsPerPress, TimeSpan.FromSeconds(20)), $"{director.Answers} answers");
        driver.Host.RunFrames(3);

        Assert.Empty(director.Problems);
        Assert.All(AssetsSample.Bundles, bundle => Assert.True(AssetsSampleDirector.ReferenceCount(bundle) > 0, $"{bundle} is not held"));
        Assert.Contains("textures/shared: ", director.counts.Value);
        Assert.DoesNotContain("textures/shared: 0", director.counts.Value);
        Assert.NotNull(SceneObject.Find(AssetsSample.CrateTemplateName));
        Assert.NotNull(SceneManager.GetSceneByName(AssetsSample.BundleSceneName));
        Assert.NotNull(SceneObject.Find("Bundle Scene Caption"));
        Assert.All(director.loaderImages, image => Assert.True(image.Enabled && image.Sprite != null));
        // The cached and reference-counted loaders show one texture in both images; the
        // conditional one is given two different textures.
        Assert.Equal(["cached\nstar + star\none shared texture", "reference-counted\ngradient + gradient\none shared texture", "conditional\nchecker + star\ntwo textures"],
            director.loaderTexts.Select(t => t.Value));
        Assert.Contains("ui/icons", director.log.Value);
        if (server != null) Assert.Contains(server.Address, director.log.Value);

        driver.Tap(director.releaseButton);
        // Unloading the scene takes some frames, and the counts are read only after it has gone.
        Assert.True(driver.Host.RunUntil(() => SceneManager.GetSceneByName(AssetsSample.BundleSceneName) == null, 120));
        driver.Host.RunFrames(3);

        Assert.All(AssetsSample.Bundles, bundle => Assert.Equal(0, AssetsSampleDirector.ReferenceCount(bundle)));
        // The first line of the counts text is not about a bundle and is skipped; the next four
        // must list the bundles in order, each at 0.
        Assert.Equal(AssetsSample.Bundles.Select(b => $"{b}: 0"), director.counts.Value.Split('\n').Skip(1).Take(4));
        Assert.Null(SceneObject.Find(AssetsSample.CrateTemplateName));
        Assert.All(director.loaderImages, image => Assert.False(image.Enabled));
        Assert.Contains("Samples: everything released", director.log.Value);
    }

    [Fact]
    public void Leaving_the_page_with_everything_loaded_gives_every_bundle_back()
    {
        driver.Open(AssetsSample.Name);
        var director = SampleDriver.Find<AssetsSampleDirector>("Assets Sample Director");
        driver.Tap(director.loadButton);
        Assert.True(driver.Host.RunUntil(() => director.Answers == AssetsSampleDirector.LoadsPerPress, TimeSpan.FromSeconds(20)));

        var back = SampleDriver.Find<Engine.UI.Button>("Back");
        // Release is not tapped here, so leaving the page alone has to give the bundles back.
        driver.Tap(back);
        driver.WaitFor(SamplesMenu.Name);
        driver.Host.RunFrames(10);

        Assert.Null(SceneManager.GetSceneByName(AssetsSample.BundleSceneName));
        Assert.All(AssetsSample.Bundles, bundle => Assert.Equal(0, AssetsSampleDirector.ReferenceCount(bundle)));
    }

    public void Dispose() => driver.Dispose();
}
