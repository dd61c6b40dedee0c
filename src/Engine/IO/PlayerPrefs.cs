using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Persistent key-value preferences: strings, ints and floats in one JSON file
/// (<c>prefs.json</c> in the persistent data folder). <see cref="Save"/> writes it atomically; an
/// unreadable file is moved aside, logged, and the game goes on with empty preferences.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private static readonly object gate = new();
    private static Dictionary<string, JsonNode?>? values;
    private static bool dirty;
    private static bool unreadableFileInPlace;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, JsonNode?> Values => values ??= Read();

    public static bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate)
            return Values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out float f) ? f : defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    private static void Set(string key, JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = node;
            dirty = true;
        }
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
            if (Values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the preferences to disk if anything changed since the last save.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (unreadableFileInPlace)
            {
                Debug.LogError($"Preferences not saved: the unreadable file {FilePath} is still in place and is kept as it is.");
                return;
            }
            var obj = new JsonObject();
            foreach (var (key, node) in Values) obj[key] = node?.DeepClone();
            AtomicFile.WriteAllText(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
    }

    private static Dictionary<string, JsonNode?> Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the top level is not a JSON object");
            var result = new Dictionary<string, JsonNode?>();
            foreach (var (key, node) in root) result[key] = node?.DeepClone();
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside);
                Debug.LogError($"Preferences file {path} could not be read ({e.Message}); moved it to {aside} and started with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                unreadableFileInPlace = true;
                Debug.LogError($"Preferences file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); started with empty preferences.");
            }
            return [];
        }
    }

    /// <summary>Forgets the in-memory copy; the next access reads the file again, as after a restart.</summary>
    internal static void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
            unreadableFileInPlace = false;
        }
    }
}
