using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;

namespace Zorvic.Screenshots;

/// <summary>Keeps a scenario's LAN on loopback: this window's address is 127.0.0.2 (broadcasting to
/// 127.0.0.255) and its servers listen on a port nobody uses.</summary>
internal static class LoopbackLan
{
    /// <summary>Sets the address and a fresh port; returns where the room of this window listens.</summary>
    public static IPEndPoint Prepare(GameEngine engine)
    {
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = "127.0.0.2" });
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        engine.SetService(new LanPortOptions { ServerPort = port });
        return new IPEndPoint(IPAddress.Loopback, port);
    }
}
