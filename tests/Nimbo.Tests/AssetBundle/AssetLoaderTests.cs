/*
 * Drives the static AssetLoader through loading, unloading, scenes, downloads, progress and
 * release, over bundles written to a temporary streaming-assets folder. Bundles must be written
 * before the manifest, and the tests call fixture.Initialize before they request anything.
 * Requests finish in later frames, so a test subscribes, pumps frames with RunUntil, and then
 * inspects the collected texts, the errors and the reference counts in CachedAssetList. Each wait
 * also watches for a failure where one can be recorded, so that a broken load ends in an assertion
 * and not in a timeout.
 */
using Engine;
using Engine.Bundles;
using Engine.Catalog;
using Engine.Scenes;
using Engine.Testing;
using Nimbo.AssetBundle;
using R3;

namespace Nimbo.Tests.AssetBundle;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly LoaderFixture fixture = new();
    private readonly List<string> texts = [];
    private readonly List<ErrorType> errors = [];

    public AssetLoaderTests()
    {
        // The graph is a diamond closed by a direct edge: a needs b and c, and b needs c, so c has
        // two holders once a is loaded.
        fixture.Bundle("c");
        fixture.Bundle("b", ["c"]);
        fixture.Bundle("a", ["b", "c"]);
        fixture.Bundle("rooms/lobby", null, "lobby");
        fixture.WriteManifest();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Single throws when the bundle is not cached or is listed twice, so a count also proves there
    /// is exactly one entry. The comparison is case-sensitive and needs the lower-case name.
    /// </summary>
    private int CountOf(string name) => AssetLoader.CachedAssetList!.Single(r => r.AssetBundleName == name).ReferenceCount;

    [Fact]
    public void A_bundle_loads_after_its_dependencies_and_one_unload_releases_the_chain()
    {
        fixture.Initialize();
        Assert.IsType<AssetLoaderFromStreamingAssets>(AssetLoader.Loader);

        AssetLoader.LoadAsObservable<TextAsset>("a", "a").Subscribe(t => texts.Add(t.Text), Record);
        fixture.RunUntil(() => texts.Count > 0 || errors.Count > 0, "bundle a");

        Assert.Equal(["text of a"], texts);
        // The cache lists bundles in the order they were loaded, dependencies first, which is why
        // First below is c.
        Assert.Equal(["c", "b", "a"], AssetLoader.CachedAssetList!.Select(r => r.AssetBundleName));
        // c counts 2, one for a and one for b; b counts 1 for a; a counts 1 for the request
        // itself.
        Assert.Equal((2, 1, 1), (CountOf("c"), CountOf("b"), CountOf("a")));
        // The bundle is fetched before the unload because the cache entry is gone afterwards, and
        // IsUnloaded can then only be asked of this reference.
        var c = AssetLoader.CachedAssetList!.First().AssetBundle!;

        AssetLoader.UnloadAsset("a");

        Assert.Empty(AssetLoader.CachedAssetList!);
        Assert.True(c.IsUnloaded);
        Assert.False(AssetLoader.IsLoading);
    }

    [Fact]
    public void A_bundle_already_loaded_completes_inside_the_request_and_counts_one_more()
    {
        fixture.Initialize();
        LoadText("b", "b");
        var loader = AssetLoader.Loader!;
        var completedInside = false;

        // The upper-case name must reach the cached "b". LoadText left one reference on it, so
        // this request raises the count to 2.
        loader.Request("B", _ => completedInside = true, null);

        Assert.True(completedInside);
        Assert.Equal(2, CountOf("b"));
    }

    /// <summary>
    /// The first case loads b and its dependency c before the asset proves missing, so both must be
    /// released again. The other three are names refused as bundle paths: a parent segment, a
    /// backslash and a rooted path.
    /// </summary>
    [Theory]
    [InlineData("b", "nothing-like-this")]
    [InlineData("../outside", "x")]
    [InlineData("b\\c", "x")]
    [InlineData("/etc/b", "x")]
    public void A_missing_asset_or_a_refused_name_fails_as_null_and_holds_no_bundle(string bundle, string asset)
    {
        fixture.Initialize();

        AssetLoader.LoadAsObservable<TextAsset>(bundle, asset).Subscribe(t => texts.Add(t.Text), Record);
        fixture.RunUntil(() => errors.Count > 0 || texts.Count > 0, "the failure");

        Assert.Equal([ErrorType.Null], errors);
        Assert.Empty(AssetLoader.CachedAssetList!);
    }

    [Fact]
    public void Several_assets_come_in_the_order_of_the_names_with_gaps_for_missing_ones()
    {
        fixture.Initialize();
        TextAsset?[]? assets = null;

        // The result has one slot per requested name, so "missing" leaves null at index 0 and the
        // text stays at index 1 instead of moving up.
        AssetLoader.LoadAsObservable<TextAsset>("A", ["missing", "a"]).Subscribe(a => assets = a, Record);
        fixture.RunUntil(() => assets != null || errors.Count > 0, "the assets");

        Assert.Null(assets![0]);
        Assert.Equal("text of a", assets[1]!.Text);
        Assert.Empty(AssetLoader.CachedAssetList!); // loaded with auto-unload
    }

    [Fact]
    public void A_scene_loads_from_its_bundle_and_unloading_it_gives_the_bundle_back()
    {
        var built = 0;
        // The builder registered under the scene's name runs when the scene loads. The counter
        // shows that it ran once, and the object it makes shows that its work reached the scene.
        BundleScenes.Register("lobby", scene => { built++; _ = new SceneObject("lobby-floor"); });
        fixture.Initialize();
        Scene? loaded = null;

        AssetLoader.LoadScene("rooms/lobby", LoadSceneMode.Additive, s => loaded = s, e => errors.Add(e.ErrorType));
        fixture.RunUntil(() => loaded != null || errors.Count > 0, "the scene");

        Assert.Equal("lobby", loaded!.Name);
        Assert.Equal(1, built);
        Assert.NotNull(SceneObject.Find("lobby-floor"));
        var unloaded = false;
        // The unload also takes frames. Only after its callback has run are the bundle's reference
        // and the scene's registration expected to be gone.
        AssetLoader.UnloadScene("rooms/lobby", true, () => unloaded = true);
        fixture.RunUntil(() => unloaded, "the unload");
        Assert.Empty(AssetLoader.CachedAssetList!);
        Assert.False(SceneManager.IsRegistered("lobby"));
    }

    [Fact]
    public void A_scene_the_bundle_does_not_carry_fails_as_null_and_releases_the_bundle()
    {
        fixture.Initialize();

        // The bundle itself exists and loads, but it carries only "lobby". The failure therefore
        // comes after the bundle was taken, and that reference must be given back.
        AssetLoader.Loader!.LoadScene("rooms/lobby", "Elsewhere", LoadSceneMode.Additive, null, e => errors.Add(e.ErrorType));
        fixture.RunUntil(() => errors.Count > 0, "the failure");

        Assert.Equal([ErrorType.Null], errors);
        Assert.Empty(AssetLoader.CachedAssetList!);
    }

    [Fact]
    public void A_completion_callback_that_throws_does_not_stop_the_queue()
    {
        fixture.Initialize();
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, _ => throw new InvalidOperationException("caller bug"), _ => { }, null);
        // A second load after the throwing callback proves that the queue still moves: it would
        // never finish if the exception had stopped processing.
        LoadText("b", "b");

        Assert.Equal(["text of b"], texts);
        // The exception is not lost: it must appear both among the swallowed messages and in the
        // bundle log.
        Assert.Contains("caller bug", Swallowed.TakeMessages());
        Assert.Contains(AssetBundleLog.Debug.Logs, l => l.Contains("caller bug"));
    }

    [Fact]
    public void Release_tells_every_waiting_requester_once_and_the_next_use_makes_a_new_loader()
    {
        fixture.Initialize();
        var first = AssetLoader.Loader!;
        var calls = new List<string>();
        first.Load<TextAsset>("a", "a", false, _ => calls.Add("a done"), e => calls.Add($"a {e.ErrorType}"), null);
        first.Load<TextAsset>("b", "b", false, _ => calls.Add("b done"), e => calls.Add($"b {e.ErrorType}"), null);
        fixture.Host.Tick(); // the deferred requests join the queue; nothing has loaded yet

        AssetLoader.Release();
        // Further frames give a stray second callback the chance to show itself, since it would
        // add a third entry to calls.
        fixture.Host.RunFrames(3);

        // The messages are sorted before comparison, so the test does not fix the order in which
        // waiting requesters are told.
        Assert.Equal(["a Null", "b Null"], calls.Order());
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, AssetLoader.Loader);
    }

    [Fact]
    public void Progress_is_one_in_the_frames_a_load_starts_or_ends_and_zero_when_idle()
    {
        fixture.Initialize();
        Assert.Equal(0f, AssetLoader.DownloadProgress());
        var seen = new List<float>();
        var loaded = false;
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, _ => loaded = true, _ => { }, null);
        // the bundle is read on the thread pool, which a busy machine may take a while to get to:
        // a bound in real time, not in frames, with a moment between frames
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!loaded)
        {
            fixture.Host.Tick();
            seen.Add(AssetLoader.DownloadProgress());
            Assert.True(DateTime.UtcNow < deadline, "bundle c did not load");
            Thread.Sleep(1);
        }

        // The first sample is from the frame in which the load starts and the last from the frame
        // in which it completes; values between them are left unchecked because they depend on
        // thread timing.
        Assert.Equal(1f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // Asked by name, a bundle that is loaded and still held reports 1 even though no load is
        // running.
        Assert.Equal(1f, AssetLoader.DownloadProgress("c"));
    }

    [Fact]
    public void A_download_reports_rising_progress_ends_with_one_and_holds_nothing_afterwards()
    {
        fixture.Initialize();
        var progress = new List<float>();
        var ended = false;

        AssetLoader.DownloadAsObservable("a").Subscribe(progress.Add, _ => ended = true);
        fixture.RunUntil(() => ended, "the download");

        Assert.Equal(1f, progress[^1]);
        // Comparing the list with its sorted copy checks that progress never falls; equal
        // neighbouring values are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.DoesNotContain(AssetLoader.CachedAssetList!, r => r.AssetBundleName == "a");
    }

    [Fact]
    public void Initialise_again_completes_at_once_and_a_missing_manifest_is_null()
    {
        fixture.Initialize();
        var again = false;
        AssetLoader.Initialize(() => again = true, null);
        Assert.True(again);

        File.Delete(Path.Combine(fixture.PlatformFolder, "CustomAndroidManifest"));
        // Without the release, Initialize would complete at once as it did above and never look
        // for the deleted manifest.
        AssetLoader.Release();
        AssetBundleException? failure = null;
        AssetLoader.Initialize(null, e => failure = e);
        fixture.RunUntil(() => failure != null, "the failure");
        Assert.Equal(ErrorType.Null, failure!.ErrorType);
    }

    /// <summary>
    /// Loads one text and waits for it, leaving the bundle referenced. The list grows over a test,
    /// so the wait compares with the count taken beforehand. An error recorded earlier ends the
    /// wait at once.
    /// </summary>
    private void LoadText(string bundle, string asset)
    {
        var before = texts.Count;
        AssetLoader.LoadAsObservable<TextAsset>(bundle, asset).Subscribe(t => texts.Add(t.Text), Record);
        fixture.RunUntil(() => texts.Count > before || errors.Count > 0, $"bundle {bundle}");
    }

    /// <summary>Records the failure type of an observable's end; a success records nothing.</summary>
    private void Record(Result result)
    {
        // A failure of another exception type is recorded as None, so it still ends the waits and
        // then fails an assertion that expects Null.
        if (result.IsFailure) errors.Add(result.Exception is AssetBundleException e ? e.ErrorType : ErrorType.None);
    }
}
