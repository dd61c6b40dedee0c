/*
 * Starts a StaticContentServer inside the test process on a free local port and checks which files
 * it hands out, which paths it refuses and which start arguments it rejects. InitializeAsync
 * builds a fresh tree for each test: the folder "served" is published, while secret.txt lies
 * beside it as the file that must not get out. Symbolic links lead both out of and around the
 * published folder. Requests go to the server's Address, and its log is collected in a
 * StringWriter.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ContentServer;

namespace ContentServer.Tests;

public sealed class StaticContentServerTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("content-server-").FullName;
    private readonly StringWriter log = new();
    private StaticContentServer? server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "served", "AssetBundles", "Android"));
        // The bytes include a zero and 0x8b, which is not valid UTF-8 here, so passing the file
        // through text would change it.
        File.WriteAllBytes(Path.Combine(root, "served", "AssetBundles", "Android", "CustomAndroidManifest"), [0x1f, 0x8b, 0, 1, 2]);
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside the folder");
        File.WriteAllText(Path.Combine(root, "served", "inside.txt"), "inside the folder");
        File.CreateSymbolicLink(Path.Combine(root, "served", "outside"), root);
        File.CreateSymbolicLink(Path.Combine(root, "served", "leak.txt"), Path.Combine(root, "secret.txt"));
        // A relative target starts from the folder that holds the link, so AssetBundles/up is
        // "served" itself and stays inside.
        File.CreateSymbolicLink(Path.Combine(root, "served", "AssetBundles", "up"), "..");
        File.CreateSymbolicLink(Path.Combine(root, "served", "alias.txt"), "inside.txt");
        // Requests may be handled on several threads, and StringWriter is not thread-safe, so
        // writes go through a synchronized wrapper.
        server = await StaticContentServer.StartAsync(Path.Combine(root, "served"), "http://127.0.0.1:0", TextWriter.Synchronized(log));
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder goes. The recursive delete removes links without
        // entering them, which matters because "outside" points back at root.
        await server!.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task A_file_without_an_extension_is_served_byte_for_byte()
    {
        using var client = new HttpClient();

        var bytes = await client.GetByteArrayAsync(server!.Address + "/AssetBundles/Android/CustomAndroidManifest");

        Assert.Equal([0x1f, 0x8b, 0, 1, 2], bytes);
    }

    /// <summary>
    /// The escapes %2e, %2f and %5c are a dot, a slash and a backslash. The third path decodes to
    /// /AssetBundles/../../secret.txt, which from "served" is exactly root's secret.txt.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/AssetBundles/..%2f..%2fsecret.txt")]
    [InlineData("/AssetBundles/%2e%2e%5c%2e%2e%5csecret.txt")]
    public async Task A_path_that_climbs_out_of_the_folder_finds_nothing(string path)
    {
        // sent as written, without the client tidying the dots away
        var uri = new Uri(server!.Address);
        using var socket = new TcpClient();
        await socket.ConnectAsync(uri.Host, uri.Port);
        var stream = socket.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it
        // ReadToEndAsync would wait on an open socket.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.DoesNotContain("outside the folder", answer);
        Assert.Matches(@"^HTTP/1\.1 (400|404)", answer);
    }

    /// <summary>
    /// A null second value means 404 is expected; otherwise it is the text that must come back.
    /// </summary>
    [Theory]
    [InlineData("/outside/secret.txt", null)]
    [InlineData("/leak.txt", null)]
    [InlineData("/AssetBundles/up/up/secret.txt", null)]
    [InlineData("/AssetBundles/up/inside.txt", "inside the folder")]
    [InlineData("/alias.txt", "inside the folder")]
    public async Task A_symbolic_link_is_followed_only_while_it_stays_inside_the_folder(string path, string? served)
    {
        using var client = new HttpClient();

        using var answer = await client.GetAsync(server!.Address + path);

        if (served == null) Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        else Assert.Equal(served, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_file_asked_for_as_a_folder_is_not_found_and_logged()
    {
        using var client = new HttpClient();

        using var answer = await client.GetAsync(server!.Address + "/inside.txt/");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Contains("GET /inside.txt/ 404", log.ToString());
    }

    [Theory]
    [InlineData("ftp://x", "not an http or https address")]
    [InlineData("notaurl", "not an http or https address")]
    [InlineData("http://127.0.0.1:99999", "not an http or https address")]
    [InlineData("http://256.1.1.1:8080", "the host must be an IP address")]
    [InlineData("http://example.test:8080", "the host must be an IP address")]
    [InlineData("http://127.0.0.1:8080/sub", "scheme, host and port only")]
    public async Task An_address_that_cannot_be_listened_on_is_refused(string url, string reason)
    {
        var error = await Assert.ThrowsAsync<ArgumentException>(() => StaticContentServer.StartAsync(Path.Combine(root, "served"), url));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public async Task A_missing_folder_is_a_clear_error()
    {
        var error = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => StaticContentServer.StartAsync(Path.Combine(root, "nope"), "http://127.0.0.1:0"));

        Assert.Contains("nope", error.Message);
    }
}
