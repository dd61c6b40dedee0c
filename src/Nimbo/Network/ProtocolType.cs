using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>The scheme of a server environment; its name, in lower case, starts the address.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ProtocolType>))]
public enum ProtocolType
{
    Http = 0,
    Https = 1,
}
