/*
 * Checks how the base address of asset bundles is put together from the configuration file, the
 * values set at run time and the device's platform, along with the string helpers for joining
 * addresses and the bundle log. AssetBundleConfig and AssetBundleUtil are static and read the
 * configuration of the current host when first used. A test therefore replaces the host if needed,
 * writes its configuration file and only then touches them.
 */
using Engine;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class AddressTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests swap in a host with another configuration or device; Dispose
    /// then ends whichever host is current.
    /// </summary>
    private ConfiguredHost host = new(ConfiguredHost.Config(debugMode: true));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The old host is disposed before the new one starts, and the file is written afterwards
    /// because its path depends on the new host's Root. In the raw string single braces are literal
    /// JSON, and only double braces insert a value.
    /// </summary>
    private void UseConfig(string loadType, string extension = "")
    {
        host.Dispose();
        host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        File.WriteAllText(Path.Combine(host.Root, "content", "Resources", AssetBundleConfig.ConfigName + ".json"), $$"""
            { "loadType": "{{loadType}}", "assetBundleFolderName": "ab", "defaultServerAddress": "http://127.0.0.1:9000/",
              "timeOutSeconds": 12.5, "defaultAssetVersion": "2.0.0", "filenameExtension": "{{extension}}" }
            """);
    }

    /// <summary>
    /// Delimiters on either side of the seam collapse into one. If either part or the delimiter is
    /// null or empty, the result is an empty string and not the other part.
    /// </summary>
    [Theory]
    [InlineData("a/", "/b", "/", "a/b")]
    [InlineData("a", "b", "/", "a/b")]
    [InlineData("a/", "b", "/", "a/b")]
    [InlineData("a", "/b", "/", "a/b")]
    [InlineData("", "b", "/", "")]
    [InlineData("a", "", "/", "")]
    [InlineData(null, "b", "/", "")]
    [InlineData("a", "b", "", "")]
    [InlineData("a\\", "\\b", "\\", "a\\b")]
    public void Combine_puts_exactly_one_delimiter_at_the_seam(string? url, string? path, string delimiter, string expected)
    {
        Assert.Equal(expected, url.Combine(path, delimiter));
        // UrlCombine and PathCombine take no delimiter, so they are compared only for the rows
        // that use theirs.
        if (delimiter == "/") Assert.Equal(expected, url.UrlCombine(path));
        if (delimiter == "\\") Assert.Equal(expected, url.PathCombine(path));
    }

    [Fact]
    public void Query_strings_join_with_question_mark_then_ampersand_and_refuse_what_cannot_be_sent()
    {
        Assert.Equal("p?k=1", "p".AddQueryString("k", 1));
        Assert.Equal("p?x=1&k=1", "p?x=1".AddQueryString("k", 1));
        Assert.Equal("p?k=1.5", "p".AddQueryString("k", 1.5));
        // The exception type itself appends "(Parameter 'key')" to the message, so this also
        // checks the parameter name.
        Assert.Equal("key is null or empty (Parameter 'key')", Assert.Throws<ArgumentException>(() => "p".AddQueryString("", 1)).Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => "p".AddQueryString("k", null)).ParamName);
        // A null value in the dictionary is skipped, whereas AddQueryString throws for one. A null
        // or empty dictionary leaves the address as it was.
        Assert.Equal("p?a=1&c=3", "p".AddQueryParameter(new() { ["a"] = "1", ["b"] = null, ["c"] = "3" }));
        Assert.Equal("p", "p".AddQueryParameter(null));
        Assert.Equal("p", "p".AddQueryParameter([]));
    }

    [Fact]
    public void The_shipped_configuration_reads_from_streaming_assets_with_sensible_values()
    {
        host.Dispose();
        host = new ConfiguredHost(); // the content beside the tests
        Assert.Equal(LoadType.StreamingAssets, AssetBundleConfig.LoadType);
        Assert.Equal(30f, AssetBundleConfig.TimeOutSeconds);
        Assert.Equal("1.0.0", AssetBundleConfig.AssetVersion);
        Assert.EndsWith("/", AssetBundleConfig.DefaultServerAddress);
        Assert.StartsWith("http://127.0.0.1:", AssetBundleConfig.DefaultServerAddress);
        Assert.Equal(("", ""), (AssetBundleConfig.FilenameExtension, AssetBundleConfig.CustomManifestExtension));
        // The parts are the streaming assets path, the bundle folder, the version and the platform
        // folder.
        Assert.Equal($"{Application.StreamingAssetsPath}/{AssetBundleConfig.AssetBundleFolderName}/1.0.0/Android", AssetBundleUtil.PlatformBaseUrl);
    }

    [Fact]
    public void The_network_base_is_kept_once_computed_and_later_changes_do_not_move_it()
    {
        UseConfig("Network");
        // The server address is null until the base is first read; that read fills it from
        // defaultServerAddress and keeps the finished base.
        Assert.Null(AssetBundleUtil.ResourceServerAddress);
        Assert.Equal("http://127.0.0.1:9000/ab/2.0.0/Android", AssetBundleUtil.PlatformBaseUrl);
        Assert.Equal("http://127.0.0.1:9000/", AssetBundleUtil.ResourceServerAddress);
        // Both setters take effect on their own properties, but the base already computed keeps
        // the old server and version. They must be set before the first read to count.
        AssetBundleUtil.ResourceServerAddress = "http://other/";
        AssetBundleConfig.AssetVersion = "3.0.0";
        Assert.Equal("3.0.0", AssetBundleConfig.AssetVersion);
        Assert.Equal("http://127.0.0.1:9000/ab/2.0.0/Android", AssetBundleUtil.PlatformBaseUrl);
        Assert.Equal("http://127.0.0.1:9000/ab/2.0.0/Android/ui/title.bin", AssetBundleUtil.PlatformBaseUrl.UrlCombine("UI/Title".ToLowerInvariant() + ".bin"));
    }

    [Fact]
    public void A_server_address_and_version_set_before_first_use_go_into_the_base()
    {
        UseConfig("Network");
        // Nothing has read the base yet, so this address is used in place of the configured
        // default.
        AssetBundleUtil.ResourceServerAddress = "https://cdn.example/";
        AssetBundleConfig.AssetVersion = "";
        Assert.Equal("2.0.0", AssetBundleConfig.AssetVersion); // empty falls back to the default
        AssetBundleConfig.AssetVersion = "5.1";
        Assert.Equal("https://cdn.example/ab/5.1/Android", AssetBundleUtil.GetAssetBundleUrl());
    }

    [Fact]
    public void The_resources_source_addresses_the_data_folder_as_a_file_url()
    {
        UseConfig("ResourcesLoad");
        // For this load type the configured folder name "ab" is not part of the address; the
        // version follows the data path directly.
        Assert.Equal($"file://{Application.DataPath}/2.0.0/Android", AssetBundleUtil.PlatformBaseUrl);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebGL")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.Desktop, null)]
    public void Each_player_platform_has_its_folder_and_the_desktop_none(RuntimePlatform platform, string? folder) =>
        Assert.Equal(folder, AssetBundleUtil.GetPlatformFolderForAssetBundles(platform));

    [Fact]
    public void Without_a_platform_folder_the_base_ends_with_the_separator()
    {
        host.Dispose();
        // The desktop has no platform folder. This configuration also leaves out the version,
        // which then falls back to 1.0.0.
        host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true), DeviceProfile.DefaultAndroid with { Name = "desk", Platform = RuntimePlatform.Desktop });
        File.WriteAllText(Path.Combine(host.Root, "content", "Resources", AssetBundleConfig.ConfigName + ".json"), """{ "loadType": "StreamingAssets", "assetBundleFolderName": "ab" }""");
        Assert.Null(AssetBundleUtil.PlatformFolderForAssetBundles);
        // The base keeps its final separator when the platform folder is null, while Combine would
        // return an empty string for a missing part.
        Assert.Equal($"{Application.StreamingAssetsPath}/ab/1.0.0/", AssetBundleUtil.PlatformBaseUrl);
    }

    [Fact]
    public void Without_the_configuration_there_is_no_base_and_it_is_looked_for_again()
    {
        // A missing configuration makes Instance and the base null, while reading a setting such
        // as LoadType throws.
        Assert.Null(AssetBundleConfig.Instance);
        Assert.Null(AssetBundleUtil.PlatformBaseUrl);
        Assert.Throws<ResourceNotFoundException>(() => AssetBundleConfig.LoadType);
        // The failed lookup is not remembered, so a file written later is found. loadType may be
        // given as a number, and the folder and version left out here become AssetBundles and
        // 1.0.0.
        File.WriteAllText(Path.Combine(host.Root, "content", "Resources", AssetBundleConfig.ConfigName + ".json"), """{ "loadType": 0, "defaultServerAddress": "http://127.0.0.1:1/" }""");
        Assert.Equal("http://127.0.0.1:1/AssetBundles/1.0.0/Android", AssetBundleUtil.PlatformBaseUrl);
    }

    [Fact]
    public void The_log_writes_the_exact_texts()
    {
        Assert.Equal("", AssetBundleLog.Output);
        // The last argument selects the "cached" wording, and a null asset name drops the " -
        // logo" part.
        AssetBundleLog.Succeeded("ui", "logo", true);
        AssetBundleLog.Succeeded("ui", "logo", false);
        AssetBundleLog.Succeeded("ui", null, true);
        AssetBundleLog.Succeeded("ui", null, false);
        AssetBundleLog.Error("Null", "ui", "logo");
        AssetBundleLog.Error("Null", "ui");
        AssetBundleLog.Format("{0}+{1}", 1, 2);
        AssetBundleLog.Add(7);
        // Key logs are stored apart, under their key in KeyLogs, and add no line to Output.
        AssetBundleLog.LogKey("k", "v");
        Assert.Equal("Nimbo.AssetBundle.AssetBundleLog", AssetBundleLog.Debug.LogName);
        Assert.Contains(AssetBundleLog.Debug, NimboDebug.ShownLogs);
        // The comparison is exact, including letter case: "Cached" with an asset name, "cached"
        // without. Entries are joined by line feeds with none at the end, and errors carry a red
        // colour tag.
        Assert.Equal(string.Join("\n",
            "Load Cached: ui - logo", "Load Succeeded: ui - logo", "Load cached: ui", "Load Succeeded: ui",
            "<color=red>Null: ui - logo</color>", "<color=red>Null: ui</color>", "1+2", "7"), AssetBundleLog.Output);
        Assert.Equal("v", AssetBundleLog.Debug.KeyLogs["k"]);
        AssetBundleLog.Clear();
        Assert.Equal("", AssetBundleLog.Output);
    }
}
