using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>The platform value every request carries.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PlatformType>))]
public enum PlatformType
{
    Others = -1,
    Unknown = 0,
    IOS = 1,
    Android = 2,
    Kindle = 3,
}
