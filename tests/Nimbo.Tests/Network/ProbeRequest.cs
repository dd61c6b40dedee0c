namespace Nimbo.Tests.Network;

/// <summary>A request body shaped like the commands' own: an api part with base members first, and an empty user part.</summary>
public sealed class ProbeRequest
{
    public ProbeApi api = new();
    public ProbeUser user = new();

    public class ProbeApiBase
    {
        public string atime = "20240131t235959+09:00123";
        public int platform = 2;
        public string cver = "1.0.0";
    }

    public sealed class ProbeApi : ProbeApiBase
    {
        public string uuid = "0f8fad5b-d9cb-469f-a165-70867728950e";
    }

    public sealed class ProbeUser;
}
