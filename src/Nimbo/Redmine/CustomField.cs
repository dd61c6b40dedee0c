using System.Text.Json.Serialization;

namespace Nimbo.Redmine;

/// <summary>
/// A custom field's value on an issue. A field that holds several values arrives as an array;
/// its values are kept in order, joined by <see cref="CustomFieldValueConverter.Separator"/>.
/// </summary>
public sealed record CustomField
{
    public int id;
    public string? name;
    [JsonConverter(typeof(CustomFieldValueConverter))] public string? value;
}
