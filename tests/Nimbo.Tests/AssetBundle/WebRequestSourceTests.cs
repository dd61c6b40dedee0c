/*
 * Runs the download sources end to end: manifest and bundle requests go over HTTP to a loopback
 * server that serves the fixture's files. The constructor writes the bundles, InitializeAsync
 * starts the server and points the loader at it, and each test then initialises the loader and
 * steps the host's frames until a callback fires. A test bends the server by putting a handler in
 * behaviours under a request path, which takes precedence over the file on disk. Results gather in
 * texts and errors, and the server's hit counts tell a download from a cache read.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Catalog;
using Engine.Networking;
using Engine.Rendering;
using Engine.Testing;
using Microsoft.AspNetCore.Http;
using Nimbo.AssetBundle;
using R3;

namespace Nimbo.Tests.AssetBundle;

/// <summary>The web request source against a real server on loopback that serves the fixture's bundles.</summary>
public sealed class WebRequestSourceTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Path of the fixture's platform folder below StreamingAssets. It prefixes both the keys of
    /// behaviours and the paths given to server.Hits, so it has to match the version and platform
    /// the fixture writes.
    /// </summary>
    private const string Base = "/AssetBundles/1.0.0/Android/";

    private readonly LoaderFixture fixture;
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Keyed by the full request path and looked up on each request, so a test may add or remove an
    /// entry while the server runs. It is concurrent because the test writes it while server
    /// threads read it.
    /// </summary>
    private readonly ConcurrentDictionary<string, RequestDelegate> behaviours = new();
    private readonly List<string> texts = [];
    private readonly List<ErrorType> errors = [];
    /// <summary>
    /// Holds back each answer, the manifest's included, while it is above zero.
    /// </summary>
    private TimeSpan answerDelay;

    /// <summary>
    /// The two-second time-out is what the frame counts below rest on: at 60 frames a second a
    /// stall is noticed after about 120 frames.
    /// </summary>
    public WebRequestSourceTests() : this(new LoaderFixture("Network", timeOutSeconds: 2)) { }

    private WebRequestSourceTests(LoaderFixture fixture)
    {
        this.fixture = fixture;
        // the error types below are those of a device on a network; left to the machine, one with no
        // network but loopback would make every failure "not connected"
        Reachability.Setting = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        fixture.Bundle("c");
        fixture.Bundle("b", ["c"]);
        // a bundle whose other assets claim to be images and are not, or are damaged ones
        fixture.Bundle("d", [], writer => writer
            .AddAsset("garbage", "Texture2D", "not an image"u8.ToArray())
            .AddAsset("truncated", "Texture2D", DamagedPngs.Truncated())
            .AddAsset("chunk-claiming-gigabytes", "Texture2D", DamagedPngs.ChunkClaimingGigabytes())
            .AddAsset("inflating", "Texture2D", DamagedPngs.InflatingTo(4 << 20)));
        // Must follow the Bundle calls, since it writes just the bundles registered so far, along
        // with their sizes and hashes.
        fixture.WriteManifest();
    }

    /// <summary>
    /// xUnit awaits this after the constructor and before the test, so the fixture's files exist
    /// before the server can be asked for them.
    /// </summary>
    public Task InitializeAsync()
    {
        server.Map("/AssetBundles/{**rest}", async context =>
        {
            var path = context.Request.Path.Value!;
            if (answerDelay > TimeSpan.Zero) await Task.Delay(answerDelay, server.Stopping);
            if (behaviours.TryGetValue(path, out var behaviour))
            {
                await behaviour(context);
                return;
            }
            // Joined with + because the request path starts with a slash: Path.Combine would take
            // it as rooted and drop the folder before it.
            var file = Path.Combine(fixture.Root, "content", "StreamingAssets") + path;
            if (!File.Exists(file))
            {
                context.Response.StatusCode = 404;
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file);
            context.Response.ContentLength = bytes.Length;
            await context.Response.Body.WriteAsync(bytes);
        });
        server.Start();
        // Replaces the configuration's default address, which does not lead to this server.
        AssetBundleUtil.ResourceServerAddress = server.BaseUrl + "/";
        return Task.CompletedTask;
    }

    /// <summary>
    /// xUnit awaits this before it calls Dispose, so the server has stopped before the fixture
    /// deletes the folder it serves from.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Goes through three sessions, each ended by Release. The second sees an unchanged manifest,
    /// so bundle c stays at one hit while the manifest reaches two: the manifest is fetched in each
    /// session, the bundle only when its hash is new.
    /// </summary>
    [Fact]
    public void The_same_hash_is_served_from_the_cache_and_a_new_hash_fetches_again()
    {
        fixture.Initialize();
        LoadText("c");
        AssetLoader.UnloadAsset("c");
        AssetLoader.Release();

        fixture.Initialize();
        Assert.True(AssetLoader.IsAlreadyDownloaded("c"));
        LoadText("c");
        Assert.Equal(1, server.Hits(Base + "c"));
        Assert.Equal(2, server.Hits(Base + "CustomAndroidManifest"));

        AssetLoader.UnloadAsset("c");
        AssetLoader.Release();
        // The version is stored as an asset inside each bundle, so writing "2" changes c's bytes
        // and hash while its text stays the same. The copy on disk then no longer counts as
        // downloaded.
        fixture.WriteManifest(version: "2");
        fixture.Initialize();
        Assert.False(AssetLoader.IsAlreadyDownloaded("c"));
        LoadText("c");
        Assert.Equal(2, server.Hits(Base + "c"));
        Assert.Equal(["text of c", "text of c", "text of c"], texts);
    }

    [Theory]
    [InlineData("another bundle's bytes")]
    [InlineData("the bytes with one of them changed")]
    public void Bytes_that_are_not_the_manifests_bundle_fail_as_null_are_not_cached_and_the_right_server_then_serves_them(string what)
    {
        var right = File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "c"));
        var wrong = what.StartsWith("another", StringComparison.Ordinal) ? File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "b")) : (byte[])right.Clone();
        // XOR with a non-zero value is sure to change the byte while the length stays right, so
        // the size alone cannot give the damage away.
        if (wrong.Length == right.Length) wrong[right.Length / 2] ^= 0x5a;
        behaviours[Base + "c"] = context => context.Response.Body.WriteAsync(wrong).AsTask();
        fixture.Initialize();

        // The last argument decides what follows a failure. Calling ignore ends the request after
        // the first one, so errors holds a single entry; other tests pass null and get the
        // loader's own retries.
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), (e, retry, critical, ignore) => ignore());
        fixture.RunUntil(() => errors.Count + texts.Count > 0, what);

        Assert.Equal([ErrorType.Null], errors);
        Assert.False(AssetLoader.IsAlreadyDownloaded("c"));
        Assert.False(Directory.Exists(BundleCache.Folder) && Directory.EnumerateFiles(BundleCache.Folder).Any());

        AssetLoader.Release();
        errors.Clear();
        // From here the server falls back to the real file. The load below succeeds only if the
        // earlier bad bytes left nothing behind that would be used in its place.
        behaviours.TryRemove(Base + "c", out _);
        fixture.Initialize();
        LoadText("c");
        Assert.Equal(["text of c"], texts);
        Assert.True(AssetLoader.IsAlreadyDownloaded("c"));
    }

    [Fact]
    public void A_cached_copy_that_is_not_the_manifests_bundle_is_deleted_and_fetched_again()
    {
        fixture.Initialize();
        LoadText("c");
        AssetLoader.UnloadAsset("c");
        AssetLoader.Release();
        // Single also checks that c is the only thing stored: the manifest leaves no file in this
        // folder.
        var cached = Directory.EnumerateFiles(BundleCache.Folder).Single();
        var bytes = File.ReadAllBytes(cached);
        bytes[^10] ^= 0x5a; // the version line stays, the bundle's bytes change
        File.WriteAllBytes(cached, bytes);

        fixture.Initialize();
        LoadText("c");

        Assert.Equal(["text of c", "text of c"], texts);
        Assert.Equal(2, server.Hits(Base + "c"));
        // The stored file is a line with the hash text, then the bundle. Skipping
        // Hash128.TextLength characters and one line break leaves the bytes to compare, which
        // shows that the damaged copy was replaced on disk and not merely bypassed.
        Assert.Equal(File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "c")), File.ReadAllBytes(cached)[(Hash128.TextLength + 1)..]);
    }

    [Fact]
    public void A_missing_manifest_is_not_found_and_a_broken_one_is_null()
    {
        behaviours[Base + "CustomAndroidManifest"] = context =>
        {
            context.Response.StatusCode = 404;
            return Task.CompletedTask;
        };
        Assert.Equal(ErrorType.NotFound, InitializeFailure());

        AssetLoader.Release();
        // This answer arrives with a success status, so it is the content that fails: the body is
        // not gzip and cannot be read as a manifest.
        behaviours[Base + "CustomAndroidManifest"] = context => context.Response.Body.WriteAsync("not gzip"u8.ToArray()).AsTask();
        Assert.Equal(ErrorType.Null, InitializeFailure());
    }

    /// <summary>
    /// Each row gives a description, the key that picks the server's behaviour and the expected
    /// type. An error status on a bundle is Null, though the same status on the manifest is
    /// NotFound. The two "drop" rows get identical answers from the server and differ only in the
    /// reachability setting.
    /// </summary>
    public static TheoryData<string, string, ErrorType> Failures() => new()
    {
        { "an error status", "404", ErrorType.Null },
        { "a connection dropped mid-body", "drop", ErrorType.NotFound },
        { "a connection dropped with no network", "drop-offline", ErrorType.NotConnected },
        { "a server stuck at 0 bytes", "stall-at-0", ErrorType.Timeout },
        { "a server stuck after some bytes", "stall-later", ErrorType.Timeout },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_of_a_bundle_download_has_its_error_type(string what, string behaviour, ErrorType expected)
    {
        behaviours[Base + "c"] = behaviour switch
        {
            "404" => context =>
            {
                context.Response.StatusCode = 404;
                return context.Response.Body.WriteAsync("<html>gone</html>"u8.ToArray()).AsTask();
            },
            "stall-at-0" => StallAtZero,
            "stall-later" => async context =>
            {
                // Promises 1000 bytes and sends 100, so the client knows the body is incomplete.
                context.Response.ContentLength = 1000;
                await context.Response.Body.WriteAsync(new byte[100]);
                // Pushes the 100 bytes out before the wait, which makes this a stall after some
                // progress and not one at zero bytes.
                await context.Response.Body.FlushAsync();
                await Task.Delay(Timeout.Infinite, server.Stopping);
            },
            _ => async context =>
            {
                context.Response.ContentLength = 1000;
                await context.Response.Body.WriteAsync(new byte[100]);
                await context.Response.Body.FlushAsync();
                // Cuts the connection with 900 bytes still owed. Both "drop" and "drop-offline"
                // come to this arm.
                context.Abort();
            },
        };
        // Overrides the constructor's setting. The manifest still arrives over loopback, as
        // Initialize asserts, so the setting changes how the broken download is classified and not
        // whether requests work.
        if (behaviour == "drop-offline") Reachability.Setting = static () => NetworkReachability.NotReachable;
        fixture.Initialize();
        var decided = new List<ErrorType>();

        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType),
            (e, retry, critical, ignore) => { decided.Add(e.ErrorType); ignore(); });
        fixture.RunUntil(() => errors.Count > 0 || texts.Count > 0, what);

        // The handler is asked once and ignores the failure, then the requester is told the same
        // type. A second entry in either list would mean a retry or a double report.
        Assert.Equal([expected], decided);
        Assert.Equal([expected], errors);
        Assert.Empty(texts);
    }

    /// <summary>
    /// The same kinds of trouble are typed differently here: the web request source reports Null
    /// for an error status and Timeout for a stall, this one NotFound and Null.
    /// </summary>
    [Theory]
    [InlineData("404", ErrorType.NotFound)]
    [InlineData("stall-at-0", ErrorType.Null)]
    public void The_legacy_source_tells_an_error_text_as_not_found_and_a_stall_as_null(string behaviour, ErrorType expected)
    {
        behaviours[Base + "c"] = behaviour == "404"
            ? context =>
            {
                context.Response.StatusCode = 404;
                return Task.CompletedTask;
            }
            : StallAtZero;
        // Created directly and not through the AssetLoader facade, so fixture.Initialize does not
        // apply and the test waits for the manifest itself.
        var loader = AssetLoaderFromLegacyWeb.CreateInstance();
        var ready = false;
        loader.Initialize(() => ready = true, e => errors.Add(e.ErrorType));
        fixture.RunUntil(() => ready, "the manifest");

        loader.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), (e, retry, critical, ignore) => ignore());
        fixture.RunUntil(() => errors.Count > 0, "the failure");

        Assert.Equal([expected], errors);
        Assert.Equal("Nimbo.AssetBundle.AssetLoaderFromLegacyWeb", loader.SceneObject.Name);
    }

    [Fact]
    public void With_a_file_name_extension_the_cache_check_looks_at_the_address_fetched()
    {
        // The manifest lists the bundle as "c" while its file is "c.bin". A cache check made with
        // the bare name would look up a different address from the one downloaded.
        using var withExtension = new LoaderFixture("Network", filenameExtension: ".bin");
        withExtension.Bundle("c");
        withExtension.WriteManifest();
        var root = Path.Combine(withExtension.Root, "content", "StreamingAssets");
        // The server's default handler reads from the class's own fixture, so the second fixture's
        // files have to be routed in by hand.
        behaviours[Base + "CustomAndroidManifest"] = context => context.Response.SendFileAsync(Path.Combine(root, "AssetBundles/1.0.0/Android/CustomAndroidManifest"));
        behaviours[Base + "c.bin"] = context => context.Response.SendFileAsync(Path.Combine(root, "AssetBundles/1.0.0/Android/c.bin"));
        AssetBundleUtil.ResourceServerAddress = server.BaseUrl + "/";
        withExtension.Initialize();
        Assert.False(AssetLoader.IsAlreadyDownloaded("c"));

        var loaded = false;
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, _ => loaded = true, e => errors.Add(e.ErrorType), null);
        withExtension.RunUntil(() => loaded || errors.Count > 0, "bundle c");

        Assert.True(loaded);
        Assert.Equal(1, server.Hits(Base + "c.bin"));
        // It was false before the load. Turning true shows that the check and the download agree
        // on the address with the extension.
        Assert.True(AssetLoader.IsAlreadyDownloaded("c"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_time_out_of_zero_or_less_waits_the_default_instead_of_failing_at_once(float configured)
    {
        using var zero = new LoaderFixture("Network", timeOutSeconds: configured);
        zero.Bundle("c");
        zero.WriteManifest();
        var root = Path.Combine(zero.Root, "content", "StreamingAssets", "AssetBundles", "1.0.0", "Android");
        behaviours[Base + "CustomAndroidManifest"] = context => context.Response.SendFileAsync(Path.Combine(root, "CustomAndroidManifest"));
        behaviours[Base + "c"] = StallAtZero;
        AssetBundleUtil.ResourceServerAddress = server.BaseUrl + "/";
        zero.Initialize();

        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), (e, retry, critical, ignore) => ignore());
        zero.Host.PacesExchanges = false; // the stall is counted in frames here, not waited for
        // Stops one second short of the default limit, where no error may have come yet. The 120
        // frames after it end one second past the limit, which leaves room for the few frames the
        // request takes to start.
        zero.Host.RunFrames((int)(OptimizedAssetLoaderBase.DefaultTimeOutSeconds * 60) - 60);
        Assert.Empty(errors);

        zero.Host.RunFrames(120);
        Assert.Equal([ErrorType.Timeout], errors);
    }

    [Fact]
    public void The_stall_clock_counts_game_time_so_a_paused_game_times_no_download_out()
    {
        behaviours[Base + "c"] = StallAtZero;
        fixture.Initialize();
        fixture.Host.PacesExchanges = false; // the stall is counted in frames here, not waited for
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), (e, retry, critical, ignore) => ignore());

        // With a time scale of zero, frames go by without adding game time, so the stall clock
        // must stand still.
        Time.TimeScale = 0;
        fixture.Host.RunFrames(300); // five seconds of frames, more than twice the stall time-out
        Assert.Empty(errors);

        Time.TimeScale = 1;
        // The two-second time-out takes 120 frames at normal speed; the other five are slack.
        fixture.Host.RunFrames(125);
        Assert.Equal([ErrorType.Timeout], errors);
    }

    [Fact]
    public void A_slow_download_that_keeps_moving_never_times_out()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "c"));
        // the server sends its next piece only when the test lets it, so how long the download lasts
        // in frame time is up to the test, not to how busy the machine is
        using var nextPiece = new SemaphoreSlim(0);
        behaviours[Base + "c"] = async context =>
        {
            context.Response.ContentLength = bytes.Length;
            // Sends 16 bytes for each permit. A 100-byte bundle, for example, would go out in
            // seven pieces, at offsets 0, 16 and so on to 96, the last of them 4 bytes long.
            for (var i = 0; i < bytes.Length; i += 16)
            {
                await nextPiece.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(bytes.AsMemory(i, Math.Min(16, bytes.Length - i)));
                await context.Response.Body.FlushAsync();
            }
        };
        fixture.Initialize();
        fixture.Host.PacesExchanges = false; // this test spends frame time itself, piece by piece
        bool Ended() => texts.Count > 0 || errors.Count > 0;

        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        // Counts only frames of normal length, not the zero-length ticks spent waiting for a piece
        // to arrive.
        var timedFrames = 0;
        // A limit in real time, needed because the zero-length ticks below move no game time and
        // could otherwise go on without end.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Ended())
        {
            // Read before the permit is released. Taken afterwards, it might already include the
            // new piece, and the inner loop would wait for a change that had happened.
            var before = AssetLoader.DownloadProgress("c");
            nextPiece.Release();
            // frames of no length while the piece travels: waiting on the machine moves no frame time
            while (!Ended() && AssetLoader.DownloadProgress("c") == before)
            {
                Assert.True(DateTime.UtcNow < deadline, "timed out waiting for bundle c");
                fixture.Host.Tick(0);
                Thread.Sleep(1);
            }
            // then a second of frame time with nothing new arriving: half the stall time-out
            for (var frame = 0; frame < 60 && !Ended(); frame++, timedFrames++) fixture.Host.Tick();
        }

        Assert.Empty(errors);
        Assert.Equal(["text of c"], texts);
        // Each quiet spell is at most 60 frames, under the 120 of the time-out, so only their sum
        // passes it. Without this check a very small bundle could pass the test without proving
        // anything.
        Assert.True(timedFrames > 120, "the download should have outlasted the time-out's frames");
    }

    [Fact]
    public void A_bundle_download_that_keeps_moving_outlasts_the_whole_exchange_limit_of_other_requests()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "c"));
        behaviours[Base + "c"] = async context =>
        {
            context.Response.ContentLength = bytes.Length;
            // Gives at most eight pieces. For 800 bytes a piece is 101, so eight are sent, and the
            // seven pauses before the last add up to about 1050 ms: well over the 400 ms limit set
            // below, while each gap stays far under the two-second stall time-out.
            var piece = bytes.Length / 8 + 1;
            for (var i = 0; i < bytes.Length; i += piece)
            {
                await context.Response.Body.WriteAsync(bytes.AsMemory(i, Math.Min(piece, bytes.Length - i)));
                await context.Response.Body.FlushAsync();
                await Task.Delay(150, context.RequestAborted);
            }
        };
        fixture.Initialize();
        // Set after Initialize so that the manifest request is not subject to it.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(400);
        // The control: an ordinary request for the same slow address, which has to hit the limit
        // that the bundle download is expected to outlast.
        var plain = WebRequest.Get(server.Url(Base + "c"));
        plain.Send();

        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        Assert.True(fixture.Host.RunUntil(() => plain.IsDone && texts.Count + errors.Count > 0, 600), "the two downloads of c did not end");

        Assert.Equal(WebRequestResult.TimedOut, plain.Result);
        Assert.Empty(errors);
        Assert.Equal(["text of c"], texts);
    }

    [Fact]
    public void Headless_frames_keep_real_time_while_a_slow_server_answers_so_every_bundle_loads()
    {
        answerDelay = TimeSpan.FromMilliseconds(500); // a quarter of the stall time-out, thousands of unpaced frames
        var ready = false;
        AssetLoader.Initialize(() => ready = true, e => errors.Add(e.ErrorType));
        Assert.True(fixture.Host.RunUntil(() => ready || errors.Count > 0, 600), "the manifest did not arrive");

        // Since b depends on c, this takes two bundle downloads, each answered half a second late.
        AssetLoader.Loader!.Load<TextAsset>("b", "b", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        Assert.True(fixture.Host.RunUntil(() => texts.Count + errors.Count > 0, 600), "bundle b did not end");

        Assert.Empty(errors);
        Assert.Equal(["text of b"], texts);
        Assert.False(AssetLoader.IsLoading);
    }

    [Fact]
    public void Headless_a_stalled_bundle_times_out_after_about_the_stall_time_out_of_wall_time()
    {
        behaviours[Base + "c"] = StallAtZero;
        fixture.Initialize();
        // Started before the request, so the measured time covers the whole stall. The lower bound
        // of 1.5 seconds fails if frames are run through faster than real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), (e, retry, critical, ignore) => ignore());
        var frames = fixture.Host.Frame;
        Assert.True(fixture.Host.RunUntil(() => errors.Count > 0, 600), "the stall was not noticed");

        Assert.Equal([ErrorType.Timeout], errors);
        Assert.InRange(fixture.Host.Frame - frames, 120, 125); // 2 s of 60 frames, and the frames of the request's start
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(1.5), $"the stall ended after {clock.Elapsed} of wall time");
    }

    [Fact]
    public void A_content_encoding_on_the_answer_does_not_change_the_bytes()
    {
        var bytes = File.ReadAllBytes(Path.Combine(fixture.PlatformFolder, "c"));
        behaviours[Base + "c"] = context =>
        {
            // The header claims gzip but the body is the bare bundle. A client that acted on the
            // header would fail to unpack it or end up with bytes that do not match the manifest's
            // hash.
            context.Response.Headers.ContentEncoding = "gzip";
            return context.Response.Body.WriteAsync(bytes).AsTask();
        };
        fixture.Initialize();

        LoadText("c");

        Assert.Equal(["text of c"], texts);
    }

    [Fact]
    public void Without_a_retry_handler_a_permanent_failure_is_tried_three_times_then_ignored()
    {
        // The manifest is already written and still lists c, so the loader asks for it and gets
        // 404 each time. The file of b is left in place.
        File.Delete(Path.Combine(fixture.PlatformFolder, "c"));
        fixture.Initialize();

        AssetLoader.Loader!.Load<TextAsset>("b", "b", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        fixture.RunUntil(() => errors.Count > 0, "the failure");

        Assert.Equal(3, server.Hits(Base + "c"));
        Assert.Equal([ErrorType.Null], errors); // b's requester hears of its dependency's failure and gives b back
        Assert.Empty(texts);
        // Nothing may stay cached for the failed request, not even b, whose own file was there to
        // be had.
        Assert.Empty(AssetLoader.CachedAssetList!);
        Assert.Contains(AssetBundleLog.Debug.Logs, l => l.Contains("Gave up after 3 tries"));
    }

    [Theory]
    [InlineData("a>b b>a", "a -> b -> a")]
    [InlineData("a>b b>c c>d d>b", "b -> c -> d -> b")]
    public void A_manifest_whose_bundles_depend_on_each_other_in_a_ring_is_refused_with_the_ring_named(string edges, string ring)
    {
        var manifest = new CustomAssetBundleManifest();
        // Turns "a>b b>c" into the pairs a,b and b,c. Each name on a right side also occurs on a
        // left side, so the loop below gives every dependency an entry of its own. In the second
        // case a leads into the ring without belonging to it, so the reported ring starts at b.
        var links = edges.Split(' ').Select(e => e.Split('>')).ToArray();
        foreach (var name in links.Select(l => l[0]))
            manifest.Add(name, [.. links.Where(l => l[0] == name).Select(l => l[1])], Hash128.Compute(name), 10, false);
        // Saved outside the served folder, and reached only through the handler set below.
        var file = Path.Combine(fixture.Root, "ring");
        manifest.Save(file);
        behaviours[Base + "CustomAndroidManifest"] = context => context.Response.SendFileAsync(file);

        Assert.Equal(ErrorType.Null, InitializeFailure());

        Assert.Contains(AssetBundleLog.Debug.Logs, l => l.Contains("depend on each other in a ring: " + ring));
        Assert.Null(AssetLoader.Loader!.Manifest);
    }

    [Theory]
    [InlineData(AssetLoaderBase.MaxDependencyChain, true)]
    [InlineData(AssetLoaderBase.MaxDependencyChain + 1, false)]
    [InlineData(200_000, false)]
    public void A_manifest_whose_dependency_chain_is_too_long_is_refused_without_walking_it(int bundles, bool accepted)
    {
        var manifest = new CustomAssetBundleManifest();
        // Bundle i depends on bundle i + 1 and the last on nothing, so three bundles give b0 -> b1
        // -> b2. The chain length counts bundles, so MaxDependencyChain itself is still accepted
        // and one more is refused.
        for (var i = 0; i < bundles; i++) manifest.Add($"b{i}", i + 1 < bundles ? [$"b{i + 1}"] : [], Hash128.Compute($"b{i}"), 10, false);
        var file = Path.Combine(fixture.Root, "chain");
        manifest.Save(file);
        behaviours[Base + "CustomAndroidManifest"] = context => context.Response.SendFileAsync(file);

        AssetBundleException? failure = null;
        var ready = false;
        // fixture.Initialize is not used because it asserts that there was no failure, and here
        // either outcome may be the right one.
        AssetLoader.Initialize(() => ready = true, e => failure = e);
        fixture.RunUntil(() => ready || failure != null, "the manifest");

        Assert.Equal(accepted, ready);
        if (!accepted)
        {
            Assert.Equal(ErrorType.Null, failure!.ErrorType);
            // The message gives the chain's full length, not the point at which the limit was
            // passed.
            Assert.Contains(AssetBundleLog.Debug.Logs, l => l.Contains($"a chain of {bundles} bundles each depends on the next"));
        }
    }

    [Fact]
    public void A_deferred_request_whose_callback_throws_leaves_the_others_of_its_frame_answered()
    {
        fixture.Initialize();
        // Brings c into memory first, so the three requests below need no download and fall due
        // together in the single Tick.
        LoadText("c");
        var loader = AssetLoader.Loader!;

        loader.Load<TextAsset>("c", "c", false, t => texts.Add("first " + t.Text), e => errors.Add(e.ErrorType), null);
        loader.Load<TextAsset>("c", "c", false, _ => throw new InvalidOperationException("caller bug"), e => errors.Add(e.ErrorType), null);
        loader.Load<TextAsset>("c", "c", false, t => texts.Add("third " + t.Text), e => errors.Add(e.ErrorType), null);
        fixture.Host.Tick();

        Assert.Equal(["text of c", "first text of c", "third text of c"], texts);
        Assert.Empty(errors);
        // The exception is recorded and does not escape from Tick. Taking the messages shows that
        // it was kept and not lost.
        Assert.Equal(["caller bug"], Swallowed.TakeMessages());
    }

    [Fact]
    public void Release_before_the_manifest_arrives_ends_every_waiting_request()
    {
        var answer = new TaskCompletionSource();
        var manifestFile = Path.Combine(fixture.PlatformFolder, "CustomAndroidManifest");
        behaviours[Base + "CustomAndroidManifest"] = async context =>
        {
            // Holds the manifest back until the test sets the result. Tying the wait to the
            // server's stop lets the handler end even if the test fails before then.
            await answer.Task.WaitAsync(server.Stopping);
            await context.Response.SendFileAsync(manifestFile);
        };
        AssetBundleException? initializeFailure = null;
        AssetLoader.Initialize(() => texts.Add("initialised"), e => initializeFailure = e);
        AssetLoader.Loader!.Load<TextAsset>("c", "c", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        Exception? observed = null;
        AssetLoader.LoadAsObservable<TextAsset>("b", "b").Subscribe(t => texts.Add(t.Text), r => observed = r.Exception);
        // Makes sure the request is really under way at the server, so that Release interrupts an
        // exchange and not one still to be sent.
        fixture.RunUntil(() => server.Hits(Base + "CustomAndroidManifest") == 1, "the manifest request");

        AssetLoader.Release();
        answer.SetResult();
        // Gives the late manifest frames in which to arrive. After Release it must revive nothing:
        // the assertions expect one failure per waiter and no text.
        fixture.Host.RunFrames(30);

        Assert.Equal(ErrorType.Null, initializeFailure?.ErrorType);
        Assert.Equal([ErrorType.Null], errors);
        Assert.Equal(ErrorType.Null, Assert.IsType<AssetBundleException>(observed).ErrorType);
        Assert.Empty(texts);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("chunk-claiming-gigabytes")]
    [InlineData("inflating")]
    public void An_asset_that_does_not_decode_fails_its_requester_releases_the_bundle_and_answers_the_other_waiter(string asset)
    {
        fixture.Initialize();
        var loader = AssetLoader.Loader!;

        loader.Load<Texture2D>("d", asset, false, _ => texts.Add("decoded"), e => errors.Add(e.ErrorType), null);
        // A second request on the same bundle, for an asset that is sound. The failure of the
        // first must neither block it nor take the bundle away from it.
        loader.Load<TextAsset>("d", "d", false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        fixture.RunUntil(() => errors.Count + texts.Count == 2, "both requests of bundle d");

        Assert.Equal([ErrorType.Null], errors);
        Assert.Equal(["text of d"], texts);
        // The failed request has given its reference back and the text request still holds one, so
        // a single unload empties the cache below.
        Assert.Equal(1, AssetLoader.CachedAssetList!.Single().ReferenceCount);
        Assert.Contains(AssetBundleLog.Debug.Logs, l => l.Contains($"Cannot decode {asset} of d"));
        AssetLoader.UnloadAsset("d");
        Assert.Empty(AssetLoader.CachedAssetList!);
    }

    /// <summary>Announces a body, then sends none of it until the server stops.</summary>
    private async Task StallAtZero(HttpContext context)
    {
        context.Response.ContentLength = 1000;
        // Sends the headers alone, so the client sees an accepted response whose progress stays at
        // zero bytes.
        await context.Response.Body.FlushAsync();
        await Task.Delay(Timeout.Infinite, server.Stopping);
    }

    /// <summary>
    /// Starts the loader expecting a refusal and returns its type. The success callback does
    /// nothing, so a manifest that is accepted by mistake shows up as a timed-out wait.
    /// </summary>
    private ErrorType InitializeFailure()
    {
        AssetBundleException? failure = null;
        AssetLoader.Initialize(() => { }, e => failure = e);
        fixture.RunUntil(() => failure != null, "the manifest failure");
        return failure!.ErrorType;
    }

    /// <summary>
    /// Loads the text asset that carries the bundle's own name, and appends it to texts. The load
    /// keeps its reference, so a caller that wants the bundle gone must unload it. The errors list
    /// has to be empty on entry, or the wait ends at once and the assertion fails.
    /// </summary>
    private void LoadText(string bundle)
    {
        var before = texts.Count;
        AssetLoader.Loader!.Load<TextAsset>(bundle, bundle, false, t => texts.Add(t.Text), e => errors.Add(e.ErrorType), null);
        fixture.RunUntil(() => texts.Count > before || errors.Count > 0, $"bundle {bundle}");
        Assert.Empty(errors);
    }
}
