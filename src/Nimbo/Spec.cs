using System.Text.Json.Serialization;

namespace Nimbo;

/// <summary>Performance grade of a device; higher is better.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Spec>))]
public enum Spec
{
    Low = 0,
    Medium = 1,
    High = 2,
}
