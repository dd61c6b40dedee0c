using System.Text.Json;

namespace Engine.Catalog;

/// <summary>
/// Assets by address ("Sound/SE/Goal"), listed in content/Catalog/catalog.json with their file and
/// type. Loads read the file off the main thread and finish on it; every load holds one reference,
/// and the decoded asset is dropped when <see cref="Release"/> has returned the last one.
/// </summary>
public static class AssetCatalog
{
    public const string CatalogFileName = "catalog.json";

    /// <summary>The name the catalog signs its log lines with.</summary>
    public const string SystemName = "AssetCatalog";

    private static readonly Dictionary<string, (object Asset, int References)> loaded = [];
    private static readonly Dictionary<object, string> addressOf = new(ReferenceEqualityComparer.Instance);
    private static Dictionary<string, CatalogEntry>? entries;

    // addresses whose failure has been told on the console this run
    private static readonly HashSet<string> reportedFailures = [];

    /// <summary>Teaches the catalog an asset type: entries of type <paramref name="typeName"/> decode with <paramref name="decode"/>.</summary>
    public static void RegisterType<T>(string typeName, Func<byte[], string, T> decode) where T : class =>
        AssetDecoders.Register(typeName, decode);

    public static string Folder => Path.Combine(Application.ContentPath, "Catalog");

    public static IReadOnlyCollection<CatalogEntry> Entries => Catalog.Values;

    /// <summary>References held on an address by loads not yet released.</summary>
    public static int ReferenceCount(string address) => loaded.TryGetValue(address, out var l) ? l.References : 0;

    public static bool Contains(string address) => Catalog.ContainsKey(address);

    /// <summary>Starts loading the asset at <paramref name="address"/> as a <typeparamref name="T"/>. Never throws: failures end the operation.</summary>
    public static CatalogOperation<T> LoadAssetAsync<T>(string address, CancellationToken cancellation = default) where T : class =>
        new(address, LoadAsync<T>(address, cancellation));

    private static async Task<T> LoadAsync<T>(string address, CancellationToken cancellation) where T : class
    {
        try
        {
            return await LoadCoreAsync<T>(address, cancellation);
        }
        catch (CatalogException e)
        {
            // callers may only say that the load failed, and may ask again every time they need it
            if (reportedFailures.Add(address)) Debug.LogError($"{SystemName}: {e.Message}");
            throw;
        }
    }

    private static async Task<T> LoadCoreAsync<T>(string address, CancellationToken cancellation) where T : class
    {
        await Awaitable.MainThreadAsync(); // callers always see an unfinished operation; the work goes on on the main thread
        cancellation.ThrowIfCancellationRequested();
        if (!Catalog.TryGetValue(address, out var entry)) throw new CatalogException(address, $"no such address in {Path.Combine(Folder, CatalogFileName)}.");
        if (AssetDecoders.TypeOf(entry.Type) is not { } type) throw new CatalogException(address, $"unknown asset type \"{entry.Type}\".");
        if (!typeof(T).IsAssignableFrom(type)) throw new CatalogException(address, $"is a {entry.Type}, not a {typeof(T).Name}.");
        if (loaded.TryGetValue(address, out var cached))
        {
            loaded[address] = (cached.Asset, cached.References + 1);
            return (T)cached.Asset;
        }
        object asset;
        if (entry.Type == AssetDecoders.TemplateTypeName) asset = Resources.LoadTemplate(entry.File ?? address);
        else
        {
            var path = Path.Combine(Folder, entry.File ?? throw new CatalogException(address, "the entry names no file."));
            byte[] bytes;
            try { bytes = await File.ReadAllBytesAsync(path, cancellation); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CatalogException(address, $"file {path} could not be read: {e.Message}", e);
            }
            try { asset = AssetDecoders.Decode(entry.Type, bytes, address); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                throw new CatalogException(address, $"file {path} is not a valid {entry.Type}: {e.Message}", e);
            }
        }
        cancellation.ThrowIfCancellationRequested();
        // another load of the same address may have finished while this one read its file
        if (loaded.TryGetValue(address, out var winner))
        {
            loaded[address] = (winner.Asset, winner.References + 1);
            return (T)winner.Asset;
        }
        loaded[address] = (asset, 1);
        addressOf[asset] = address;
        return (T)asset;
    }

    /// <summary>Gives back one reference to a loaded asset; the last one drops it. Unknown objects are ignored.</summary>
    public static void Release(object asset)
    {
        if (!addressOf.TryGetValue(asset, out var address) || !loaded.TryGetValue(address, out var l)) return;
        if (l.References > 1)
        {
            loaded[address] = (l.Asset, l.References - 1);
            return;
        }
        loaded.Remove(address);
        addressOf.Remove(asset);
    }

    private static Dictionary<string, CatalogEntry> Catalog => entries ??= ReadCatalog();

    private static Dictionary<string, CatalogEntry> ReadCatalog()
    {
        var path = Path.Combine(Folder, CatalogFileName);
        if (!File.Exists(path))
        {
            Debug.LogWarning($"{SystemName}: no catalog file at {path}; every address is unknown.");
            return [];
        }
        try
        {
            var file = JsonUtility.FromJson<CatalogFile>(File.ReadAllText(path));
            var result = new Dictionary<string, CatalogEntry>();
            foreach (var e in file.entries)
            {
                if (string.IsNullOrEmpty(e.address) || string.IsNullOrEmpty(e.type))
                    throw new JsonException("an entry lacks its address or type");
                if (e.file != null && (Path.IsPathRooted(e.file) || e.file.Split('/', '\\').Contains("..")))
                    throw new JsonException($"the file of \"{e.address}\" must be a relative path inside the catalog folder");
                if (!result.TryAdd(e.address, new CatalogEntry(e.address, e.file, e.type)))
                    Debug.LogError($"{SystemName}: catalog file {path} lists the address \"{e.address}\" more than once; the first entry is kept.");
            }
            return result;
        }
        catch (JsonException e)
        {
            Debug.LogError($"{SystemName}: catalog file {path} is malformed ({e.Message}); every address is unknown.");
            return [];
        }
    }

    /// <summary>
    /// Reads a catalog of one entry from text, touching no file and keeping nothing, so that the first
    /// real read (on the main thread, at the first load) finds its reading code built: for a warm-up
    /// off the main thread.
    /// </summary>
    public static void RehearseRead() =>
        JsonUtility.FromJson<CatalogFile>("""{ "entries": [ { "address": "Rehearsal", "file": "rehearsal.bin", "type": "Bytes" } ] }""");

    internal static void Reset()
    {
        loaded.Clear();
        addressOf.Clear();
        reportedFailures.Clear();
        entries = null;
    }

    private sealed class CatalogFile
    {
        public List<EntryData> entries = [];
    }

    private sealed class EntryData
    {
        public string address = "";
        public string? file = null;
        public string type = "";
    }
}
