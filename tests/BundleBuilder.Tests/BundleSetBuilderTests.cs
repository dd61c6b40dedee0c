/*
 * Builds asset bundles from JSON descriptions and checks the files, the manifest and the refusals.
 * One test rebuilds the repository's own description and compares the result byte for byte with
 * the committed files. The others write small descriptions through `Describe` into a temporary
 * folder and build into its `out` subfolder. Manifests and bundles are read back through the
 * classes that load them, so the written format is tested as well.
 */
using System.Text.Json;
using Engine.Bundles;
using Nimbo.AssetBundle;

namespace BundleBuilder.Tests;

public sealed class BundleSetBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every run has its own
    /// folder, and `Dispose` removes it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("bundle-builder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string RepositoryFile(params string[] parts)
    {
        // Tests run from a build output folder, so this climbs until it meets the solution file,
        // which must lie in that folder or one above it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) dir = dir.Parent!;
        return Path.Combine([dir.FullName, .. parts]);
    }

    [Fact]
    public void The_committed_description_builds_exactly_the_committed_bundles_and_manifests()
    {
        var output = Path.Combine(root, "out");
        BundleSetBuilder.Build(RepositoryFile("content", "BundleSources", "bundles.json"), output);
        var committed = RepositoryFile("content", "StreamingAssets");
        var built = Files(output);
        // The lists of names are compared first, so a missing or surplus file fails here, before
        // any bytes are read. Only the `AssetBundles/` part of the committed folder counts.
        Assert.Equal(Files(committed).Where(f => f.StartsWith("AssetBundles/", StringComparison.Ordinal)), built);
        foreach (var file in built)
            Assert.True(File.ReadAllBytes(Path.Combine(output, file)).SequenceEqual(File.ReadAllBytes(Path.Combine(committed, file))),
                $"{file} differs from the committed copy; rebuild with: dotnet run --project tools/BundleBuilder");
    }

    [Fact]
    public void The_manifest_records_each_bundle_with_its_size_hash_and_dependencies()
    {
        var source = Path.Combine(root, "src");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "a.txt"), "hello");
        // "top/level" covers several rules at once: a dependency, a scene, the platform flag, and
        // a slash in the name, which becomes a subfolder on disk.
        var description = Describe(source, """
            { "platforms": ["Android"], "bundles": [
              { "name": "base", "assets": [ { "name": "a", "type": "TextAsset", "file": "a.txt" } ] },
              { "name": "top/level", "dependencies": ["base"], "scenes": ["level"], "byPlatform": true } ] }
            """);
        var written = BundleSetBuilder.Build(description, Path.Combine(root, "out"));
        var folder = Path.Combine(root, "out", "AssetBundles", "1.0.0", "Android");
        var manifest = new CustomAssetBundleManifest(File.ReadAllBytes(Path.Combine(folder, "CustomAndroidManifest")));
        Assert.Equal(["base", "top/level"], manifest.GetAllAssetBundles());
        Assert.Equal(["base"], manifest.GetAllDependencies("top/level"));
        Assert.True(manifest.GetAssetBundleByPlayformFlag("top/level"));
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, name));
            Assert.Equal(bytes.Length, manifest.GetAssetBundleFileSize(name));
            Assert.Equal(Engine.Hash128.Compute(bytes), manifest.GetAssetBundleHash(name));
        }
        Assert.Equal(["level"], Bundle.LoadFromFile(Path.Combine(folder, "top", "level")).SceneNames);
        // One platform gives two bundles and one manifest, so 3.
        Assert.Equal(3, written.Count);
    }

    [Theory]
    [InlineData("""{ "name": "a", "dependencies": ["b"] }, { "name": "b", "dependencies": ["a"] }""", "cycle: a -> b -> a")]
    [InlineData("""{ "name": "a", "dependencies": ["nowhere"] }""", "\"nowhere\"")]
    [InlineData("""{ "name": "UI/Title" }""", "lower case")]
    [InlineData("""{ "name": "../escape" }""", "\"..\"")]
    [InlineData("""{ "name": "a" }, { "name": "a" }""", "already has a bundle named \"a\"")]
    [InlineData("""{ "name": "a", "assets": [ { "name": "x", "type": "Bytes", "file": "missing.bin" } ] }""", "missing.bin")]
    [InlineData("""{ "name": "a", "assets": [ { "name": "x", "type": "Bytes", "file": "../outside.bin" } ] }""", "outside the description's folder")]
    public void A_faulty_description_is_refused_before_any_file_is_written(string bundles, string reason)
    {
        var source = Path.Combine(root, "src");
        Directory.CreateDirectory(source);
        // This file exists, one level above the description, so the "../outside.bin" row is
        // refused for where the file lies and not because it is missing.
        File.WriteAllText(Path.Combine(root, "outside.bin"), "x");
        // With two dollar signs only doubled braces insert a value; single ones stay as JSON.
        var description = Describe(source, $$"""{ "platforms": ["Android"], "bundles": [ {{bundles}} ] }""");
        // The exception type differs between rows, so any is caught here and the next line narrows
        // it to three.
        var e = Assert.ThrowsAny<Exception>(() => BundleSetBuilder.Build(description, Path.Combine(root, "out")));
        Assert.True(e is InvalidDataException or ArgumentException or FileNotFoundException, e.ToString());
        Assert.Contains(reason, e.Message);
        // The output folder must not even exist, which shows that the whole description is checked
        // before writing starts.
        Assert.False(Directory.Exists(Path.Combine(root, "out")));
    }

    [Theory]
    [InlineData("""{ "platforms": [], "bundles": [] }""", "no platform")]
    [InlineData("""{ "platforms": ["Desktop"], "bundles": [] }""", "Unknown platform \"Desktop\"")]
    public void A_description_needs_known_platforms(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => BundleSetBuilder.Build(Describe(root, json), Path.Combine(root, "out")));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_command_reports_a_faulty_description_in_one_line_and_fails()
    {
        var description = Describe(root, "{ not json");
        var error = new StringWriter();
        var saved = Console.Error;
        // `Console.Error` belongs to the whole process, so the finally block puts the old writer
        // back even when the assertion fails.
        Console.SetError(error);
        try { Assert.Equal(1, Program.Main(["--description", description, "--out", Path.Combine(root, "out")])); }
        finally { Console.SetError(saved); }
        Assert.StartsWith("error: ", error.ToString());
        // An unknown option ends with 2, apart from the 1 for a faulty description.
        Assert.Equal(2, Program.Main(["--bogus"]));
        // The builder itself lets the `JsonException` through; turning it into one line and an
        // exit code is the work of `Main`.
        _ = Assert.Throws<JsonException>(() => BundleSetBuilder.Build(description, root));
    }

    /// <summary>
    /// Asset files are named relative to the folder this is written to, so tests with assets put
    /// both in `src`.
    /// </summary>
    private string Describe(string folder, string json)
    {
        var path = Path.Combine(folder, "bundles.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Relative paths with forward slashes in ordinal order, so that two folders compare equal
    /// whatever the system's separator or listing order.
    /// </summary>
    private static string[] Files(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];
}
