/*
 * Pins down the binary format of the custom bundle manifest and the answers its lookups give.
 * ExampleBody is a hand-written uncompressed body that serves both as the expected output of Save
 * and as the input to the reader; the malformed files are made by changing single bytes of it, so
 * its offsets matter. SectionReader parses saved files independently, which keeps a matching
 * mistake in writer and reader from passing unnoticed. Further tests cover dependency walks,
 * cycles, name case and what remains in memory or on disk after a failure.
 */
using System.Text;
using Engine;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class CustomAssetBundleManifestTests : IDisposable
{
    private static readonly Hash128 HashA = Hash128.Compute("content of a");
    private static readonly Hash128 HashB = Hash128.Compute("content of b");

    /// <summary>
    /// Debug mode is needed by the test that looks for the hashing time in the log.
    /// </summary>
    private readonly ConfiguredHost host = new(ConfiguredHost.Config(debugMode: true));

    public void Dispose() => host.Dispose();

    private string PathIn(string name) => Path.Combine(host.Root, name);

    /// <summary>The worked example's body: a depends on b; sizes 4660 and 0; flags true and false.</summary>
    private static byte[] ExampleBody()
    {
        // Integers are little-endian. Bytes 0-3 hold the bundle count 2, 4-7 the two
        // length-prefixed names, 8-15 the dependency counts 1 and 0, and 16-19 the one dependency
        // as index 1, which is b. The counts of all bundles precede the indices.
        var body = new List<byte> { 2, 0, 0, 0, 1, (byte)'a', 1, (byte)'b', 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0 };
        // 0x20 is the length prefix 32, the number of hexadecimal characters in a hash. The prefix
        // sits at offset 20, so the text of the first hash starts at 21.
        body.Add(0x20);
        body.AddRange(Encoding.ASCII.GetBytes(HashA.ToString()));
        body.Add(0x20);
        body.AddRange(Encoding.ASCII.GetBytes(HashB.ToString()));
        // Sizes take eight bytes, low byte first: 0x34, 0x12 is 0x1234, which is 4660.
        body.AddRange([0x34, 0x12, 0, 0, 0, 0, 0, 0]);
        body.AddRange([0, 0, 0, 0, 0, 0, 0, 0]);
        body.AddRange([1, 0]);
        return [.. body];
    }

    [Fact]
    public void The_worked_example_is_written_byte_for_byte_and_reads_back()
    {
        var manifest = new CustomAssetBundleManifest();
        manifest.Add("a", ["b"], HashA, 4660, true);
        manifest.Add("b", [], HashB, 0, false);
        manifest.Save(PathIn("CustomAndroidManifest"));
        Assert.Equal(ExampleBody(), ManifestFiles.Gunzip(PathIn("CustomAndroidManifest")));

        // The reader gets the hand-written bytes, not the saved file, so reading is checked apart
        // from writing. The upper-case names below show that lookups ignore the caller's case.
        var read = new CustomAssetBundleManifest(ManifestFiles.Gzip(ExampleBody()));
        Assert.Equal(["a", "b"], read.GetAllAssetBundles());
        Assert.Equal(["b"], read.GetAllDependencies("a"));
        Assert.Equal(4660, read.GetAssetBundleFileSize("A"));
        Assert.True(read.GetAssetBundleByPlayformFlag("a"));
        Assert.Equal(HashB, read.GetAssetBundleHash("B"));
    }

    [Fact]
    public void An_empty_manifest_is_four_zero_bytes_and_every_query_gives_its_zero_value()
    {
        // Even an empty manifest is a gzip stream, whose content is just the 32-bit bundle count
        // of 0.
        new CustomAssetBundleManifest().Save(PathIn("empty"));
        Assert.Equal([0, 0, 0, 0], ManifestFiles.Gunzip(PathIn("empty")));
        var read = new CustomAssetBundleManifest(File.ReadAllBytes(PathIn("empty")));
        Assert.Empty(read.GetAllAssetBundles());
        Assert.Null(read.GetInfo("x"));
        Assert.Empty(read.GetDirectDependencies("x"));
        Assert.Empty(read.GetAllDependencies("x"));
        Assert.Equal(Hash128.Zero, read.GetAssetBundleHash("x"));
        Assert.Equal(Hash128.Zero, read.GetAssetBundleFileNameHash("x"));
        Assert.Equal(0, read.GetAssetBundleFileSize("x"));
        Assert.False(read.GetAssetBundleByPlayformFlag("x"));
    }

    [Fact]
    public void A_saved_file_holds_the_bundles_in_insertion_order_as_an_independent_reader_sees_them()
    {
        var manifest = new CustomAssetBundleManifest();
        manifest.Add("textures/shared", [], HashB, 10, false);
        // "fonts/ü" is named here before it is added, so Save has to turn names into indices once
        // all bundles are known, giving [0, 2]. The letter ü takes two bytes in UTF-8, which tests
        // the length prefix, and 1L << 40 does not fit in 32 bits.
        manifest.Add("ui/title", ["textures/shared", "fonts/ü"], HashA, 1L << 40, true);
        manifest.Add("fonts/ü", [], Hash128.Zero, 3, false);
        manifest.Save(PathIn("m"));
        var bundles = new SectionReader(ManifestFiles.Gunzip(PathIn("m"))).ReadAll();
        Assert.Equal(
        [
            new("textures/shared", [], HashB.ToString(), 10, false),
            new("ui/title", [0, 2], HashA.ToString(), 1L << 40, true),
            new("fonts/ü", [], Hash128.Zero.ToString(), 3, false),
        ], bundles, new SectionComparer());

        var read = new CustomAssetBundleManifest(File.ReadAllBytes(PathIn("m")));
        Assert.Equal(manifest.GetAllAssetBundles(), read.GetAllAssetBundles());
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var (written, back) = (manifest.GetInfo(name)!, read.GetInfo(name)!);
            Assert.Equal(written.Dependencies, back.Dependencies);
            Assert.Equal((written.Hash, written.FileSize, written.ByPlatform), (back.Hash, back.FileSize, back.ByPlatform));
            Assert.Equal(Hash128.Zero, written.FileNameHash); // made by Add
            // The file-name hash is not carried over from the writer, where it is zero; the reader
            // computes it from the name.
            Assert.Equal(CustomAssetBundleManifest.GetAssetBunldeFileNameHash(name), back.FileNameHash);
        }
        Assert.Equal(Hash128.Compute("_{ui/title}_"), read.GetAssetBundleFileNameHash("ui/title"));
    }

    [Fact]
    public void Dependencies_come_depth_first_each_once_after_its_own()
    {
        var manifest = Manifest(("a", ["b", "c"]), ("b", ["d"]), ("c", ["d", "d"]), ("d", []));
        // From a the walk enters b, then d, and adds d and b; it then enters c, finds d already
        // listed, and adds c.
        Assert.Equal(["d", "b", "c"], manifest.GetAllDependencies("a"));
        Assert.Empty(manifest.GetAllDependencies("d"));
        Assert.Equal(["d", "d"], manifest.GetDirectDependencies("c"));
        // The same array instance is handed out, not a copy, so a caller that changed it would
        // change the manifest.
        Assert.Same(manifest.GetInfo("c")!.Dependencies, manifest.GetDirectDependencies("C"));
        Assert.Equal(["d"], manifest.GetAllDependencies("c"));

        var set = new List<string>();
        // With true the starting bundle is added too, after its dependencies. An unknown name adds
        // nothing, even with that flag.
        manifest.GetDependenciesRecursive("b", set, true);
        Assert.Equal(["d", "b"], set);
        manifest.GetDependenciesRecursive("missing", set, true);
        Assert.Equal(["d", "b"], set);
    }

    [Fact]
    public void Lookups_lower_case_the_name_so_an_upper_case_entry_is_never_found()
    {
        var manifest = Manifest(("ui", []), ("UI2", []));
        Assert.NotNull(manifest.GetInfo("UI"));
        // The query "UI2" is lowered to "ui2", while the stored key stays "UI2", so neither
        // spelling matches. The entry is still listed.
        Assert.Null(manifest.GetInfo("UI2"));
        Assert.Null(manifest.GetInfo("ui2"));
        Assert.Equal(["ui", "UI2"], manifest.GetAllAssetBundles());
    }

    [Fact]
    public void A_dependency_cycle_ends_the_walk_and_is_found_for_the_builder()
    {
        var manifest = Manifest(("a", ["b"]), ("b", ["c"]), ("c", ["a", "d"]), ("d", []));
        // The walk goes a, b, c; c's link back to a is skipped because a is the start, then d is
        // added, followed by c and b on the way out.
        Assert.Equal(["d", "c", "b"], manifest.GetAllDependencies("a"));
        // The cycle is reported as a path that starts and ends with the same name. The last
        // assertion shows that a bundle reached by two routes is not a cycle.
        Assert.Equal(["a", "b", "c", "a"], manifest.FindDependencyCycle()!);
        Assert.Equal(["b", "c"], Manifest(("a", ["a", "c"]), ("b", []), ("c", ["b", "c"])).GetAllDependencies("a")); // self-dependencies
        Assert.Null(Manifest(("a", ["b", "c"]), ("b", ["c"]), ("c", [])).FindDependencyCycle());
    }

    [Fact]
    public void Adding_a_name_twice_is_refused_and_keeps_the_first()
    {
        var manifest = Manifest(("a", []));
        Assert.Throws<ArgumentException>(() => manifest.Add("a", ["x"], HashA, 9, true));
        Assert.Empty(manifest.GetInfo("a")!.Dependencies);
        // Add also checks the form of the name, so a parent segment is refused before it can enter
        // a manifest.
        Assert.Throws<ArgumentException>(() => manifest.Add("../a", [], HashA, 9, true));
    }

    /// <summary>
    /// Pairs a fragment of the expected error message with a damaged file. The changes are made on
    /// clones so that the damage in one case does not reach another.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var example = ManifestFiles.Gzip(ExampleBody());
        var badCrc = (byte[])example.Clone();
        // A gzip stream ends with a four-byte CRC and a four-byte length, so the eighth byte from
        // the end is the first of the CRC.
        badCrc[^8] ^= 0xFF;
        // The count reads as 2147483647 with two bytes left, so it has to be rejected before
        // anything is allocated for it.
        var hugeCount = ManifestFiles.Gzip([0xFF, 0xFF, 0xFF, 0x7F, 1, (byte)'a']);
        var body = ExampleBody();
        var outOfRange = (byte[])body.Clone();
        outOfRange[16] = 2; // the index of b becomes 2 of 2 bundles
        var badHash = (byte[])body.Clone();
        // Offset 21 is the first character of a's hash; an upper-case digit is refused there.
        badHash[21] = (byte)'A';
        var repeated = (byte[])body.Clone();
        // Offset 7 is the one letter of the second name, so both bundles are now called a.
        repeated[7] = (byte)'a';
        var negative = (byte[])body.Clone();
        negative[11] = 0xFF; // D(0) = -16777215
        // each of three dependency counts fits the bytes left; together they ask for three times as much
        byte[] counts = [3, 0, 0, 0, 1, (byte)'a', 1, (byte)'b', 1, (byte)'c', 4, 0, 0, 0, 4, 0, 0, 0, 4, 0, 0, 0, .. new byte[16]];
        // The length prefix holds seven bits per byte, so these five bytes give 2147483647 while a
        // single byte of text follows.
        var longString = ManifestFiles.Gzip([1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a']);
        return new()
        {
            { "not a gzip stream", Encoding.ASCII.GetBytes("plain text, not compressed") },
            { "gzip", example[..(example.Length - 12)] },
            { "gzip", example[..^4] }, // the trailer cut
            { "gzip", badCrc },
            { "more than its remaining", hugeCount },
            { "outside 0 to 1", ManifestFiles.Gzip(outOfRange) },
            { "lowercase hexadecimal", ManifestFiles.Gzip(badHash) },
            { "\"a\" twice", ManifestFiles.Gzip(repeated) },
            { "negative", ManifestFiles.Gzip(negative) },
            { "where 1 remain", longString },
            { "12 dependency indices", ManifestFiles.Gzip(counts) },
            { "ends early", ManifestFiles.Gzip(body[..^1]) },
            { "segment \"..\"", ManifestFiles.Gzip([1, 0, 0, 0, 4, .. "../a"u8, 0, 0, 0, 0]) },
            { "holds ':'", ManifestFiles.Gzip([1, 0, 0, 0, 3, .. "c:a"u8, 0, 0, 0, 0]) },
            { "control character", ManifestFiles.Gzip([1, 0, 0, 0, 2, (byte)'a', 0x0A, 0, 0, 0, 0]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_a_clear_error_and_adds_nothing(string reason, byte[] file)
    {
        // The entry already present tells the two methods apart on failure: LoadFromGZip leaves it
        // untouched, whereas Load has emptied the manifest.
        var manifest = Manifest(("kept", []));
        var e = Assert.Throws<InvalidDataException>(() => manifest.LoadFromGZip(file));
        Assert.Contains(reason, e.Message);
        Assert.Equal(["kept"], manifest.GetAllAssetBundles());
        Assert.Throws<InvalidDataException>(() => manifest.Load(file));
        Assert.Empty(manifest.GetAllAssetBundles());
    }

    [Fact]
    public void A_name_already_in_the_dictionary_fails_the_read_before_anything_is_added()
    {
        var manifest = Manifest(("b", []));
        // The file holds a and b, and only b clashes. That a is absent afterwards shows the clash
        // is found before the first entry is added.
        Assert.Throws<InvalidDataException>(() => manifest.LoadFromGZip(ManifestFiles.Gzip(ExampleBody())));
        Assert.Equal(["b"], manifest.GetAllAssetBundles());
    }

    [Fact]
    public void A_save_that_cannot_be_read_back_is_refused_and_the_old_file_kept()
    {
        var path = PathIn("CustomAndroidManifest");
        Manifest(("a", [])).Save(path);
        var before = File.ReadAllBytes(path);
        // A dependency is stored as an index into the bundle list, and "missing" has none, so Save
        // must refuse it.
        var broken = Manifest(("a", ["missing"]));
        var e = Assert.Throws<InvalidOperationException>(() => broken.Save(path));
        Assert.Contains("\"missing\"", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The folder holds just the old file, so the refused save left no temporary file behind.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(host.Root).Select(Path.GetFileName));
        Assert.ThrowsAny<IOException>(() => Manifest(("a", [])).Save(Path.Combine(host.Root, "no-such-folder", "m")));
    }

    [Fact]
    public void In_debug_mode_the_reader_logs_the_time_taken_to_hash_the_names()
    {
        _ = new CustomAssetBundleManifest(ManifestFiles.Gzip(ExampleBody()));
        Assert.Contains(NimboDebug.BasicLogObject.Logs, l => l.StartsWith("CreateFileNameHash:", StringComparison.Ordinal) && l.EndsWith("ms", StringComparison.Ordinal));
    }

    [Fact]
    public void ToArray_gives_the_four_words_of_the_text_form()
    {
        var hash = Hash128.Parse("0123456789abcdef00000000fedcba98");
        Assert.Equal([0x01234567u, 0x89abcdefu, 0u, 0xfedcba98u], new CustomAssetBundleManifest().ToArray(hash));
    }

    /// <summary>
    /// Builds a manifest from names and dependencies for tests where hash, size and flag do not
    /// matter. Entries are added in the order given, which GetAllAssetBundles and the walks
    /// reflect.
    /// </summary>
    private static CustomAssetBundleManifest Manifest(params (string Name, string[] Dependencies)[] bundles)
    {
        var manifest = new CustomAssetBundleManifest();
        foreach (var (name, dependencies) in bundles) manifest.Add(name, dependencies, HashA, 1, false);
        return manifest;
    }

    private sealed class SectionComparer : IEqualityComparer<SectionReader.Bundle>
    {
        /// <summary>
        /// Dependencies are compared element by element, since two separately built lists with the
        /// same content have to count as equal.
        /// </summary>
        public bool Equals(SectionReader.Bundle? x, SectionReader.Bundle? y) =>
            x!.Name == y!.Name && x.Dependencies.SequenceEqual(y.Dependencies) && x.Hash == y.Hash && x.Size == y.Size && x.Flag == y.Flag;

        public int GetHashCode(SectionReader.Bundle obj) => obj.Name.GetHashCode();
    }
}
