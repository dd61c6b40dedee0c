using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nimbo.Redmine;

/// <summary>
/// Writes an absent optional number as the empty text: the tracker clears a value given as "" but
/// keeps the old one when given null, so an update of a ticket without the value would leave it behind.
/// </summary>
internal sealed class ClearWhenAbsentConverter<T> : JsonConverter<T?> where T : struct
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null || (reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(""u8))
            ? null
            : JsonSerializer.Deserialize<T>(ref reader, options);

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        if (value is { } present) JsonSerializer.Serialize(writer, present, options);
        else writer.WriteStringValue("");
    }
}
