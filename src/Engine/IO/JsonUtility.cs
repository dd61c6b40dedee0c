using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>JSON for serialisable fields and properties: public fields are included, names kept as written.</summary>
public static class JsonUtility
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly JsonSerializerOptions indented = new(Options) { WriteIndented = true };

    public static string ToJson(object value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? indented : Options);

    /// <summary>Reads a value; throws <see cref="JsonException"/> with the position for malformed text.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"JSON text is null where a {typeof(T).Name} was expected.");

    public static object FromJson(string json, Type type) =>
        JsonSerializer.Deserialize(json, type, Options) ?? throw new JsonException($"JSON text is null where a {type.Name} was expected.");
}
