using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Catalog;

namespace Engine;

/// <summary>
/// Built-in resources by name: configuration assets (JSON files in content/Resources, read into
/// a C# type), text and bytes, and object templates registered by the game at start. Typed loads
/// (<see cref="LoadAsset{T}"/>) find a path's file by the extensions of <see cref="FileTypes"/>.
/// </summary>
public static class Resources
{
    /// <summary>File extensions tried by typed loads, in order, with the asset type their files decode as.</summary>
    public static readonly IReadOnlyList<(string Extension, string TypeName)> FileTypes =
    [
        (".png", "Texture2D"),
        (".wav", "AudioClip"),
        (".txt", "TextAsset"),
        (".json", AssetDecoders.ConfigTypeName),
        (".bytes", "Bytes"),
    ];

    // typed loads of the same path and type give the same object until it is unloaded
    private static readonly ConcurrentDictionary<(string, Type), object> assets = new();

    private static readonly ConcurrentDictionary<(string, Type), object> cache = new();
    // read from any thread (a worker's configuration lookup) while the game registers templates
    private static readonly ConcurrentDictionary<string, Template> templates = new();

    // a setting written as null would otherwise stand in for a value its readers rely on
    private static readonly JsonSerializerOptions configOptions = new(JsonUtility.Options) { RespectNullableAnnotations = true };

    public static string Folder => Path.Combine(Application.ContentPath, "Resources");

    /// <summary>Loads "<paramref name="name"/>.json" into a T, once; later calls return the same instance.</summary>
    public static T Load<T>(string name) where T : class =>
        (T)cache.GetOrAdd((name, typeof(T)), static key => LoadJson(key.Item1, key.Item2));

    /// <summary>
    /// Writes a new <paramref name="type"/> and reads it back with the options configuration assets
    /// are read with, touching no file, so that the first real load of that type finds its reading
    /// code built: for a warm-up off the main thread.
    /// </summary>
    public static void RehearseLoad(Type type) =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(Activator.CreateInstance(type, nonPublic: true), type, configOptions), type, configOptions);

    /// <summary>Loads a configuration asset, or null when no such resource exists.</summary>
    public static T? TryLoad<T>(string name) where T : class =>
        Exists(name) ? Load<T>(name) : null;

    public static bool Exists(string name) => File.Exists(PathOf(name, ".json")) || templates.ContainsKey(name);

    private static object LoadJson(string name, Type type)
    {
        var path = PathOf(name, ".json");
        if (!File.Exists(path)) throw new ResourceNotFoundException(name, $"there is no file {path}.");
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), type, configOptions)
                ?? throw new JsonException($"the file holds null where a {type.Name} was expected.");
        }
        catch (JsonException e) { throw new InvalidDataException($"Resource \"{name}\" ({path}) is not a valid {type.Name}: {e.Message}", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Resource \"{name}\" ({path}) cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The text of a resource file; the name may carry an extension ("Texts/en.tsv"), else ".txt" then ".json" are tried.</summary>
    public static string LoadText(string name)
    {
        foreach (var extension in new[] { "", ".txt", ".json" })
        {
            var path = PathOf(name, extension);
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new ResourceNotFoundException(name, $"no file {PathOf(name, "")}[.txt|.json] in {Folder}.");
    }

    public static byte[] LoadBytes(string name)
    {
        var path = PathOf(name, "");
        if (!File.Exists(path)) throw new ResourceNotFoundException(name, $"there is no file {path}.");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// The asset at <paramref name="path"/> (no extension: "Icons/star") as a <typeparamref name="T"/>,
    /// or null when no file of a fitting type exists there. A file that does not decode throws.
    /// </summary>
    public static T? LoadAsset<T>(string path) where T : class => (T?)LoadAsset(path, typeof(T));

    public static object? LoadAsset(string path, Type type)
    {
        if (assets.TryGetValue((path, type), out var done)) return done;
        if (Find(path, type) is not { } found) return null;
        var asset = found.File == null ? templates[path] : Decode(path, type, found.TypeName, found.File, File.ReadAllBytes(found.File));
        return assets.GetOrAdd((path, type), asset);
    }

    /// <summary>Loads over frames: the file is read and decoded off the main thread and the request finishes on it.</summary>
    public static AssetRequest<T> LoadAssetAsync<T>(string path) where T : class => new(LoadAsync<T>(path));

    /// <summary>Forgets a loaded asset, so the next load of its path decodes a fresh one. Unknown objects are ignored.</summary>
    public static void UnloadAsset(object asset)
    {
        foreach (var pair in assets)
            if (ReferenceEquals(pair.Value, asset)) assets.TryRemove(pair);
        foreach (var pair in cache)
            if (ReferenceEquals(pair.Value, asset)) cache.TryRemove(pair);
    }

    private static async Task<T?> LoadAsync<T>(string path) where T : class
    {
        await Awaitable.MainThreadAsync(); // callers always see an unfinished request
        if (assets.TryGetValue((path, typeof(T)), out var done)) return (T)done;
        if (Find(path, typeof(T)) is not { } found) return null;
        object asset = found.File == null
            ? templates[path]
            : await Task.Run(async () => Decode(path, typeof(T), found.TypeName, found.File, await File.ReadAllBytesAsync(found.File)));
        return (T)assets.GetOrAdd((path, typeof(T)), asset);
    }

    /// <summary>The file (none for a template) and type name that a typed load of <paramref name="path"/> as <paramref name="type"/> reads.</summary>
    private static (string? File, string TypeName)? Find(string path, Type type)
    {
        if (type.IsAssignableFrom(typeof(Template)) && templates.ContainsKey(path))
            return (null, AssetDecoders.TemplateTypeName);
        foreach (var (extension, typeName) in FileTypes)
        {
            bool fits = typeName == AssetDecoders.ConfigTypeName
                ? AssetDecoders.ReadsConfigAs(type)
                : AssetDecoders.TypeOf(typeName) is { } decoded && type.IsAssignableFrom(decoded);
            if (!fits) continue;
            var file = PathOf(path, extension);
            if (File.Exists(file)) return (file, typeName);
        }
        return null;
    }

    private static object Decode(string path, Type type, string typeName, string file, byte[] bytes)
    {
        try
        {
            return typeName == AssetDecoders.ConfigTypeName
                ? AssetDecoders.DecodeConfig(bytes, type, path)
                : AssetDecoders.Decode(typeName, bytes, path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"Resource \"{path}\" ({file}) is not a valid {typeName}: {e.Message}", e);
        }
    }

    public static void RegisterTemplate(Template template) => templates[template.Name] = template;

    public static Template LoadTemplate(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new ResourceNotFoundException(name, "no template of that name is registered.");

    private static string PathOf(string name, string extension)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"Resource name \"{name}\" must be a relative name inside the resources folder.", nameof(name));
        return Path.Combine(Folder, name + extension);
    }

    internal static void Reset()
    {
        cache.Clear();
        assets.Clear();
        templates.Clear();
    }
}
