/*
 * Loads assets by address from a temporary content folder and checks the results, the errors and
 * the reference counts. The constructor writes the asset files and a catalog listing them, starts
 * a host on that folder and registers the template that one entry names. A test starts a load on
 * the static AssetCatalog, then runs host frames until the operation is done, since completion is
 * only seen as frames run. Dispose shuts the host down and removes the folder.
 */
using Engine.Catalog;
using Engine.Rendering;

namespace Engine.Tests.Catalog;

public sealed class AssetCatalogTests : IDisposable
{
    // file reads finish on the thread pool, so these waits are in real time
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one a folder of its
    /// own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "catalog-tests", Guid.NewGuid().ToString("N"));
    private readonly GameHost host;

    public AssetCatalogTests()
    {
        var catalog = Path.Combine(root, "content", "Catalog");
        Directory.CreateDirectory(Path.Combine(catalog, "Images"));
        var red = new Texture2D(2, 2);
        red.Fill(Color.Red);
        File.WriteAllBytes(Path.Combine(catalog, "Images", "red.png"), red.EncodeToPng());
        // This file exists but can't be decoded, whereas missing.png is listed in the catalog and
        // never written. The two must fail with different reasons.
        File.WriteAllText(Path.Combine(catalog, "Images", "broken.png"), "not an image");
        File.WriteAllText(Path.Combine(catalog, "hello.txt"), "héllo");
        File.WriteAllText(Path.Combine(catalog, AssetCatalog.CatalogFileName), """
            { "entries": [
              { "address": "Images/Red", "file": "Images/red.png", "type": "Texture2D" },
              { "address": "Images/Broken", "file": "Images/broken.png", "type": "Texture2D" },
              { "address": "Images/Missing", "file": "Images/missing.png", "type": "Texture2D" },
              { "address": "Hello", "file": "hello.txt", "type": "TextAsset" },
              { "address": "Prefabs/Box", "file": "Box", "type": "Template" }
            ] }
            """);
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = Path.Combine(root, "content"), EchoLog = false });
        // The "file" of the Template entry is this registered name, not a file on disk.
        Resources.RegisterTemplate(new Template("Box", o => o.AddComponent<MeshFilter>()));
    }

    /// <summary>
    /// For loads that should succeed: IsDone turns true on failure as well. The first assertion
    /// also holds for an address that is already loaded, so even a shared asset arrives in a later
    /// frame.
    /// </summary>
    private T Finish<T>(CatalogOperation<T> op) where T : class
    {
        Assert.False(op.IsDone); // never finished inside the caller's frame
        Assert.True(host.RunUntil(() => op.IsDone, Wait), $"load of {op.Address} did not finish");
        return op.Result!;
    }

    [Fact]
    public void Loads_decode_by_type_and_share_one_asset_per_address_until_the_last_release()
    {
        var first = Finish(AssetCatalog.LoadAssetAsync<Texture2D>("Images/Red"));
        var second = Finish(AssetCatalog.LoadAssetAsync<Texture2D>("Images/Red"));
        Assert.Same(first, second);
        Assert.Equal(Color.Red, first.GetPixel(1, 1));
        // Each load adds a reference, though both returned the same object. Release takes the
        // asset, not the operation, so passing the same object twice settles both loads.
        Assert.Equal(2, AssetCatalog.ReferenceCount("Images/Red"));
        AssetCatalog.Release(first);
        Assert.Equal(1, AssetCatalog.ReferenceCount("Images/Red"));
        AssetCatalog.Release(first);
        Assert.Equal(0, AssetCatalog.ReferenceCount("Images/Red"));
        var third = Finish(AssetCatalog.LoadAssetAsync<Texture2D>("Images/Red"));
        // At a count of zero the catalog lets go of the asset, and the next load makes a new one.
        Assert.NotSame(first, third);
        Assert.Equal("héllo", Finish(AssetCatalog.LoadAssetAsync<TextAsset>("Hello")).Text);
        Assert.Equal("Box", Finish(AssetCatalog.LoadAssetAsync<Template>("Prefabs/Box")).Name);
    }

    [Theory]
    [InlineData("Nowhere", "no such address")]
    [InlineData("Images/Missing", "could not be read")]
    [InlineData("Images/Broken", "is not a valid Texture2D")]
    [InlineData("Hello", "is a TextAsset, not a Texture2D")]
    public void Failures_end_the_operation_with_an_error_naming_the_address(string address, string reason)
    {
        // The requested type is Texture2D in each row, which is what makes the valid "Hello" entry
        // fail. Even an unknown address doesn't throw here; the error arrives in the operation.
        var op = AssetCatalog.LoadAssetAsync<Texture2D>(address);
        Assert.True(host.RunUntil(() => op.IsDone, Wait));
        Assert.False(op.Succeeded);
        var error = Assert.IsType<CatalogException>(op.Exception);
        Assert.Contains($"\"{address}\"", error.Message);
        Assert.Contains(reason, error.Message);
        // A failed load leaves no reference, so its caller has nothing to release.
        Assert.Equal(0, AssetCatalog.ReferenceCount(address));
    }

    [Fact]
    public void A_cancelled_load_ends_cancelled_and_holds_nothing()
    {
        using var cancel = new CancellationTokenSource();
        var op = AssetCatalog.LoadAssetAsync<Texture2D>("Images/Red", cancel.Token);
        // Cancelled before any frame has run, so the load can't have completed yet.
        cancel.Cancel();
        Assert.True(host.RunUntil(() => op.IsDone, Wait));
        // Accepts subclasses too, such as TaskCanceledException.
        Assert.IsAssignableFrom<OperationCanceledException>(op.Exception);
        Assert.Equal(0, AssetCatalog.ReferenceCount("Images/Red"));
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the delete. A delete
        // that fails with an IOException only leaves a temporary folder behind and doesn't fail
        // the test.
        host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
