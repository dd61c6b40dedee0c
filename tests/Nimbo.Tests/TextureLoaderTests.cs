/*
 * Drives TextureLoader against a loopback server that offers one good image and several bad
 * answers. A test starts a load, usually through Run, which runs the host's frames until nothing
 * is loading; by then the callbacks have filled the lists of textures or errors. A cached image
 * consists of a file below the persistent data folder and its version in PlayerPrefs, stored under
 * the same file name, and the tests check both. xUnit creates the class anew for each test, so hit
 * counts and lists start empty.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Nimbo.Tests;

public sealed class TextureLoaderTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// The limit for one wait: a load still unfinished after 15 seconds fails the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly ConfiguredHost host = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Width and height differ so that swapping them would be noticed.
    /// </summary>
    private readonly byte[] png = Png(5, 3);
    private readonly List<Texture2D> textures = [];
    private readonly List<string> errors = [];

    public Task InitializeAsync()
    {
        server.Map("/icon.png", context => context.Response.Body.WriteAsync(png).AsTask());
        server.Map("/missing.png", async context =>
        {
            context.Response.StatusCode = 404;
            await context.Response.Body.WriteAsync("<html>not found</html>"u8.ToArray());
        });
        server.Map("/broken.png", async context =>
        {
            context.Response.StatusCode = 500;
            await context.Response.Body.WriteAsync("<html>server error</html>"u8.ToArray());
        });
        // Answers without an error status, so only a check of the content can reject it. The same
        // holds for the damaged images below.
        server.Map("/text.png", context => context.Response.Body.WriteAsync("just text"u8.ToArray()).AsTask());
        server.Map("/truncated.png", context => context.Response.Body.WriteAsync(DamagedPngs.Truncated()).AsTask());
        server.Map("/chunk-claiming-gigabytes.png", context => context.Response.Body.WriteAsync(DamagedPngs.ChunkClaimingGigabytes()).AsTask());
        server.Map("/inflating.png", context => context.Response.Body.WriteAsync(DamagedPngs.InflatingTo(4 << 20)).AsTask());
        server.Start();
        return Task.CompletedTask;
    }

    /// <summary>
    /// xUnit calls this before Dispose, so the server stops while the host still exists.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => host.Dispose();

    private string LocalPath(string fileName) => Path.Combine(Application.PersistentDataPath, fileName);

    [Fact]
    public void A_version_is_downloaded_once_then_read_from_the_file_and_a_new_version_downloads_again()
    {
        var url = server.Url("/icon.png");

        // The first call downloads and stores, the second finds the same version and reads the
        // file: two textures but one hit.
        Run(() => TextureLoader.LoadTextureOnCache(url, "icons/icon.png", "v1", textures.Add, errors.Add));
        Run(() => TextureLoader.LoadTextureOnCache(url, "icons/icon.png", "v1", textures.Add, errors.Add));

        Assert.Empty(errors);
        Assert.Equal(1, server.Hits("/icon.png"));
        Assert.All(textures, t => Assert.Equal((5, 3), (t.Width, t.Height)));
        Assert.Equal(2, textures.Count);
        // The file must hold the exact bytes the server sent, not an image encoded again after
        // decoding.
        Assert.Equal(png, File.ReadAllBytes(LocalPath("icons/icon.png")));
        Assert.Equal("v1", PlayerPrefs.GetString("icons/icon.png"));
        Assert.Contains($"Read: {LocalPath("icons/icon.png")}", NimboDebug.BasicLogObject.Logs);

        // "v2" differs from the stored "v1", so the hits rise from 1 to 2 and the stored version
        // is replaced.
        Run(() => TextureLoader.LoadTextureOnCache(url, "icons/icon.png", "v2", textures.Add, errors.Add));
        Assert.Equal(2, server.Hits("/icon.png"));
        Assert.Equal("v2", PlayerPrefs.GetString("icons/icon.png"));
    }

    [Fact]
    public void A_deleted_file_is_downloaded_again_although_its_version_matches()
    {
        var url = server.Url("/icon.png");
        Run(() => TextureLoader.LoadTextureOnCache(url, "icon.png", "v1", textures.Add, errors.Add));
        // Only the file goes; PlayerPrefs still says "v1". A matching version alone must not count
        // as a cached image.
        File.Delete(LocalPath("icon.png"));

        Run(() => TextureLoader.LoadTextureOnCache(url, "icon.png", "v1", textures.Add, errors.Add));

        Assert.Equal(2, server.Hits("/icon.png"));
        Assert.True(File.Exists(LocalPath("icon.png")));
    }

    [Fact]
    public void Preloading_stores_without_decoding_and_a_current_entry_calls_nothing()
    {
        var url = server.Url("/icon.png");
        var completions = 0;
        Run(() => TextureLoader.PreLoadTexture(url, "pre.png", "v1", () => completions++, errors.Add));

        // Called without Run because a current entry should start nothing. The count stays at 1,
        // so a caller cannot rely on the completion callback when the image is already stored.
        TextureLoader.PreLoadTexture(url, "pre.png", "v1", () => completions++, errors.Add);

        Assert.False(TextureLoader.IsLoading);
        Assert.Equal(1, completions);
        Assert.Empty(errors);
        Assert.Equal(1, server.Hits("/icon.png"));
    }

    [Fact]
    public void Loading_lasts_from_the_send_until_the_frame_that_handles_the_result()
    {
        Sprite? sprite = null;
        TextureLoader.LoadSprite(server.Url("/icon.png"), s => sprite = s, errors.Add);

        // No frame has run yet, so the load must count as pending from the moment the call
        // returns.
        Assert.True(TextureLoader.IsLoading);
        Assert.Equal([server.Url("/icon.png")], TextureLoader.LoadingList);
        // Waits for the callback and not for IsLoading, so the next check shows that loading has
        // ended by the frame that delivers the sprite.
        Assert.True(host.Host.RunUntil(() => sprite != null, Patience));
        Assert.False(TextureLoader.IsLoading);
        Assert.Equal(new Rect(0, 0, 5, 3), sprite!.Rect);
    }

    /// <summary>
    /// Each reason is a part of the error text and shows which check refused the answer: the
    /// status, the image type, the decoding or the inflated size.
    /// </summary>
    [Theory]
    [InlineData("/missing.png", "404")]
    [InlineData("/broken.png", "500")]
    [InlineData("/text.png", "not a PNG or JPEG")]
    [InlineData("/truncated.png", "could not be decoded")]
    [InlineData("/chunk-claiming-gigabytes.png", "could not be decoded")]
    [InlineData("/inflating.png", "inflates to more than")]
    public void An_answer_that_is_not_a_good_image_goes_to_the_error_callback_and_is_not_stored(string path, string reason)
    {
        Run(() => TextureLoader.LoadTextureOnCache(server.Url(path), "answer.png", "v1", textures.Add, errors.Add));

        Assert.Empty(textures);
        Assert.Contains(reason, Assert.Single(errors));
        // Neither half of a cache entry may remain, or a later call could take the bad answer for
        // a stored image.
        Assert.False(File.Exists(LocalPath("answer.png")));
        Assert.False(PlayerPrefs.HasKey("answer.png"));
    }

    [Fact]
    public void A_network_error_gives_the_requests_error_text()
    {
        // Port 0 makes the system choose a free port. Once the listener has stopped, a connection
        // to it is refused, which gives a network error instead of an HTTP status.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Run(() => TextureLoader.LoadTexture($"http://127.0.0.1:{port}/icon.png", textures.Add, errors.Add));

        Assert.Empty(textures);
        // The wording depends on the system, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(Assert.Single(errors)));
    }

    /// <summary>
    /// Covers a parent step at the start and in the middle, an absolute path, a backslash and an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("icons/../../outside.png")]
    [InlineData("/tmp/outside.png")]
    [InlineData("icons\\outside.png")]
    [InlineData("")]
    public void A_file_name_that_could_leave_the_data_folder_is_refused_before_any_download(string fileName)
    {
        // No frames are run: both methods have to report the refusal during the call itself,
        // giving one error each and no request to the server.
        TextureLoader.LoadTextureOnCache(server.Url("/icon.png"), fileName, "v1", textures.Add, errors.Add);
        TextureLoader.PreLoadTexture(server.Url("/icon.png"), fileName, "v1", null, errors.Add);

        Assert.False(TextureLoader.IsLoading);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("is refused", e));
        Assert.Equal(0, server.Hits("/icon.png"));
    }

    /// <summary>
    /// The action must start its load before it returns. Otherwise nothing is loading yet, the
    /// condition already holds and the wait ends too early.
    /// </summary>
    private void Run(Action start)
    {
        start();
        Assert.True(host.Host.RunUntil(() => !TextureLoader.IsLoading, Patience));
    }

    /// <summary>
    /// Encodes a plain red image with the engine itself, so the tests need no image file.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(Color.Red);
        return texture.EncodeToPng();
    }
}
