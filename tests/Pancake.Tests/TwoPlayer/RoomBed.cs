using System.Net.Sockets;
using TicTacToeServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Tests.Net;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>A running room server on a fresh loopback port and plain sockets "a", "b", "c" that
/// play the devices. <see cref="Drain"/> reads everything a socket was sent so far: it pings and
/// collects up to the pong, which the server sends after every earlier answer.</summary>
internal sealed class RoomBed : IDisposable
{
    public RoomBed()
    {
        InstanceSlots.ClearAll();
        Bed = new LanTestBed();
        Port = LanTestBed.FreePort();
        Server = Bed.Engine.Create<TicTacToeServer>("room", s => s.serverPort = Port);
        Bed.Engine.Step(0.016f);
        Server.CreateServer();
        if (!LanTestBed.WaitFor(() => Server.GetServerStatus() == "CONNECTED"))
            throw new InvalidOperationException("the room server did not start");
        Sockets = new Dictionary<string, Socket> { ["a"] = Bed.Raw(), ["b"] = Bed.Raw(), ["c"] = Bed.Raw() };
    }

    public LanTestBed Bed { get; }
    public int Port { get; }
    public TicTacToeServer Server { get; }
    public Dictionary<string, Socket> Sockets { get; }

    public int TableSize
    {
        get
        {
            lock (Server.connectedClientsLock) return Server.connectedClients.Count;
        }
    }

    public void Send(string from, string text) => LanTestBed.Send(Sockets[from], text, Port);

    public List<string> Drain(string who)
    {
        var socket = Sockets[who];
        LanTestBed.Send(socket, "PING:ping!!!!", Port);
        var got = new List<string>();
        while (LanTestBed.Receive(socket) is { } text)
        {
            if (text == "PONG:pong!!!!") return got;
            got.Add(text);
        }
        throw new TimeoutException("no pong for " + who);
    }

    /// <summary>Reads and drops whatever waits for a socket, until it has been quiet for a while.</summary>
    public void Flush(string who)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (LanTestBed.Receive(Sockets[who], 200) is not null && DateTime.UtcNow < deadline)
        {
        }
    }

    public void Dispose()
    {
        Server.CloseServer();
        Bed.Dispose();
    }
}
