/*
 * Covers downloads from disk and from a loopback web server, the bundle cache on disk, and the
 * scenes a loaded bundle brings with it. The test framework starts the server before a test and
 * stops it afterwards. A download starts without a separate send call; Run ticks the host until it
 * is done, since completion needs frames to go by. Server hit counts tell a fetched answer from a
 * cached one.
 */
using Engine.Bundles;
using Engine.Networking;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Networking;

public sealed class WebDownloadTests : EngineTest, IAsyncLifetime
{
    /// <summary>
    /// A real bundle, named like the path it is served under, with one text asset and the scene
    /// "Lobby" that the scene test loads.
    /// </summary>
    private static readonly byte[] Payload = new BundleWriter("ui/title").AddAsset("title", "TextAsset", "Title"u8.ToArray()).AddScene("Lobby").ToArray();
    private static readonly Hash128 V1 = Hash128.Compute("v1");
    private static readonly Hash128 V2 = Hash128.Compute("v2");
    /// <summary>
    /// A limit in real time for work that crosses threads and sockets; it only matters when a
    /// download hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly LoopbackServer server = new();

    public Task InitializeAsync()
    {
        server.Map("/ui/title", context => context.Response.Body.WriteAsync(Payload).AsTask());
        // Answers with status 200, so only the content can show that this is no bundle.
        server.Map("/not-a-bundle", context => context.Response.Body.WriteAsync("<html>maintenance</html>"u8.ToArray()).AsTask());
        server.Map("/missing", context =>
        {
            context.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The space in the file name matters: the file address carries it as %20 and has to be
    /// decoded, while the plain path must be used as it stands.
    /// </summary>
    [Fact]
    public void File_addresses_and_plain_paths_are_read_from_disk()
    {
        var path = Path.Combine(DataDirectory, "local file.bin");
        File.WriteAllBytes(path, Payload);

        foreach (var address in new[] { new Uri(path).AbsoluteUri, path })
        {
            var download = Run(new WebDownload(address));
            Assert.Null(download.Error);
            Assert.Equal(Payload, download.Bytes);
        }
    }

    /// <summary>
    /// No frame is run: the refusal is complete when the constructor returns. The scheme is the
    /// text before "://", which is why the second row reports "jar:file" and not "jar".
    /// </summary>
    [Theory]
    [InlineData("ftp://host/file", "Unsupported address scheme \"ftp\"")]
    [InlineData("jar:file://x!/y", "Unsupported address scheme \"jar:file\"")]
    [InlineData("", "empty")]
    public void Other_schemes_are_refused_at_once(string address, string reason)
    {
        var download = new WebDownload(address);

        Assert.True(download.IsDone);
        Assert.Null(download.Bytes);
        Assert.Contains(reason, download.Error);
    }

    [Theory]
    [InlineData("/missing", "404")]
    [InlineData("/nothing-here.bin", "nothing-here.bin")]
    public void A_failed_fetch_gives_an_error_text_and_no_bytes(string path, string reason)
    {
        // The leading slash is cut because Path.Combine drops its first part when the second is
        // rooted, which would point outside the test's folder.
        var address = path == "/missing" ? server.Url(path) : Path.Combine(DataDirectory, path.TrimStart('/'));

        var download = Run(new WebDownload(address));

        Assert.Null(download.Bytes);
        Assert.Contains(reason, download.Error);
    }

    [Fact]
    public void The_cached_download_fetches_a_version_once_and_a_new_version_again()
    {
        var address = server.Url("/ui/title");

        var first = Run(WebDownload.LoadFromCacheOrDownload(address, V1));
        var second = Run(WebDownload.LoadFromCacheOrDownload(address, V1));
        Assert.Equal(1, server.Hits("/ui/title"));
        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        Assert.Equal(Payload, second.Bytes);

        var third = Run(WebDownload.LoadFromCacheOrDownload(address, V2));
        Assert.Equal(2, server.Hits("/ui/title"));
        Assert.False(third.FromCache);
        Assert.True(BundleCache.IsVersionCached(address, V2));
        // Storing V2 replaced V1, so asking for V1 again would mean another fetch.
        Assert.False(BundleCache.IsVersionCached(address, V1)); // one version kept per address
    }

    [Fact]
    public void The_zero_version_is_never_cached()
    {
        var address = server.Url("/ui/title");

        Run(WebDownload.LoadFromCacheOrDownload(address, Hash128.Zero));
        Run(WebDownload.LoadFromCacheOrDownload(address, Hash128.Zero));

        Assert.Equal(2, server.Hits("/ui/title"));
        // The folder may not exist at all if nothing was stored, and enumerating a missing folder
        // throws, so existence is checked first.
        Assert.False(Directory.Exists(BundleCache.Folder) && Directory.EnumerateFiles(BundleCache.Folder).Any());
    }

    /// <summary>
    /// Both answers came from a working server, so neither is a network error. The cached path
    /// checks the content before handing it over: bytes that are no bundle are dropped here, while
    /// a plain WebDownload of the same address keeps them.
    /// </summary>
    [Theory]
    [InlineData("/missing")]
    [InlineData("/not-a-bundle")]
    public void An_error_status_or_an_answer_that_is_not_a_bundle_is_not_cached(string path)
    {
        var address = server.Url(path);

        var download = Run(WebDownload.LoadFromCacheOrDownload(address, V1));

        Assert.Null(download.Bytes);
        Assert.False(download.IsNetworkError);
        Assert.False(BundleCache.IsVersionCached(address, V1));
    }

    /// <summary>
    /// Registering a builder is not enough; the scene name becomes loadable only while a bundle
    /// that contains it is loaded. The refused attempt must not run the builder, so the count is 1
    /// after the later load and not 2.
    /// </summary>
    [Fact]
    public void A_bundle_makes_its_scenes_loadable_until_it_is_unloaded()
    {
        var built = 0;
        BundleScenes.Register("Lobby", _ => built++);
        Assert.False(SceneManager.IsRegistered("Lobby"));
        var refused = SceneManager.TryLoadSceneAsync("Lobby");
        Assert.True(refused.IsDone);
        Assert.IsType<SceneNotFoundException>(refused.Error);

        var bundle = Run(new WebDownload(server.Url("/ui/title"))).Bundle!;
        Assert.Equal("ui/title", bundle.Name);
        var load = SceneManager.TryLoadSceneAsync("Lobby", LoadSceneMode.Additive);
        Assert.True(Host.RunUntil(() => load.IsDone, 10));
        Assert.Null(load.Error);
        Assert.Equal(1, built);

        bundle.Unload(false);
        Assert.False(SceneManager.IsRegistered("Lobby"));
        // The two load calls differ on an unknown scene: TryLoadSceneAsync returns a finished
        // operation holding the error, LoadSceneAsync throws.
        Assert.Throws<SceneNotFoundException>(() => SceneManager.LoadSceneAsync("Lobby"));
    }

    [Fact]
    public void Bytes_that_are_not_a_bundle_give_no_bundle_and_say_why()
    {
        var download = Run(new WebDownload(server.Url("/not-a-bundle")));

        Assert.NotNull(download.Bytes);
        Assert.Null(download.Bundle);
        Assert.False(string.IsNullOrEmpty(download.BundleError));
    }

    /// <summary>
    /// The addresses hold parent steps, backslashes and a rooted path, which would leave the folder
    /// if used as file names. The hash has none of these. The name depends on the address alone,
    /// not on the version, which fits keeping one version per address.
    /// </summary>
    [Theory]
    [InlineData("http://server/../../etc/passwd")]
    [InlineData("..\\..\\secret")]
    [InlineData("/absolute/path")]
    public void Cache_files_are_named_by_the_address_hash_inside_the_cache_folder(string address)
    {
        BundleCache.Store(address, V1, Payload);

        var file = Assert.Single(Directory.GetFiles(BundleCache.Folder));
        Assert.Equal(Hash128.Compute(address) + ".bundle", Path.GetFileName(file));
        Assert.Equal(Payload, BundleCache.Read(address, V1));
    }

    /// <summary>
    /// Keeping 0 or 10 bytes cuts inside the header, so the entry is unreadable and counts as
    /// missing. With 33 bytes the header is complete and V1 is found.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(33)]
    public void A_damaged_cache_file_counts_as_not_cached(int keptBytes)
    {
        BundleCache.Store("a", V1, Payload);
        var file = Directory.GetFiles(BundleCache.Folder)[0];
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..keptBytes]);

        Assert.Equal(keptBytes == 33, BundleCache.IsVersionCached("a", V1)); // a whole header with an empty body is a valid empty bundle
        // Holds even for the intact header, because the stored version has to match the one asked
        // for.
        Assert.False(BundleCache.IsVersionCached("a", V2));
    }

    /// <summary>
    /// Ticks the host until the download is done and fails with its address if the time runs out.
    /// It does not look at the outcome, so callers check Error themselves.
    /// </summary>
    private WebDownload Run(WebDownload download)
    {
        Assert.True(Host.RunUntil(() => download.IsDone, Patience), $"{download.Address} did not finish");
        return download;
    }
}
