/*
 * Exercises bundles from writing to unloading. The constructor builds one bundle in memory holding
 * a texture, text, raw bytes, a JSON config, an undecodable image, a template and a scene, and the
 * loading tests each open their own Bundle from those bytes. Asynchronous loads need the host to
 * run frames, so these tests wait through Host.RunUntil. The refusal tests instead craft zip
 * archives by hand with Zip, and one then falsifies the recorded sizes with
 * PatchUncompressedSizes.
 */
using System.IO.Compression;
using System.Text;
using Engine.Bundles;
using Engine.Catalog;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Bundles;

public sealed class BundleTests : EngineTest
{
    // worker reads finish on the thread pool, so these waits are in real time
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly byte[] bundleBytes;

    public BundleTests()
    {
        // AddTemplate below takes only a name, so the template itself is registered here under the
        // same name.
        Resources.RegisterTemplate(new Template("Crate", o => o.AddComponent<MeshFilter>()));
        var red = new Texture2D(2, 2);
        red.Fill(Color.Red);
        bundleBytes = new BundleWriter("ui/title")
            .AddAsset("Logo", "Texture2D", red.EncodeToPng())
            .AddAsset("greeting", "TextAsset", Encoding.UTF8.GetBytes("héllo"))
            .AddAsset("blob", "Bytes", [1, 2, 3])
            .AddAsset("settings", AssetDecoders.ConfigTypeName, Encoding.UTF8.GetBytes("""{ "speed": 2.5, "Name": "title" }"""))
            .AddAsset("broken", "Texture2D", Encoding.UTF8.GetBytes("not an image"))
            .AddTemplate("Crate")
            .AddScene("Stage1")
            .ToArray();
    }

