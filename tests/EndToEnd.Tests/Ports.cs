using System.Net;
using System.Net.Sockets;

namespace Zorvic.EndToEnd.Tests;

/// <summary>UDP ports and sockets for the LAN tests, on loopback only.</summary>
public static class Ports
{
    /// <summary>A UDP port nobody uses right now.</summary>
    public static int FreeUdp()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
