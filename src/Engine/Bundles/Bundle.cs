using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Catalog;

namespace Engine.Bundles;

/// <summary>
/// An opened bundle file (written by <see cref="BundleWriter"/>): named assets decoded through
/// <see cref="AssetDecoders"/>, configuration JSON read into the type asked for, templates found by
/// name, and the names of the scenes it carries. Asset names match without regard to case, as
/// bundle names do. A decoded asset is kept, so loading it again gives the same object.
/// </summary>
public sealed class Bundle
{
    /// <summary>No entry may inflate beyond this; a few bytes of zip could otherwise ask for gigabytes.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    private const long MaxIndexBytes = 4L * 1024 * 1024;

    private readonly ZipArchive zip;
    private readonly Dictionary<string, BundleIndexAsset> assets;
    private readonly Dictionary<(string, Type), object> loaded = [];
    // the archive reads one entry at a time; loads over frames read on a worker
    private readonly Lock gate = new();

    private Bundle(ZipArchive zip, BundleIndex index, Dictionary<string, BundleIndexAsset> assets)
    {
        this.zip = zip;
        this.assets = assets;
        Name = index.name;
        AssetNames = [.. index.assets.Select(a => a.name)];
        SceneNames = [.. index.scenes];
    }

    /// <summary>The bundle's name as its builder wrote it.</summary>
    public string Name { get; }

    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>The scenes this bundle carries; each is built by the scene builder of that name.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Opens a bundle from its file's bytes; <see cref="InvalidDataException"/> for anything that is not one.</summary>
    public static Bundle LoadFromMemory(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Open(new MemoryStream(bytes, writable: false), "bundle bytes");
    }

