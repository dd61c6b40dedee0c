using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Built-in resources by name: configuration assets (JSON files in content/Resources, read into
/// a C# type), text and bytes, and object templates registered by the game at start.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<(string, Type), object> cache = new();
    // read from any thread (a worker's configuration lookup) while the game registers templates
    private static readonly ConcurrentDictionary<string, Template> templates = new();

    public static string Folder => Path.Combine(Application.ContentPath, "Resources");

    /// <summary>Loads "<paramref name="name"/>.json" into a T, once; later calls return the same instance.</summary>
    public static T Load<T>(string name) where T : class =>
        (T)cache.GetOrAdd((name, typeof(T)), static key => LoadJson(key.Item1, key.Item2));

    /// <summary>Loads a configuration asset, or null when no such resource exists.</summary>
    public static T? TryLoad<T>(string name) where T : class =>
        Exists(name) ? Load<T>(name) : null;

    public static bool Exists(string name) => File.Exists(PathOf(name, ".json")) || templates.ContainsKey(name);

    private static object LoadJson(string name, Type type)
    {
        var path = PathOf(name, ".json");
        if (!File.Exists(path)) throw new ResourceNotFoundException(name, $"there is no file {path}.");
        try { return JsonUtility.FromJson(File.ReadAllText(path), type); }
        catch (JsonException e) { throw new InvalidDataException($"Resource \"{name}\" ({path}) is not a valid {type.Name}: {e.Message}", e); }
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
        templates.Clear();
    }
}
