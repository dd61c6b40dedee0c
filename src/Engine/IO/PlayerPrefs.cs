using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent key-value preferences: strings, ints and floats in one JSON file
/// (<c>prefs.json</c> in the persistent data folder). <see cref="Save"/> writes it atomically; an
/// unreadable file (not JSON, not UTF-8, a lone surrogate in a text, a folder in its place) is
/// moved aside, logged, and the game goes on with empty preferences; so is a file past
/// <see cref="MaxFileBytes"/> or one holding a key or text longer than <see cref="MaxTextLength"/>,
/// which the preferences could read but never write back.
/// A value reads as an int when it is a whole number, as a float when it is any number.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file the preferences read or write: far above the few kilobytes they hold.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The longest key or text, in UTF-16 units, the preferences keep.</summary>
    public const int MaxTextLength = 1024 * 1024;
    private static readonly object gate = new();
    private static Dictionary<string, JsonElement>? values;
    private static bool dirty;
    private static bool unreadableFileInPlace;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Why the last save did not reach the disk, while its changes are still pending; null once a
    /// save has written them. The game tells the player from it that progress is not being kept.
    /// </summary>
    public static string? SaveProblem { get; private set; }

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

    /// <summary>Whether a value is stored under <paramref name="key"/> and is a text; <paramref name="value"/> is that text.</summary>
    public static bool TryGetString(string key, out string value)
    {
        lock (gate)
        {
            var found = Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String;
            value = found ? e.GetString()! : "";
            return found;
        }
    }

    /// <summary>
    /// Stores a text; one that is not valid UTF-16 (a lone surrogate) cannot be written to the file
    /// and is refused, as is one longer than <see cref="MaxTextLength"/>.
    /// </summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxTextLength) throw new ArgumentException($"Preference \"{Shortened(key)}\" is {value.Length} characters long, more than the {MaxTextLength} a text may have.", nameof(value));
        if (!IsValidText(value)) throw new ArgumentException($"Preference \"{Printable(key)}\" holds a lone surrogate, which the file cannot keep.", nameof(value));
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
        // the writer would put a replacement character in its place, so the value would come back under another key
        if (key.Length > MaxTextLength) throw new ArgumentException($"Preference key \"{Shortened(key)}\" is {key.Length} characters long, more than the {MaxTextLength} a key may have.", nameof(key));
        if (!IsValidText(key)) throw new ArgumentException($"Preference key \"{Printable(key)}\" holds a lone surrogate, which the file cannot keep.", nameof(key));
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
    /// Never throws: a save point is in the middle of play.
    /// </summary>
    public static void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            if (unreadableFileInPlace)
            {
                SaveProblem = $"the unreadable file {FilePath} is still in place and is kept as it is";
                Debug.LogError($"Preferences not saved: {SaveProblem}.");
                return;
            }
            try
            {
                var bytes = Serialize(Values);
                if (bytes.Length > MaxFileBytes)
                    throw new InvalidDataException($"they would take {bytes.Length} bytes, more than the {MaxFileBytes} a preferences file may hold");
                AtomicFile.WriteAllBytes(FilePath, bytes.Span);
                dirty = false;
                SaveProblem = null;
            }
            catch (Exception e)
            {
                SaveProblem = e.Message.ReplaceLineEndings(" ");
                Debug.LogError($"Preferences not saved to {FilePath}: {SaveProblem}");
            }
        }
    }

    private static Dictionary<string, JsonElement> Read()
    {
        var path = FilePath;
        try
        {
            if (Directory.Exists(path)) throw new InvalidDataException("a folder stands where the file belongs");
            return File.Exists(path) ? Parse(ReadBounded(path)) : [];
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return [];
        }
    }

    /// <summary>The file's bytes; throws <see cref="InvalidDataException"/> past <see cref="MaxFileBytes"/>, reading no further.</summary>
    private static ReadOnlyMemory<byte> ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) throw TooLarge(stream.Length);
        // the file may grow while it is read: the bound holds for what is read, not for what it said
        var bytes = new MemoryStream((int)stream.Length);
        var chunk = new byte[81920];
        for (int read; (read = stream.Read(chunk)) > 0;)
        {
            if (bytes.Length + read > MaxFileBytes) throw TooLarge(bytes.Length + read);
            bytes.Write(chunk, 0, read);
        }
        return bytes.GetBuffer().AsMemory(0, (int)bytes.Length);
    }

    private static InvalidDataException TooLarge(long bytes) =>
        new($"it is {bytes} bytes or more, more than the {MaxFileBytes} a preferences file may hold");

    /// <summary>
    /// The preferences held in a file's bytes. Throws <see cref="InvalidDataException"/> for anything
    /// that is not a JSON object of unique keys whose every text decodes, or that would not fit
    /// <see cref="MaxFileBytes"/> once written back, so that whatever is returned reads and writes
    /// back unchanged.
    /// </summary>
    internal static Dictionary<string, JsonElement> Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not a JSON object");
            var result = new Dictionary<string, JsonElement>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                CheckLength(property.Name, "a key");
                CheckTexts(property.Value);
                if (!result.TryAdd(property.Name, property.Value.Clone()))
                    throw new InvalidDataException($"the key \"{Printable(property.Name)}\" appears twice");
            }
            // the file is written back with escapes ("+" as six bytes), so a file within the bound may not fit it again
            var written = Serialize(result).Length;
            if (written > MaxFileBytes)
                throw new InvalidDataException($"written back it would take {written} bytes, more than the {MaxFileBytes} a preferences file may hold");
            return result;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // the parser checks the structure only; a text is decoded when it is read
            throw new InvalidDataException($"a text is not valid UTF-8 or holds a lone surrogate ({e.Message})", e);
        }
    }

    /// <summary>The file's bytes for <paramref name="entries"/>: an indented JSON object, one member a key.</summary>
    internal static ReadOnlyMemory<byte> Serialize(IReadOnlyDictionary<string, JsonElement> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenMemory;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Decodes every name and text inside <paramref name="value"/>; a bad one throws.</summary>
    private static void CheckTexts(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                CheckLength(value.GetString()!, "a text");
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    CheckLength(property.Name, "a key");
                    CheckTexts(property.Value);
                }
                break;
        }
    }

    private static void CheckLength(string text, string what)
    {
        if (text.Length > MaxTextLength)
            throw new InvalidDataException($"{what} is {text.Length} characters long, more than the {MaxTextLength} the preferences keep");
    }

    private static void MoveAside(string path, string problem)
    {
        var stamp = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stamp;
        for (var n = 1; Path.Exists(aside); n++) aside = $"{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Debug.LogError($"Preferences file {path} could not be read ({problem}); moved it to {aside} and started with empty preferences.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // a move that cannot rename copies and deletes, and leaves the copy when the delete is
            // refused: the file stays where it is, and a copy on every start would pile up
            if (File.Exists(path)) DeleteLeftover(aside);
            unreadableFileInPlace = true;
            Debug.LogError($"Preferences file {path} could not be read ({problem}) nor moved aside ({moveError.Message}); started with empty preferences.");
        }
    }

    private static void DeleteLeftover(string aside)
    {
        try { File.Delete(aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences: the copy {aside} of the unreadable file could not be removed ({e.Message}).");
        }
    }

    private static bool IsValidText(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done) return false;
            rest = rest[used..];
        }
        return true;
    }

    /// <summary>The start of an overlong key, as it can be shown in a message.</summary>
    private static string Shortened(string key) => Printable(key.Length <= 40 ? key : key[..40] + "…");

    /// <summary>A key as it can be shown in a message: lone surrogates replaced.</summary>
    private static string Printable(string text) => IsValidText(text) ? text : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>Forgets the in-memory copy; the next access reads the file again, as after a restart.</summary>
    internal static void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
            SaveProblem = null;
            unreadableFileInPlace = false;
        }
    }
}
