using System.Net;
using System.Net.Sockets;
using System.Text;
using UDPServerModule;
using Zorvic.Pancake.Samples.Arena;
using Zorvic.Pancake.Tests.Net;

namespace Zorvic.Pancake.Tests.Samples.Arena;

/// <summary>The arena scene with its real client and server; plain sockets are the other devices.</summary>
internal sealed class ArenaWorld : IDisposable
{
    /// <param name="watchServer">Whether the client's watch on a silent server runs: the tests'
    /// frames outpace the clock, so a server's answer can come many frames late, and a test of
    /// something else that steps fast would see a silence that is not there.</param>
    public ArenaWorld(string? lanAddress = LanTestBed.LanAddress, bool watchServer = false)
    {
        World = new SampleWorld(lanAddress: lanAddress);
        World.Load(ArenaSample.SceneName, () =>
        {
            var network = World.Engine.FindComponent<NetworkManager>()!;
            network.boundPort = LanTestBed.FreePort();
            if (!watchServer) network.Session.silentSeconds = float.MaxValue;
        });
    }

    public SampleWorld World { get; }
    public NetworkManager Network => NetworkManager.instance!;
    public UDPServer Server => UDPServer.instance!;
    public CanvasManager Canvas => CanvasManager.instance!;
    public PlayerManager Own => Network.myPlayer!.GetComponent<PlayerManager>()!;

    /// <summary>This device hosts (the host button) and is in game as "Master".</summary>
    public ArenaWorld Hosted()
    {
        Server.CreateServer();
        Assert.True(World.PumpUntil(() => Network.gameIsRunning), "the host did not get into its own game");
        return this;
    }

    /// <summary>Seats a plain socket as a player and returns what it was sent at its join. A plain
    /// socket sends no keep-alive moves, so the client's watch on silent players is put off unless
    /// <paramref name="watched"/> (the test's frames outpace the clock, so it would go at once).</summary>
    public List<string> Join(Socket device, string name, string id, string position = "1:0:2", bool watched = false)
    {
        if (!watched) Network.Peers.SilentSeconds = float.MaxValue;
        LanTestBed.PingFirst(device, World.ServerPort);
        World.Send(device, "JOIN:" + name + ":" + id + ":" + position);
        return SampleWorld.Drain(device);
    }

    /// <summary>Sends straight to this device's client, as the server would.</summary>
    public void ToClient(Socket from, string text) =>
        from.SendTo(Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, Network.boundPort));

    public void Dispose() => World.Dispose();
}