    public static Bundle LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Open(new MemoryStream(File.ReadAllBytes(path), writable: false), path);
    }

    public bool Contains(string assetName) => assets.ContainsKey(assetName);

    /// <summary>The type name of the asset ("Texture2D", "Config", …), or null when the bundle has no such asset.</summary>
    public string? TypeNameOf(string assetName) => assets.TryGetValue(assetName, out var a) ? a.type : null;

    /// <summary>The asset as a <typeparamref name="T"/>; null when absent, of another type, or the bundle was unloaded.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => (T?)LoadAsset(assetName, typeof(T));

    public object? LoadAsset(string assetName, Type type)
    {
        if (!TryFind(assetName, type, out var asset)) return null;
        if (loaded.TryGetValue((asset.name, type), out var done)) return done;
        var bytes = asset.type == AssetDecoders.TemplateTypeName ? [] : ReadBytes(asset);
        return bytes == null ? null : Keep(asset, type, Decode(asset, type, bytes));
    }

    /// <summary>Loads over frames: the entry is read and decoded on a worker and the request finishes on the main thread.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string assetName) where T : class => new(LoadAsync<T>(assetName));

    /// <summary>
    /// Closes the bundle: later loads give none. Objects already loaded stay usable unless
    /// <paramref name="unloadAllLoadedObjects"/> asks for them to be destroyed, which destroys the
    /// scene objects among them (engine assets such as textures are freed once nothing uses them).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var asset in loaded.Values)
                if (asset is SceneObject sceneObject) SceneObject.Destroy(sceneObject);
        loaded.Clear();
        lock (gate) zip.Dispose();
    }

    public override string ToString() => Name;

    private async Task<T?> LoadAsync<T>(string assetName) where T : class
    {
        await Awaitable.MainThreadAsync(); // callers always see an unfinished request
        if (!TryFind(assetName, typeof(T), out var asset)) return null;
        if (loaded.TryGetValue((asset.name, typeof(T)), out var done)) return (T)done;
        object decoded;
        if (asset.type == AssetDecoders.TemplateTypeName) decoded = Decode(asset, typeof(T), []);
        else
        {
            var read = await Task.Run(() => ReadBytes(asset) is { } bytes ? Decode(asset, typeof(T), bytes) : null);
            if (read == null || IsUnloaded) return null;
            decoded = read;
        }
        // a synchronous load of the same asset may have finished meanwhile
        if (loaded.TryGetValue((asset.name, typeof(T)), out var winner)) return (T)winner;
        return (T)Keep(asset, typeof(T), decoded);
    }

    private bool TryFind(string assetName, Type type, out BundleIndexAsset asset)
    {
        if (IsUnloaded || !assets.TryGetValue(assetName, out asset!)) { asset = null!; return false; }
        if (asset.type == AssetDecoders.ConfigTypeName) return AssetDecoders.ReadsConfigAs(type);
        return AssetDecoders.TypeOf(asset.type) is { } decodedType && type.IsAssignableFrom(decodedType);
    }

    private object Keep(BundleIndexAsset asset, Type type, object decoded)
    {
        loaded[(asset.name, type)] = decoded;
        return decoded;
    }

    private object Decode(BundleIndexAsset asset, Type type, byte[] bytes)
    {
        try
        {
            if (asset.type == AssetDecoders.TemplateTypeName) return Resources.LoadTemplate(asset.name);
            return asset.type == AssetDecoders.ConfigTypeName
                ? AssetDecoders.DecodeConfig(bytes, type, asset.name)
                : AssetDecoders.Decode(asset.type, bytes, asset.name);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ResourceNotFoundException or ArgumentException)
        {
            throw new InvalidDataException($"Asset \"{asset.name}\" of bundle \"{Name}\" is not a valid {asset.type}: {e.Message}", e);
        }
    }

    /// <summary>The asset's bytes, or null once the bundle has been unloaded.</summary>
    private byte[]? ReadBytes(BundleIndexAsset asset)
    {
        lock (gate) return IsUnloaded ? null : ReadEntry(zip.GetEntry(asset.entry!)!, MaxEntryBytes, Name);
    }

    private static Bundle Open(Stream stream, string source)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(stream, ZipArchiveMode.Read); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{source} is not a bundle: not a zip file ({e.Message}).", e); }
        try
        {
            var indexEntry = zip.GetEntry(BundleIndex.EntryName) ?? throw new InvalidDataException($"{source} is not a bundle: it has no {BundleIndex.EntryName}.");
            BundleIndex index;
            try { index = JsonUtility.FromJson<BundleIndex>(Encoding.UTF8.GetString(ReadEntry(indexEntry, MaxIndexBytes, source))); }
            catch (JsonException e) { throw new InvalidDataException($"{source} has a malformed {BundleIndex.EntryName}: {e.Message}", e); }
            if (string.IsNullOrEmpty(index.name)) throw new InvalidDataException($"{source}: the index names no bundle.");
            var assets = new Dictionary<string, BundleIndexAsset>(StringComparer.OrdinalIgnoreCase);
            foreach (var asset in index.assets ?? [])
            {
                if (string.IsNullOrEmpty(asset?.name) || string.IsNullOrEmpty(asset.type)) throw new InvalidDataException($"{source}: an asset of the index lacks its name or type.");
                if (!assets.TryAdd(asset.name, asset)) throw new InvalidDataException($"{source}: the asset name \"{asset.name}\" occurs twice.");
                bool needsBytes = asset.type != AssetDecoders.TemplateTypeName;
                if (needsBytes && (asset.entry == null || zip.GetEntry(asset.entry) == null))
                    throw new InvalidDataException($"{source}: the bytes of asset \"{asset.name}\" are missing.");
            }
            index.assets ??= [];
            index.scenes ??= [];
            if (index.scenes.Any(string.IsNullOrEmpty)) throw new InvalidDataException($"{source}: a scene of the index has no name.");
            return new Bundle(zip, index, assets);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, long limit, string source)
    {
        if (entry.Length > limit)
            throw new InvalidDataException($"{source}: entry \"{entry.FullName}\" claims {entry.Length} bytes, more than the {limit} allowed.");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        try { stream.ReadExactly(bytes); }
        catch (EndOfStreamException e) { throw new InvalidDataException($"{source}: entry \"{entry.FullName}\" is shorter than it states.", e); }
        // the stated size is what the reader trusts; a longer body is a corrupt or hostile file
        if (stream.ReadByte() != -1) throw new InvalidDataException($"{source}: entry \"{entry.FullName}\" is longer than it states.");
        return bytes;
    }
}
