using System.Net.Sockets;
using TicTacToeServerModule;
using UDPServerModule;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Cube;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// The four LAN servers with a table of seats, each running on a fresh loopback port, with what a
/// test needs to drive it the same way: its join, one relayed message and what the others get of
/// it, its leave message, and a look at its table.
/// </summary>
internal sealed class ServerTables : IDisposable
{
    public const string A = "aaaaaaaaaaaaaaaa1";
    public const string B = "bbbbbbbbbbbbbbbb2";

    public static TheoryData<string> Names => new() { "room", "arena", "shooter", "cube" };

    public ServerTables(string name, TimeProvider? clock = null)
    {
        Name = name;
        Bed = new LanTestBed(clock);
        Port = LanTestBed.FreePort();
        var port = Port;
        Server = name switch
        {
            "room" => Bed.Engine.Create<TicTacToeServer>("server", s => s.serverPort = port),
            "arena" => Bed.Engine.Create<UDPServer>("server", s => s.serverPort = port),
            "shooter" => Bed.Engine.Create<ShooterServer>("server", s => s.serverPort = port),
            _ => Bed.Engine.Create<BasicServer>("server", s => s.serverPort = port),
        };
        Bed.Engine.Step(0.016f);
        Assert.True(Server.StartServer(port));
        Server.serverRunning = true;
    }

    public string Name { get; }
    public LanTestBed Bed { get; }
    public int Port { get; }
    public LanServer Server { get; }

    public string Join(string id) => Name switch
    {
        "arena" => "JOIN:Ann:" + id + ":1:0:2",
        "shooter" => "JOIN_GAME:" + id + ":Ann:0",
        _ => "JOIN_GAME:" + id,
    };

    /// <summary>A move of seat <paramref name="id"/> that the server passes on.</summary>
    public string Relay(string id) => Name switch
    {
        "room" => "TEST2:1;2;3",
        "arena" => "MOVE:" + id + ":1:0:1",
        _ => "POS_AND_ROT:" + id + ":1;0.5;0:0;0;0;1",
    };

    /// <summary>How the others receive <see cref="Relay"/>.</summary>
    public string Relayed(string id) => Name switch
    {
        "room" => "TEST:1;2;3",
        "arena" => "UPDATE_MOVE:" + id + ":1:0:1",
        _ => "UPDATE_POS_AND_ROT:" + id + ":1;0.5;0:0;0;0;1",
    };

    /// <summary>Whether a player's leave empties the table (the two-player rooms) or frees only its seat.</summary>
    public bool LeaveEmptiesTable => Name is "room" or "shooter";

    /// <summary>A device that found the server by a ping and joined, as the clients do; what it
    /// was sent at its join is read off the wire.</summary>
    public Socket Seat(string id)
    {
        var device = Bed.Raw();
        LanTestBed.PingFirst(device, Port);
        Send(device, Join(id));
        Assert.True(LanTestBed.WaitFor(() => Ids().Contains(id)), Name + ": " + id + " was not seated");
        Quiet(device);
        return device;
    }

    public void Send(Socket from, string text) => LanTestBed.Send(from, text, Port);

    /// <summary>Reads and drops what waits for a device.</summary>
    public static void Quiet(Socket device)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (LanTestBed.Receive(device, 150) is not null && DateTime.UtcNow < deadline)
        {
        }
    }

    public List<string> Ids()
    {
        lock (Server.connectedClientsLock)
        {
            return Server switch
            {
                TicTacToeServer room => [.. room.connectedClients.Keys],
                UDPServer arena => [.. arena.connectedClients.Keys],
                ShooterServer shooter => [.. shooter.connectedClients.Keys],
                BasicServer cube => [.. cube.connectedClients.Keys],
                _ => throw new InvalidOperationException(),
            };
        }
    }

    public int MaxSeats => Server switch
    {
        TicTacToeServer room => room.MaxSeats,
        UDPServer arena => arena.MaxSeats,
        ShooterServer shooter => shooter.MaxSeats,
        BasicServer cube => cube.MaxSeats,
        _ => throw new InvalidOperationException(),
    };

    public long JoinsRefused => Server switch
    {
        TicTacToeServer room => room.JoinsRefused,
        UDPServer arena => arena.JoinsRefused,
        ShooterServer shooter => shooter.JoinsRefused,
        BasicServer cube => cube.JoinsRefused,
        _ => throw new InvalidOperationException(),
    };

    public long RelaysRefused => Server switch
    {
        TicTacToeServer room => room.RelaysRefused,
        UDPServer arena => arena.RelaysRefused,
        ShooterServer shooter => shooter.RelaysRefused,
        BasicServer cube => cube.RelaysRefused,
        _ => throw new InvalidOperationException(),
    };

    public void Dispose()
    {
        Server.CloseServer();
        Bed.Dispose();
    }
}
