using System.Net;
using System.Net.Sockets;

namespace Engine.Testing;

/// <summary>Ports on loopback for servers and peers a test starts.</summary>
public static class LoopbackPort
{
    /// <summary>A port nothing listens on right now: the system hands one out and it is let go at once.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
