using System.Buffers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent key-value preferences: strings, ints and floats in one JSON file
/// (<c>prefs.json</c> in the persistent data folder). <see cref="Save"/> writes it atomically; an
/// unreadable file is moved aside, logged, and the game goes on with empty preferences.
/// A value reads as an int when it is a whole number, as a float when it is any number.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private static readonly object gate = new();
    private static Dictionary<string, JsonElement>? values;
    private static bool dirty;
    private static bool unreadableFileInPlace;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    // values are held as they read back from the file, so a value reads the same before and after a restart
    private static Dictionary<string, JsonElement> Values => values ??= Read();

    public static bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate)
            return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) ? f : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores a finite float; NaN and infinities have no place in the file and are refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference \"{key}\" must be a finite number.");
        Set(key, JsonSerializer.SerializeToElement(value));
    }

    private static void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = value;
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

    /// <summary>
    /// Writes the preferences to disk if anything changed since the last save. A failed write is
    /// logged and leaves the previous file as it was; the changes stay pending for the next save.
    /// </summary>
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
            var buffer = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in Values)
                {
                    writer.WritePropertyName(key);
                    value.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, buffer.WrittenSpan);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Preferences not saved to {FilePath}: {e.Message}");
            }
        }
    }

    private static Dictionary<string, JsonElement> Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not a JSON object");
            var result = new Dictionary<string, JsonElement>();
            foreach (var property in document.RootElement.EnumerateObject())
                if (!result.TryAdd(property.Name, property.Value.Clone()))
                    throw new JsonException($"the key \"{property.Name}\" appears twice");
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var stamp = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            var aside = stamp;
            for (var n = 1; File.Exists(aside); n++) aside = $"{stamp}-{n}";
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
