/*
 * Serves as both the object to encode and the target to decode into, its public field names
 * matching the JSON members exactly.
 */
namespace Nimbo.Tests.Network;

/// <summary>A response object of the wire's shape.</summary>
public sealed class ProbeResponse
{
    public long timestamp;
    public string? message;
    public ProbeData? data;

    public sealed class ProbeData
    {
        public string? sessionid;
        public string? shared_key;
        public string? uid;
        public string? pwd;
        public string? url_update;
    }
}
