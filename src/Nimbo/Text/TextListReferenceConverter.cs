/*
 * Lets TextConfig name its table in JSON and receive the loaded TextList on reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Nimbo.Text;

/// <summary>A text table referenced from another asset by its resource name ("Texts/en"), loaded from the resources.</summary>
internal sealed class TextListReferenceConverter : JsonConverter<TextList?>
{
    /// <summary>
    /// An empty name fails the length guard and falls to the next string case, giving no table. A
    /// name that finds nothing throws, so a misspelt reference is not mistaken for an absent one.
    /// </summary>
    public override TextList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String when reader.GetString() is { Length: > 0 } name => Resources.TryLoad<TextList>(name)
                ?? throw new JsonException($"The text table \"{name}\" is not in the resources."),
            JsonTokenType.String => null,
            _ => throw new JsonException("A text table is referenced by its resource name."),
        };

    /// <summary>
    /// Serializing a TextConfig that holds a table therefore throws.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, TextList? value, JsonSerializerOptions options) =>
        throw new NotSupportedException("A text table reference is authored by name and never written back.");
}