    [Fact]
    public void A_bundle_lists_its_assets_and_scenes_and_loads_each_by_name_and_type()
    {
        var bundle = Bundle.LoadFromMemory(bundleBytes);
        Assert.Equal("ui/title", bundle.Name);
        // Names come back in the order they were added, with templates among the assets and scenes
        // listed apart.
        Assert.Equal(["Logo", "greeting", "blob", "settings", "broken", "Crate"], bundle.AssetNames);
        Assert.Equal(["Stage1"], bundle.SceneNames);

        var logo = bundle.LoadAsset<Texture2D>("logo"); // names match regardless of case
        Assert.Equal(Color.Red, logo!.GetPixel(1, 1));
        // Repeated loads share one object, even when the name was first given in another case.
        Assert.Same(logo, bundle.LoadAsset<Texture2D>("Logo"));
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("greeting")!.Text);
        Assert.Equal([1, 2, 3], bundle.LoadAsset<byte[]>("blob"));
        var settings = bundle.LoadAsset<GameConfig>("settings")!;
        Assert.Equal((2.5f, "title"), (settings.speed, settings.Name));
        // The same config entry can also be read as text, which gives its raw JSON.
        Assert.Contains("\"speed\"", bundle.LoadAsset<TextAsset>("settings")!.Text);
        Assert.Equal("Crate", bundle.LoadAsset<Template>("Crate")!.Name);
        Assert.Equal("Texture2D", bundle.TypeNameOf("LOGO"));
    }

    [Theory]
    [InlineData("Missing", typeof(Texture2D))]
    [InlineData("Logo", typeof(TextAsset))]       // another type
    [InlineData("greeting", typeof(Texture2D))]
    [InlineData("Crate", typeof(Texture2D))]
    [InlineData("settings", typeof(string))]
    public void An_absent_asset_or_one_of_another_type_gives_none(string name, Type type)
    {
        var bundle = Bundle.LoadFromMemory(bundleBytes);
        // A wrong type is answered like a missing name, with null and no exception.
        Assert.Null(bundle.LoadAsset(name, type));
    }

    [Fact]
    public void Loads_over_frames_finish_on_a_later_frame_with_the_same_objects_as_synchronous_loads()
    {
        var bundle = Bundle.LoadFromMemory(bundleBytes);
        var logo = bundle.LoadAssetAsync<Texture2D>("Logo");
        var missing = bundle.LoadAssetAsync<Texture2D>("greeting");
        var template = bundle.LoadAssetAsync<Template>("Crate");
        // A request is never finished in the call that starts it, so callers can rely on at least
        // one wait.
        Assert.False(logo.IsDone);
        Assert.True(Host.RunUntil(() => logo.IsDone && missing.IsDone && template.IsDone, Wait));
        Assert.Equal(Color.Red, logo.Asset!.GetPixel(0, 0));
        Assert.Same(logo.Asset, bundle.LoadAsset<Texture2D>("Logo"));
        Assert.Null(missing.Asset);
        // Asking for the wrong type is not a failure: the request completes with neither asset nor
        // exception.
        Assert.Null(missing.Exception);
        Assert.Equal("Crate", template.Asset!.Name);
    }

    [Fact]
    public void Bytes_that_do_not_decode_fail_with_an_error_naming_the_asset_and_bundle()
    {
        var bundle = Bundle.LoadFromMemory(bundleBytes);
        var e = Assert.Throws<InvalidDataException>(() => bundle.LoadAsset<Texture2D>("broken"));
        Assert.Contains("\"broken\" of bundle \"ui/title\"", e.Message);
        // The asynchronous path reports the same failure through the request, since there is no
        // caller left to throw to.
        var request = bundle.LoadAssetAsync<Texture2D>("broken");
        Assert.True(Host.RunUntil(() => request.IsDone, Wait));
        Assert.Null(request.Asset);
        Assert.IsType<InvalidDataException>(request.Exception);
    }

    [Fact]
    public void After_unloading_nothing_loads_and_the_objects_already_loaded_stay_as_asked()
    {
        var kept = Bundle.LoadFromMemory(bundleBytes);
        var logo = kept.LoadAsset<Texture2D>("Logo");
        kept.Unload(false);
        Assert.True(kept.IsUnloaded);
        Assert.Null(kept.LoadAsset<Texture2D>("Logo"));
        // Unload(false) leaves loaded objects usable, so the pixel can still be read.
        Assert.Equal(Color.Red, logo!.GetPixel(0, 0));
        kept.Unload(true); // a second unload does nothing

        var destroyed = Bundle.LoadFromMemory(bundleBytes);
        // The bundle is unloaded while this request is pending. It must still complete, with no
        // asset, or code waiting on it would never go on.
        var pending = destroyed.LoadAssetAsync<Texture2D>("Logo");
        destroyed.Unload(true);
        Assert.True(Host.RunUntil(() => pending.IsDone, Wait));
        Assert.Null(pending.Asset);
    }

    [Fact]
    public void A_bundle_opens_from_its_file()
    {
        var path = Path.Combine(DataDirectory, "title.bundle");
        File.WriteAllBytes(path, bundleBytes);
        Assert.Equal("ui/title", Bundle.LoadFromFile(path).Name);
    }

    public static TheoryData<string, byte[]> NotBundles()
    {
        // The first column is a fragment of the expected message. The rows go from the container
        // inwards: not a zip, no index, unreadable index, then an index with bad contents. "a" and
        // "A" clash because names ignore case, and "assets/0" is named by the index but absent
        // from the archive.
        var data = new TheoryData<string, byte[]>
        {
            { "not a zip", Encoding.UTF8.GetBytes("hello") },
            { "no index.json", Zip(("other.txt", "x"u8.ToArray())) },
            { "malformed index.json", Zip(("index.json", "{ nope"u8.ToArray())) },
            { "names no bundle", Zip(("index.json", """{ "name": "" }"""u8.ToArray())) },
            { "\"A\" occurs twice", Zip(("index.json", """{ "name": "b", "assets": [ { "name": "a", "type": "Template" }, { "name": "A", "type": "Template" } ] }"""u8.ToArray())) },
            { "bytes of asset \"a\" are missing", Zip(("index.json", """{ "name": "b", "assets": [ { "name": "a", "type": "Bytes", "entry": "assets/0" } ] }"""u8.ToArray())) },
            { "lacks its name or type", Zip(("index.json", """{ "name": "b", "assets": [ { "name": "a" } ] }"""u8.ToArray())) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void Bytes_that_are_not_a_bundle_are_refused_with_the_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => Bundle.LoadFromMemory(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_entry_that_inflates_beyond_what_it_states_is_refused()
    {
        // the local and central sizes of the index entry are rewritten to claim 2 bytes
        var bytes = Zip(("index.json", """{ "name": "b" }"""u8.ToArray()));
        // The index really holds 15 bytes, so reading it yields more than the 2 now stated.
        PatchUncompressedSizes(bytes, 2);
        var e = Assert.Throws<InvalidDataException>(() => Bundle.LoadFromMemory(bytes));
        Assert.Contains("index.json", e.Message);
    }

    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_content()
    {
        // A zip entry has room for a modification time, so equal bytes require that the writer
        // keeps varying data out.
        static byte[] Build() => new BundleWriter("x").AddAsset("a", "Bytes", [9]).AddScene("S").ToArray();
        Assert.Equal(Build(), Build());
        // Templates and assets share one set of names, compared without case.
        Assert.Throws<ArgumentException>(() => new BundleWriter("x").AddTemplate("a").AddAsset("A", "Bytes", [1]));
        // The template type is refused here; templates go in through AddTemplate.
        Assert.Throws<ArgumentException>(() => new BundleWriter("x").AddAsset("a", AssetDecoders.TemplateTypeName, []));
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is read, because closing it writes the
        // central directory. leaveOpen keeps the buffer alive past that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(bytes);
        return buffer.ToArray();
    }

    /// <summary>
    /// Overwrites the uncompressed size in place, leaving the compressed data and every offset as
    /// they were. It looks for header signatures at each byte position and does not parse the
    /// archive, which suits the tiny archives made here.
    /// </summary>
    private static void PatchUncompressedSizes(byte[] zip, uint size)
    {
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(zip, i);
            // In a local file header the uncompressed size is 22 bytes after the signature; in a
            // central directory header it is 24.
            if (signature == 0x04034b50) BitConverter.GetBytes(size).CopyTo(zip, i + 22);
            else if (signature == 0x02014b50) BitConverter.GetBytes(size).CopyTo(zip, i + 24);
        }
    }

    /// <summary>
    /// Target of the "settings" asset. It mixes a public field and differing letter case, and its
    /// members match the JSON names exactly.
    /// </summary>
    public sealed class GameConfig
    {
        public float speed;
        public string Name = "";
    }
}
