using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine;

namespace Nimbo.AssetBundle;

/// <summary>
/// The per-platform list of bundles with their direct dependencies, content hashes, file sizes and
/// by-platform flags. The file is one gzip stream of sections laid out field by field for all
/// bundles: count, names, dependency counts, dependency indices, hash texts, sizes, flags.
/// Lookups lower-case the name they are given; the build tool fills a manifest with
/// <see cref="Add"/> and writes it with <see cref="Save"/>.
/// </summary>
public sealed partial class CustomAssetBundleManifest
{
    /// <summary>No manifest inflates beyond this; a few bytes of gzip could otherwise ask for gigabytes.</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    public CustomAssetBundleManifest()
    {
    }

    public CustomAssetBundleManifest(byte[] bytes) => Load(bytes);

    /// <summary>The bundles by name (ordinal, case-sensitive), in the order they were added or read.</summary>
    public OrderedDictionary<string, Info> InfoDic { get; } = new(StringComparer.Ordinal);

    public void Load(byte[] bytes)
    {
        InfoDic.Clear();
        LoadFromGZip(bytes);
    }

    /// <summary>
    /// Reads the file's bytes into <see cref="InfoDic"/> without clearing it first. Any fault
    /// (not gzip, a bad checksum, a count or length beyond the bytes left, an index out of range, a
    /// bad hash text, a name that is repeated or unsafe as a path) throws
    /// <see cref="InvalidDataException"/> and leaves <see cref="InfoDic"/> as it was.
    /// </summary>
    public void LoadFromGZip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var reader = new ManifestReader(Decompress(bytes));
        int count = reader.ReadCount("bundle count", 1);
        var names = new string[count];
        var infos = new Info[count];
        var seen = new HashSet<string>(count, StringComparer.Ordinal);
        bool debug = BasicConfig.Instance?.IsDebugMode == true;
        var stopwatch = debug ? Stopwatch.StartNew() : null;
        for (int i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            if (BundleNames.Problem(name) is { } problem) throw new InvalidDataException($"Manifest bundle {i} has the name \"{Printable(name)}\": {problem}.");
            // repeats are refused before anything reaches the dictionary
            if (!seen.Add(name) || InfoDic.ContainsKey(name)) throw new InvalidDataException($"Manifest names the bundle \"{name}\" twice.");
            names[i] = name;
            infos[i] = new Info { FileNameHash = GetAssetBunldeFileNameHash(name) };
        }
        if (stopwatch != null)
        {
            stopwatch.Stop();
            NimboDebug.Log("CreateFileNameHash:" + stopwatch.Elapsed.TotalMilliseconds.ToString(CultureInfo.InvariantCulture) + "ms");
        }
        // all counts are read and summed first: each alone may fit the bytes left while together they do not
        var dependencyCounts = new int[count];
        long totalDependencies = 0;
        for (int i = 0; i < count; i++) totalDependencies += dependencyCounts[i] = reader.ReadCount("dependency count", sizeof(int));
        reader.EnsureRemaining(totalDependencies * sizeof(int), $"{totalDependencies} dependency indices");
        for (int i = 0; i < count; i++) infos[i].Dependencies = new string[dependencyCounts[i]];
        for (int i = 0; i < count; i++)
        {
            var dependencies = infos[i].Dependencies;
            for (int d = 0; d < dependencies.Length; d++)
            {
                int index = reader.ReadInt32();
                if ((uint)index >= (uint)count)
                    throw new InvalidDataException($"Manifest bundle \"{names[i]}\" depends on index {index}, outside 0 to {count - 1}.");
                dependencies[d] = names[index];
            }
        }
        for (int i = 0; i < count; i++)
        {
            var text = reader.ReadString();
            if (!Hash128.TryParse(text, out var hash))
                throw new InvalidDataException($"Manifest bundle \"{names[i]}\" has the hash \"{Printable(text)}\", not {Hash128.TextLength} lowercase hexadecimal digits.");
            infos[i].Hash = hash;
        }
        foreach (var info in infos) info.FileSize = reader.ReadInt64();
        foreach (var info in infos) info.ByPlatform = reader.ReadByte() != 0;
        for (int i = 0; i < count; i++) InfoDic.Add(names[i], infos[i]);
    }

    /// <summary>
    /// Writes the manifest to <paramref name="path"/>. It is checked first (every dependency a
    /// bundle of this manifest, every name safe), then written to a temporary file that replaces the
    /// old one, so a failed save leaves the old manifest as it was.
    /// </summary>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var names = InfoDic.Keys.ToList();
        var infos = InfoDic.Values.ToList();
        var positions = new Dictionary<string, int>(names.Count, StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++)
        {
            if (BundleNames.Problem(names[i]) is { } problem) throw new InvalidOperationException($"Cannot save bundle \"{Printable(names[i])}\": {problem}.");
            positions.Add(names[i], i);
        }
        for (int i = 0; i < infos.Count; i++)
            foreach (var dependency in infos[i].Dependencies ?? [])
                if (dependency == null || !positions.ContainsKey(dependency))
                    throw new InvalidOperationException($"Cannot save: bundle \"{names[i]}\" depends on \"{dependency}\", which is not a bundle of this manifest.");

        var full = Path.GetFullPath(path);
        var temporary = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                using (var gzip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
                using (var writer = new BinaryWriter(gzip, new UTF8Encoding(false)))
                {
                    writer.Write(names.Count);
                    foreach (var name in names) writer.Write(name);
                    foreach (var info in infos) writer.Write(info.Dependencies?.Length ?? 0);
                    foreach (var info in infos)
                        foreach (var dependency in info.Dependencies ?? [])
                            writer.Write(positions[dependency]);
                    foreach (var info in infos) writer.Write(info.Hash.ToString());
                    foreach (var info in infos) writer.Write(info.FileSize);
                    foreach (var info in infos) writer.Write(info.ByPlatform);
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>Adds a bundle under the name exactly as passed; a name already present is refused and the entry kept.</summary>
    public void Add(string assetBundleName, string[] dependencies, Hash128 hash, long fileSize, bool byPlatform)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(dependencies);
        if (BundleNames.Problem(assetBundleName) is { } problem)
            throw new ArgumentException($"Bundle name \"{Printable(assetBundleName)}\": {problem}.", nameof(assetBundleName));
        if (InfoDic.ContainsKey(assetBundleName))
            throw new ArgumentException($"The manifest already has a bundle named \"{assetBundleName}\".", nameof(assetBundleName));
        InfoDic.Add(assetBundleName, new Info(dependencies, hash, fileSize, byPlatform));
    }

    public Info? GetInfo(string assetBundleName) => InfoDic.GetValueOrDefault(Lower(assetBundleName));

    /// <summary>The stored array itself; an empty array for a bundle the manifest does not have.</summary>
    public string[] GetDirectDependencies(string assetBundleName) => GetInfo(assetBundleName)?.Dependencies ?? [];

    /// <summary>
    /// Every transitive dependency once, each after its own dependencies (depth-first post-order,
    /// direct dependencies in stored order); the bundle itself is not included.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var set = new InsertionOrderedSet();
        GetDependenciesRecursive(assetBundleName, set, false);
        return set.ToArray();
    }

    /// <summary>
    /// Adds the dependencies of the bundle to <paramref name="set"/> after their own, then the name
    /// itself when <paramref name="storeToHashSet"/>. A dependency cycle is walked once and ends the walk.
    /// </summary>
    public void GetDependenciesRecursive(string assetBundleName, ICollection<string> set, bool storeToHashSet) =>
        Walk(assetBundleName, set, storeToHashSet, new HashSet<string>(StringComparer.Ordinal));

    public Hash128 GetAssetBundleHash(string assetBundleName) => GetInfo(assetBundleName)?.Hash ?? Hash128.Zero;

    public Hash128 GetAssetBundleFileNameHash(string assetBundleName) => GetInfo(assetBundleName)?.FileNameHash ?? Hash128.Zero;

    public long GetAssetBundleFileSize(string assetBundleName) => GetInfo(assetBundleName)?.FileSize ?? 0;

    public bool GetAssetBundleByPlayformFlag(string assetBundleName) => GetInfo(assetBundleName)?.ByPlatform ?? false;

    public string[] GetAllAssetBundles() => [.. InfoDic.Keys];

    /// <summary>The four words of the hash, most significant first, as read from its text form.</summary>
    public uint[] ToArray(Hash128 hash)
    {
        var text = hash.ToString();
        var words = new uint[4];
        for (int i = 0; i < 4; i++) words[i] = uint.Parse(text.AsSpan(i * 8, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return words;
    }

    /// <summary>The hash of "_{name}_": the name's identity independent of its content.</summary>
    public static Hash128 GetAssetBunldeFileNameHash(string assetBundleName) => Hash128.Compute("_{" + assetBundleName + "}_");

    /// <summary>
    /// The first dependency cycle as the names along it (the first name repeated at the end), or
    /// null when there is none. The build tool refuses to write a cyclic manifest.
    /// </summary>
    public string[]? FindDependencyCycle()
    {
        Explore(out var cycle);
        return cycle;
    }

    /// <summary>The number of bundles on the longest dependency chain (1 for a bundle without dependencies, 0 for an empty manifest); a cycle ends the count.</summary>
    public int LongestDependencyChain() => Explore(out _);

    /// <summary>
    /// Walks the dependency graph depth first, bundles and their dependencies in stored order, with a
    /// stack of its own rather than the call stack, so a manifest from a server with a chain of any
    /// length cannot exhaust it. Stops at the first cycle; gives the longest chain met.
    /// </summary>
    private int Explore(out string[]? cycle)
    {
        cycle = null;
        var chain = new Dictionary<string, int>(StringComparer.Ordinal); // finished bundles: the longest chain from each
        var path = new List<(string Name, string[] Dependencies, int Next)>();
        var onPath = new HashSet<string>(StringComparer.Ordinal);
        var longest = 0;
        foreach (var root in InfoDic.Keys)
        {
            if (chain.ContainsKey(root)) continue;
            path.Add((root, InfoDic[root].Dependencies ?? [], 0));
            onPath.Add(root);
            while (path.Count > 0)
            {
                var (name, dependencies, next) = path[^1];
                if (next == dependencies.Length)
                {
                    var length = 1;
                    foreach (var dependency in dependencies)
                        if (chain.TryGetValue(dependency, out var below)) length = Math.Max(length, below + 1);
                    chain[name] = length;
                    longest = Math.Max(longest, length);
                    onPath.Remove(name);
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                path[^1] = (name, dependencies, next + 1);
                var child = dependencies[next];
                if (onPath.Contains(child))
                {
                    var start = path.FindIndex(step => step.Name == child);
                    cycle = [.. path.Skip(start).Select(step => step.Name), child];
                    return longest;
                }
                if (chain.ContainsKey(child) || !InfoDic.TryGetValue(child, out var info)) continue;
                path.Add((child, info.Dependencies ?? [], 0));
                onPath.Add(child);
            }
        }
        return longest;
    }

    private void Walk(string name, ICollection<string> set, bool store, HashSet<string> inProgress)
    {
        if (GetInfo(name) is not { } info) return;
        // a bundle already being walked further up is a cycle: going round again would never end
        if (!inProgress.Add(Lower(name))) return;
        foreach (var dependency in info.Dependencies ?? [])
            if (!set.Contains(dependency)) Walk(dependency, set, true, inProgress);
        if (store) set.Add(name);
    }

    private static string Lower(string name) => name.ToLowerInvariant();

    private static string Printable(string text)
    {
        var shown = text.Length > 80 ? text[..80] + "…" : text;
        var builder = new StringBuilder(shown.Length);
        foreach (var c in shown) builder.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return builder.ToString();
    }

    /// <summary>The body of a single gzip stream, its checksum and length checked, at most <see cref="MaxBodyBytes"/>.</summary>
    private static byte[] Decompress(byte[] bytes)
    {
        if (bytes.Length < 18 || bytes[0] != 0x1f || bytes[1] != 0x8b)
            throw new InvalidDataException("The manifest is not a gzip stream.");
        using var body = new MemoryStream();
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = gzip.Read(buffer)) > 0)
            {
                if (body.Length + read > MaxBodyBytes) throw new InvalidDataException($"The manifest inflates beyond {MaxBodyBytes} bytes.");
                body.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("The manifest", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The manifest is not a valid gzip stream: {e.Message}", e);
        }
        // the trailer of the (single) stream: CRC-32 and length of the body; a cut or altered file fails here
        var result = body.ToArray();
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 8));
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
        if (crc != Crc32.HashToUInt32(result) || length != (uint)result.Length)
            throw new InvalidDataException("The manifest's gzip stream is truncated or its checksum does not match.");
        return result;
    }
}
