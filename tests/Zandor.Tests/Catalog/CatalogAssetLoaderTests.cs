/*
 * Checks reference-counted asset loading against a tiny catalog written to a temp content folder,
 * with one text entry and one template entry. The constructor writes those files before it creates
 * the host on that folder. Tests start a load, run the host until the task ends, then compare the
 * loader's two maps, loadedDict and referenceCounterDict, both keyed by address. The remaining
 * tests cover observable loads through CatalogAssetManager and the building of address strings.
 */
using Engine;
using Engine.Catalog;
using Engine.Rendering;
using R3;

namespace Zandor.Tests.Catalog;

public sealed class CatalogAssetLoaderTests : IDisposable
{
    // file reads finish on the thread pool, so these waits are in real time
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly string content = Path.Combine(Path.GetTempPath(), "zandor-catalog", Guid.NewGuid().ToString("N"));
    private readonly GameHost host;
    private readonly CatalogAssetLoader loader = new();

    public CatalogAssetLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Catalog"));
        File.WriteAllText(Path.Combine(content, "Catalog", "a.txt"), "A");
        File.WriteAllText(Path.Combine(content, "Catalog", AssetCatalog.CatalogFileName), """
            { "entries": [
              { "address": "Text/A", "file": "a.txt", "type": "TextAsset" },
              { "address": "Prefabs/Lamp", "file": "Lamp", "type": "Template" }
            ] }
            """);
        // The data directory sits inside the content folder, so one recursive delete in Dispose
        // removes both.
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(content, "data"), ContentDirectory = content, EchoLog = false });
        Resources.RegisterTemplate(new Template("Lamp", o => o.AddComponent<Light>()));
    }

    /// <summary>
    /// The load needs the host to run, so blocking on the task alone could hang. Result is read
    /// only after completion; for a failed or cancelled task it throws, which is why the failure
    /// test polls the host itself.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.True(host.RunUntil(() => task.IsCompleted, Wait));
        return task.Result;
    }

    /// <summary>
    /// A missing entry reads as 0, the same as a count that came down to 0; where the difference
    /// matters the tests ask ContainsKey or Assert.Empty.
    /// </summary>
    private int Count(string name) => loader.referenceCounterDict.GetValueOrDefault(name);

    [Fact]
    public void Counts_references_per_load_and_releases_the_asset_when_they_run_out()
    {
        var lifeObj = new SceneObject("life");
        var a = Await(loader.LoadAsset<TextAsset>(lifeObj, "Text/A"));
        Await(loader.LoadAsset<TextAsset>(lifeObj, "Text/A"));
        Assert.Equal(2, Count("Text/A"));
        Assert.Equal(2, AssetCatalog.ReferenceCount("Text/A"));

        loader.Release("Text/A");
        Assert.Equal((1, true), (Count("Text/A"), loader.loadedDict.ContainsKey("Text/A")));
        loader.Release("Text/A");
        Assert.Equal((0, false), (Count("Text/A"), loader.loadedDict.ContainsKey("Text/A")));
        // The loader's count fell from 2 to 0, but the catalog's only from 2 to 1.
        Assert.Equal(1, AssetCatalog.ReferenceCount("Text/A")); // the first asset went back once

        loader.Release("Text/A"); // 0 -> -1 releases nothing more
        Assert.Equal(-1, Count("Text/A"));
        Assert.Equal("A", a.Text);
        // The count goes on from -1, so this load brings it to 0 rather than 1.
        Await(loader.LoadAsset<TextAsset>(lifeObj, "Text/A"));
        Assert.Equal(0, Count("Text/A"));
    }

    [Fact]
    public void A_forced_release_forgets_the_asset_but_keeps_the_count()
    {
        var lifeObj = new SceneObject("life");
        for (var i = 0; i < 3; i++) Await(loader.LoadAsset<TextAsset>(lifeObj, "Text/A"));
        // The count plays no part in a forced release: the asset goes while 3 references stand,
        // and the next load counts on from 3 to 4.
        loader.Release("Text/A", isForceRelease: true);
        Assert.False(loader.loadedDict.ContainsKey("Text/A"));
        Assert.Equal(3, Count("Text/A"));
        Await(loader.LoadAsset<TextAsset>(lifeObj, "Text/A"));
        Assert.Equal(4, Count("Text/A"));
        // An address that was never loaded gets no entry, unlike Text/A above, whose existing
        // entry could sink to -1.
        loader.Release("Never/Loaded");
        Assert.False(loader.referenceCounterDict.ContainsKey("Never/Loaded"));
    }

    [Fact]
    public void A_component_type_load_records_the_template_and_returns_its_component()
    {
        var light = Await(loader.LoadAsset<Light>(new SceneObject("life"), "Prefabs/Lamp"));
        // The map holds the whole template, while the caller gets the Light on its Prototype. That
        // is the shared object and not a copy, so a change to it would change the template.
        Assert.IsType<Template>(loader.loadedDict["Prefabs/Lamp"]);
        Assert.Same(((Template)loader.loadedDict["Prefabs/Lamp"]).Prototype, light.SceneObject);
    }

    [Fact]
    public void A_failed_load_changes_nothing_and_destroying_the_life_object_cancels()
    {
        var failing = loader.LoadAsset<TextAsset>(new SceneObject("life"), "Text/Nope");
        Assert.True(host.RunUntil(() => failing.IsCompleted, Wait));
        // A task wraps its error in an AggregateException, so the catalog's own exception is the
        // inner one.
        Assert.IsType<CatalogException>(failing.Exception!.InnerException);
        var lifeObj = new SceneObject("short life");
        var cancelled = loader.LoadAsset<TextAsset>(lifeObj, "Text/A");
        // Destroyed before the host runs again, so the load has not been completed on the host
        // when its life object goes.
        SceneObject.Destroy(lifeObj);
        Assert.True(host.RunUntil(() => cancelled.IsCompleted, Wait));
        Assert.True(cancelled.IsCanceled);
        // Empty maps cover both loads: neither the failed nor the cancelled one left an asset or a
        // count behind.
        Assert.Empty(loader.loadedDict);
        Assert.Empty(loader.referenceCounterDict);
    }

    [Fact]
    public void Debug_logs_list_both_maps()
    {
        Assert.Equal("[LoadedData]\n\n[ReferenceCount]\n", loader.GetDebugLogs());
        Await(loader.LoadAsset<TextAsset>(new SceneObject("life"), "Text/A"));
        Assert.Equal("[LoadedData]\nText/A\n\n[ReferenceCount]\nText/A : 1\n", loader.GetDebugLogs());
    }

    [Fact]
    public void Observable_loads_deliver_once_or_log_and_fail()
    {
        var values = new List<string>();
        var failures = new List<Exception>();
        var logs = new List<string>();
        Debug.Logged += e => logs.Add(e.Message);
        // R3 passes a failure to the completion callback as a Result; the IsFailure check keeps a
        // normal completion out of the list.
        CatalogAssetManager.LoadAsObservable<TextAsset>("Text/A").Subscribe(t => values.Add(t.Text), r => { if (r.IsFailure) failures.Add(r.Exception); });
        CatalogAssetManager.LoadAsObservable<TextAsset>("Text/Nope").Subscribe(t => values.Add(t.Text), r => { if (r.IsFailure) failures.Add(r.Exception); });
        // The outcome of the wait is not asserted; after a timeout the checks below fail instead.
        host.RunUntil(() => values.Count == 1 && failures.Count == 1, Wait);
        Assert.Equal(["A"], values);
        Assert.IsType<CatalogException>(Assert.Single(failures));
        Assert.Contains("AssetCatalogLoadに失敗しました。 path = Text/Nope", logs);
    }

    /// <summary>
    /// Padding depends on the type: Crystal and World numbers take three digits (5 gives 005),
    /// WorkerBase and Worker two (3 gives 03). None and the undefined value 9 give an empty address
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Crystal, 5, "Prefabs/Crystals/Crystal005")]
    [InlineData(ResourceType.WorkerBase, 3, "Prefabs/WorkerBases/WorkerBase03")]
    [InlineData(ResourceType.Worker, 7, "Prefabs/Workers/Worker07")]
    [InlineData(ResourceType.World, 7, "Prefabs/Worlds/World007")]
    [InlineData(ResourceType.None, 1, "")]
    [InlineData((ResourceType)9, 1, "")]
    public void Resource_commands_build_addresses_from_types(ResourceType type, int number, string address) =>
        Assert.Equal(address, new ResourceCommand<TextAsset>(type, number).ResourceName);

    [Fact]
    public void Asset_paths_prepend_their_folders()
    {
        Assert.Equal("Sound/SE/Goal", AssetPath.Sound.SE("Goal"));
        Assert.Equal("Sound/BGM/Main", AssetPath.Sound.BGM("Main"));
        Assert.Equal("ScriptableObject/Common/X", AssetPath.ConfigAsset.Common("X"));
        Assert.Equal("ScriptableObject/Game/Y", AssetPath.ConfigAsset.Game("Y"));
    }

    public void Dispose()
    {
        // The host goes first because its data directory lies in the folder being deleted. A
        // delete that still fails with an IOException leaves the temp folder behind without
        // failing the test.
        host.Dispose();
        try { Directory.Delete(content, recursive: true); }
        catch (IOException) { }
    }
}
