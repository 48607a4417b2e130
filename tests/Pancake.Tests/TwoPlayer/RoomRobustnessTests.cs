using System.Net;
using System.Text;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>A seated room under a flood of malformed and random datagrams from a stranger's address.</summary>
[Collection(GameCollection.Name)]
public sealed class RoomRobustnessTests
{
    private const int Datagrams = 100_000;

    [Fact(Timeout = 120000)]
    public async Task A_flood_of_malformed_datagrams_leaves_the_seats_and_the_relay_intact()
    {
        await Task.Yield();
        using var room = new RoomBed();
        room.Send("a", "JOIN_GAME:a");
        room.Send("b", "JOIN_GAME:b");
        room.Drain("a");
        room.Drain("b");
        var seatA = (IPEndPoint)room.Sockets["a"].LocalEndPoint!;
        var seatB = (IPEndPoint)room.Sockets["b"].LocalEndPoint!;

        var random = new Random(1234);
        var stranger = room.Sockets["c"];
        var target = new IPEndPoint(IPAddress.Loopback, room.Port);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        for (var n = 0; n < Datagrams && DateTime.UtcNow < deadline; n++)
        {
            var bytes = Malformed(random, n);
            try
            {
                stranger.SendTo(bytes, target);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // a full send buffer drops this one
            }
        }
        // The room is still there and still answers, after every datagram sent before this ping.
        room.Flush("c");
        room.Drain("c");

        lock (room.Server.connectedClientsLock)
        {
            Assert.Equal(new IPEndPoint(IPAddress.Loopback, seatA.Port), room.Server.connectedClients["a"].remoteEP);
            Assert.Equal(new IPEndPoint(IPAddress.Loopback, seatB.Port), room.Server.connectedClients["b"].remoteEP);
        }
        // Every message naming a seat came from the wrong address: none was taken.
        var lines = room.Bed.Log.Lines;
        // The flood did reach the room (some datagrams may be dropped by the full socket), and a
        // relay from an address with no seat is not taken either.
        Assert.True(room.Server.Counters.Received > Datagrams / 4, "the flood never reached the room");
        Assert.DoesNotContain("receive movement from game client", lines);
        Assert.DoesNotContain("receive update board", lines);
        Assert.DoesNotContain("receive game over", lines);
        Assert.DoesNotContain("send disconnect", lines);

        room.Flush("a");
        room.Flush("b");
        room.Send("a", "UPDATE_BOARD:a:square:1:2");
        Assert.Contains("UPDATE_BOARD:a:square:1:2", room.Drain("b"));
    }

    /// <summary>Every room message with fields missing, extra, not numbers, or oversized, naming
    /// the seats a and b; and plain random bytes.</summary>
    private static byte[] Malformed(Random random, int n)
    {
        string[] seats = ["a", "b"];
        var seat = seats[n & 1];
        var big = n % 997 == 0 ? new string('9', 60_000) : "";
        var text = (n % 16) switch
        {
            0 => "UPDATE_BOARD:" + seat + ":square:" + random.Next(-5, 8) + ":" + random.Next(-5, 8),
            1 => "UPDATE_BOARD:" + seat + ":x:one:two:extra:" + big,
            2 => "UPDATE_BOARD:" + seat,
            3 => "GAME_OVER:" + seat + ":" + big,
            4 => "GAME_OVER",
            5 => "disconnect:" + seat + ":" + (random.Next(2) == 0 ? "true" : "maybe"),
            6 => "disconnect",
            7 => "JOIN_GAME:" + seat + ":again",
            8 => "JOIN_GAME",
            9 => "THROW2",
            10 => "ONPANCAKE_LOCATION:nan;x;" + big,
            11 => "TEST2:" + random.NextDouble() + ";;",
            12 => "",
            13 => ":::" + seat,
            14 => "update_board:" + seat + ":square:0:0",
            _ => "",
        };
        if (n % 16 != 15) return Encoding.UTF8.GetBytes(text);
        var bytes = new byte[random.Next(1, 200)];
        random.NextBytes(bytes);
        return bytes;
    }
}
