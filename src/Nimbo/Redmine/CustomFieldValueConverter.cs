/*
 * Flattens a custom field's JSON value into one string: Read passes a lone value to Scalar or
 * joins an array's elements, and Write emits plain text or null, so an array is not written back
 * as an array.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nimbo.Redmine;

/// <summary>Reads a custom field's value whether it is text, a number, null or an array of those.</summary>
internal sealed class CustomFieldValueConverter : JsonConverter<string?>
{
    public const string Separator = ", ";

    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) return Scalar(ref reader);
        var joined = new StringBuilder();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Tests the text so far, not the element count: [null, "a"] gives "a", but ["a", null]
            // gives "a, ".
            if (joined.Length > 0) joined.Append(Separator);
            joined.Append(Scalar(ref reader));
        }
        return joined.ToString();
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }

    /// <summary>
    /// Numbers and booleans keep their JSON spelling, so 1.50 stays "1.50"; an object or nested
    /// array throws.
    /// </summary>
    private static string? Scalar(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Encoding.UTF8.GetString(reader.ValueSpan),
        _ => throw new JsonException($"A custom field value cannot be a {reader.TokenType}."),
    };
}
