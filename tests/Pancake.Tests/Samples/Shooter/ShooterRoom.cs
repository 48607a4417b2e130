using System.Net.Sockets;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Tests.Net;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>A running shooter server on a fresh loopback port, and raw sockets playing the devices.</summary>
internal sealed class ShooterRoom : IDisposable
{
    public ShooterRoom()
    {
        InstanceSlots.ClearAll();
        Bed = new LanTestBed();
        Port = LanTestBed.FreePort();
        Server = Bed.Engine.Create<ShooterServer>("ShooterServer", s => s.serverPort = Port);
        Bed.Engine.Step(0.016f);
        Server.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => Server.GetServerStatus() == "CONNECTED"), "the server did not start");
    }

    public LanTestBed Bed { get; }
    public int Port { get; }
    public ShooterServer Server { get; }

    public Socket Device() => Bed.Raw();

    public void Send(Socket from, string text) => LanTestBed.Send(from, text, Port);

    /// <summary>Every datagram that arrives within the wait, in order.</summary>
    public static List<string> Drain(Socket socket, int quietMilliseconds = 250)
    {
        var got = new List<string>();
        while (LanTestBed.Receive(socket, quietMilliseconds) is { } text) got.Add(text);
        return got;
    }

    /// <summary>Seats a device and takes its answers off the wire.</summary>
    public Socket Join(string id, string name = "Ann", int avatar = 0)
    {
        var device = Device();
        LanTestBed.PingFirst(device, Port);
        Send(device, "JOIN_GAME:" + id + ":" + name + ":" + avatar);
        Assert.StartsWith("JOIN_SUCCESS:" + id + ":", LanTestBed.Receive(device));
        return device;
    }

    public void Dispose()
    {
        Bed.Dispose();
        InstanceSlots.ClearAll();
    }
}
