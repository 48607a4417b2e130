/*
 * Floods a running sample server with junk from a third socket and checks that the two seated
 * players keep their places and hear nothing forged. Describe supplies a sample's message names
 * and valid messages, Create starts the matching server, and Junk builds the datagrams. Listeners
 * read the seated sockets on background threads during the flood and must be stopped before the
 * test reads those sockets itself. Only then does a real move go out, to show that the server
 * still relays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PingServerModule;
using UDPServerModule;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Cube;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples;

/// <summary>
/// Each sample server with two seated players takes 100 000 malformed or random datagrams at full
/// rate from a third address: every message of the sample with missing, extra, non-numeric, NaN,
/// infinite and oversized fields, messages naming the seated players, and raw bytes. Afterwards the
/// seats are intact, a real move is still relayed, and nothing was relayed in the seated players'
/// names.
/// </summary>
[Collection(GameCollection.Name)]
public class ServerFloodTests
{
    /// <summary>
    /// Both ids are also listed in FieldKinds, so the junk often names a seated player.
    /// </summary>
    private const string A = "aaaaaaaaaaaaaaaa1";
    private const string B = "bbbbbbbbbbbbbbbb2";
    private const int Datagrams = 100_000;

    /// <summary>
    /// Join and Move take a player id and return a full datagram; MovedPrefix is how the relayed
    /// move begins, before the id where there is one.
    /// </summary>
    public sealed record Sample(string Name, string[] Events, Func<string, string> Join, Func<string, string> Move, string MovedPrefix);

    public static TheoryData<string> Servers => new() { "arena", "cube", "ping" };

    private static Sample Describe(string name) => name switch
    {
        "arena" => new Sample(name, ["PING", "ATTACK", "ROTATE", "disconnect", "PHISICS_DAMAGE", "JOIN", "ANIMATION", "MOVE"],
            id => "JOIN:Ann:" + id + ":1:0:1", id => "MOVE:" + id + ":2:0:2", "UPDATE_MOVE:"),
        "cube" => new Sample(name, ["PING", "JOIN_GAME", "POS_AND_ROT", "disconnect"],
            id => "JOIN_GAME:" + id, id => "POS_AND_ROT:" + id + ":1;0.5;1:0;0;0;1", "UPDATE_POS_AND_ROT:"),
        _ => new Sample(name, ["PING", "TEST2"], _ => "", _ => "TEST2:1;2;3", "TEST:"),
    };

    /// <summary>
    /// Picks the server by the same names as Describe, with ping as the fallback in both, so a new
    /// sample needs an arm in each.
    /// </summary>
    private static LanServer Create(LanTestBed bed, string name, int port)
    {
        LanServer server = name switch
        {
            "arena" => bed.Engine.Create<UDPServer>("server", s => s.serverPort = port),
            "cube" => bed.Engine.Create<BasicServer>("server", s => s.serverPort = port),
            _ => bed.Engine.Create<PingServer>("server", s => s.serverPort = port),
        };
        bed.Engine.Step(0.016f);
        server.StartServer(port);
        server.serverRunning = true;
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        return server;
    }

    /// <summary>
    /// Mixes valid values with near misses: 1e39 is beyond the float range, 1;2 is one number short
    /// for a position, and 0;0;0;0 is a rotation without length.
    /// </summary>
    private static readonly string[] FieldKinds =
    [
        A, B, "", "x", "NaN", "Infinity", "-Infinity", "1e39", "-1e5", "10001", "0", "1", "-3.41", "1;2;3", "1;2", "NaN;0;0",
        "0;0;0;1", "0;0;0;0", "true", "false", "maybe", "IsAtack", "?????", "\u00e9\u00e8", "a\u0001b", "-", "+1", "0x10",
    ];

    /// <summary>
    /// Draws from the caller's Random, so adding or reordering a draw changes every datagram after
    /// it.
    /// </summary>
    private static byte[] Junk(Random random, Sample sample)
    {
        // About one datagram in twenty is raw bytes, 0 to 299 long, and need not be valid UTF-8.
        if (random.Next(20) == 0)
        {
            var raw = new byte[random.Next(0, 300)];
            random.NextBytes(raw);
            return raw;
        }
        // One text in eight starts with a name outside the sample's messages; the rest use a real
        // one with 0 to 11 fields.
        var text = new StringBuilder(random.Next(8) == 0 ? "NOPE" : sample.Events[random.Next(sample.Events.Length)]);
        var fields = random.Next(0, 12);
        for (var i = 0; i < fields; i++)
        {
            text.Append(':');
            // With 28 listed kinds the pick runs from 0 to 30: 0 to 27 take a listed value, 28 a
            // run of 100 to 3999 nines, 29 and 30 a random number between -20000 and 20000. Eleven
            // of the longest runs with their colons make 44,000 bytes, which still fits in one UDP
            // datagram.
            var pick = random.Next(FieldKinds.Length + 3);
            if (pick < FieldKinds.Length) text.Append(FieldKinds[pick]);
            else if (pick == FieldKinds.Length) text.Append(new string('9', random.Next(100, 4000)));
            else text.Append((random.NextDouble() * 4e4 - 2e4).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_flood_of_bad_datagrams_leaves_the_seats_and_the_relays_intact(string name)
    {
        var sample = Describe(name);
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = Create(bed, name, port);
        var a = bed.Raw();
        var b = bed.Raw();
        var flooder = bed.Raw();
        // The ping server keeps no seats, so there is nothing to join and both devices stay silent
        // until the flood is over.
        if (server is not PingServer)
        {
            LanTestBed.Send(a, sample.Join(A), port);
            LanTestBed.Send(b, sample.Join(B), port);
            Assert.True(LanTestBed.WaitFor(() => Seated(server).Count == 2));
        }
        // Clears the replies to the joins, so that the listeners collect only what arrives from
        // the flood onwards.
        SampleWorld.Drain(a, 100);
        SampleWorld.Drain(b, 100);

        var heardA = Listen(a);
        var heardB = Listen(b);
        // The fixed seed gives the same datagrams on each run, which makes a failure repeatable.
        var random = new Random(7);
        var to = new IPEndPoint(IPAddress.Loopback, port);
        for (var i = 0; i < Datagrams; i++)
        {
            flooder.SendTo(Junk(random, sample), to);
            // The frame thread keeps running: the arena's per-frame pass takes the table lock.
            if (i % 500 == 0) bed.Engine.Step(0.016f);
        }
        // Gives the server real time to work through what is still queued before the results are
        // read.
        Thread.Sleep(500);
        bed.Engine.Step(0.016f);
        // Stopped before the later drains, because two readers on one socket would split the
        // messages between them.
        var afterA = heardA.Stop();
        var afterB = heardB.Stop();

        if (server is not PingServer)
        {
            var seats = Seated(server);
            // A seat taken over by the flood would show the flooder's port here, and a lost seat
            // would throw on the lookup. Further entries in the table are not checked.
            Assert.Equal(Port(a), seats[A]);
            Assert.Equal(Port(b), seats[B]);
        }
        foreach (var heard in afterA.Concat(afterB))
        {
            var pack = heard.Split(':');
            // Only relays that carry a seated id count as forged; for example UPDATE_MOVE followed
            // by A fails, while the same message with another id passes.
            var namesSeat = pack.Length > 1 && (pack[1] == A || pack[1] == B);
            Assert.False(namesSeat && pack[0] is "UPDATE_MOVE" or "UPDATE_ROTATE" or "UPDATE_ATACK" or "UPDATE_PHISICS_DAMAGE"
                or "UPDATE_PLAYER_ANIMATOR" or "USER_DISCONNECTED" or "UPDATE_POS_AND_ROT", "relayed for a seat from another address: " + heard[..Math.Min(120, heard.Length)]);
            // The ping server answers only its sender; the seated devices sent nothing.
            if (server is PingServer) Assert.Fail("the ping server sent to a device that did not ask: " + heard);
        }

        SampleWorld.Drain(a, 50);
        SampleWorld.Drain(b, 50);
        LanTestBed.Send(a, sample.Move(A), port);
        // A move in the arena or cube goes to the other player, while the ping server sends its
        // TEST reply back to the sender.
        var receiver = server is PingServer ? a : b;
        var relayed = SampleWorld.Drain(receiver, 500);
        Assert.Contains(relayed, r => r.StartsWith(sample.MovedPrefix + (server is PingServer ? "" : A), StringComparison.Ordinal));
        LanTestBed.Send(a, "PING:ping!!!!", port);
        Assert.Contains(SampleWorld.Drain(a, 500), r => r.StartsWith("PONG:", StringComparison.Ordinal));
    }

    private static int Port(Socket socket) => LanTestBed.Port(socket);

    /// <summary>
    /// Maps each player id to the UDP port its messages come from. A ping server matches no case
    /// and gives an empty map.
    /// </summary>
    private static Dictionary<string, int> Seated(LanServer server)
    {
        var seats = new Dictionary<string, int>(StringComparer.Ordinal);
        // The server may change its table from another thread, and enumerating a dictionary while
        // it changes throws.
        lock (server.connectedClientsLock)
        {
            switch (server)
            {
                case UDPServer arena:
                    foreach (var entry in arena.connectedClients) seats[entry.Key] = entry.Value.remoteEP.Port;
                    break;
                case BasicServer cube:
                    foreach (var entry in cube.connectedClients) seats[entry.Key] = entry.Value.remoteEP.Port;
                    break;
            }
        }
        return seats;
    }

    /// <summary>Collects what a device hears on a background thread until stopped.</summary>
    private static Listener Listen(Socket socket) => new(socket);

    private sealed class Listener
    {
        private readonly List<string> heard = new();
        private readonly Thread thread;
        /// <summary>
        /// Volatile, so that the reading loop sees the write made by the thread that calls Stop.
        /// </summary>
        private volatile bool stop;

        public Listener(Socket socket)
        {
            thread = new Thread(() =>
            {
                while (!stop)
                {
                    // The 100 ms limit lets the loop look at the stop flag even when nothing
                    // arrives.
                    if (LanTestBed.Receive(socket, 100) is { } text)
                        lock (heard) heard.Add(text);
                }
            });
            // A background thread cannot keep the test process alive if it is never stopped.
            thread.IsBackground = true;
            thread.Start();
        }

        public List<string> Stop()
        {
            stop = true;
            thread.Join(2000);
            // Copies under the lock because the join gives up after 2 s, and the thread could then
            // still be adding.
            lock (heard) return [.. heard];
        }
    }
}
