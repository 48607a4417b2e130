/*
 * Floods a real shooter room with 100,000 bad UDP datagrams and checks that its two seated players
 * come through unchanged. Two raw sockets join as A and B, and one hit first lowers A's health so
 * that its record differs from a fresh one. Malformed writes the bad messages and Encode turns
 * them into bytes, which go out from A's own socket and from a stranger that never joined. A good
 * move sent by A afterwards marks the end of A's share, and only then are seats, records and stray
 * traffic checked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>A seated room under a flood of malformed and random datagrams keeps its records.</summary>
[Collection(GameCollection.Name)]
public class ShooterFloodTests
{
    private const string A = "a0000000000000001";
    private const string B = "b0000000000000002";
    private const int Datagrams = 100_000;

    /// <summary>Every shooter message with fields missing, extra, non-numeric, out of range or
    /// oversized; none of them reads as a valid message from a seated player.</summary>
    private static string[] Malformed(string seated, string other)
    {
        // At 60,000 characters this still fits one UDP datagram. The join that carries it twice
        // comes to 120,013 bytes, which UDP cannot send, so SendTo throws for that entry and the
        // loop moves on.
        var huge = new string('9', 60_000);
        return
        [
            "JOIN_GAME", "JOIN_GAME:", "JOIN_GAME:" + seated, "JOIN_GAME:x:Ann", "JOIN_GAME:x:Ann:0:extra", "JOIN_GAME:x:Ann:five",
            "JOIN_GAME:x:Ann:5", "JOIN_GAME:x:Ann:-1", "JOIN_GAME:x:Ann:99999999999", "JOIN_GAME:x:" + huge + ":" + huge,
            "JOIN_GAME::Ann:1", "JOIN_GAME:" + huge + ":Ann:1",
            "POS_AND_ROT", "POS_AND_ROT:" + seated, "POS_AND_ROT:" + seated + ":1;2;3", "POS_AND_ROT:" + seated + ":1;2;3:0;0;0;1:extra",
            "POS_AND_ROT:" + seated + ":a;b;c:0;0;0;1", "POS_AND_ROT:" + seated + ":NaN;0;0:0;0;0;1", "POS_AND_ROT:" + seated + ":1e400;0;0:0;0;0;1",
            "POS_AND_ROT:" + seated + ":10000.5;0;0:0;0;0;1", "POS_AND_ROT:" + seated + ":0;-Infinity;0:0;0;0;1", "POS_AND_ROT:" + seated + ":1;2;3:0;0;0;0",
            "POS_AND_ROT:" + seated + ":1;2;3:x;y;z;w", "POS_AND_ROT:" + seated + ":" + huge + ";0;0:0;0;0;1", "POS_AND_ROT:" + seated + ":1;2:0;0;0;1",
            "JUMP", "JUMP:", "JUMP:" + seated + ":extra", "JUMP:" + huge,
            "ANIMATION", "ANIMATION:" + seated, "ANIMATION:" + seated + ":OnRun:extra",
            "DAMAGE", "DAMAGE:", "DAMAGE:" + other + ":extra", "DAMAGE:" + other + ":1.0", "DAMAGE:nobody", "DAMAGE:" + huge,
            "disconnect", "disconnect:" + seated, "disconnect:" + seated + ":maybe", "disconnect:" + seated + ":true:extra", "disconnect:" + seated + ":",
            "damage:" + other, "Damage:" + other, "DAMAGE " + other, ":" + other, ":::::", "", "PONG:pong!!!!", "UPDATE_PLAYER_DAMAGE:" + other + ":0",
            "GAME_OVER:" + other, "JOIN_SUCCESS:" + seated + ":Ann:0:0", "\u00ff\u00feDAMAGE:" + other, "DAMAGE:" + other + "\u00e9",
        ];
    }

    [Fact(Timeout = 120000)]
    public async Task A_hundred_thousand_bad_datagrams_leave_both_records_intact_and_relays_working()
    {
        // The rest of the body blocks, so yielding first gives the runner a task that its timeout
        // can watch.
        await Task.Yield();
        using var room = new ShooterRoom();
        var a = room.Join(A, "Ann", 2);
        var b = room.Join(B, "Bob", 4);
        ShooterRoom.Drain(a);
        ShooterRoom.Drain(b);
        // The hit takes A from 100 to 90. At the end a reset record would read 100 and a hit
        // counted from the flood 80, so 90 rules out both.
        room.Send(b, "DAMAGE:" + A);
        Assert.Equal("UPDATE_PLAYER_DAMAGE:" + A + ":90", LanTestBed.Receive(a));
        ShooterRoom.Drain(a);
        ShooterRoom.Drain(b);

        var stranger = room.Device();
        var random = new Random(11);
        var fromA = Encode(Malformed(A, B));
        // The entries added here are mostly well formed, and only the socket they come from is
        // wrong: a stranger hits, moves, jumps or disconnects in the name of a seated player.
        var fromStranger = Encode([.. Malformed(A, B), "ANIMATION:" + A + ":" + new string('x', 60_000), "DAMAGE:" + B, "JUMP:" + A,
            "POS_AND_ROT:" + A + ":1;2;3:0;0;0;1", "disconnect:" + B + ":false", "PING:ping!!!!"]);
        var to = new IPEndPoint(IPAddress.Loopback, room.Port);
        var noise = new byte[512];
        for (var i = 0; i < Datagrams; i++)
        {
            // 0 sends random bytes, 1 a malformed text from A's socket, 2 and 3 a text from the
            // stranger. The noise also leaves by the stranger's socket, and its length runs from 0
            // to 511 bytes.
            var pick = random.Next(4);
            byte[] datagram;
            if (pick == 0)
            {
                random.NextBytes(noise);
                datagram = noise[..random.Next(noise.Length)];
            }
            else
            {
                datagram = pick == 1 ? fromA[random.Next(fromA.Length)] : fromStranger[random.Next(fromStranger.Length)];
            }
            try
            {
                (pick == 1 ? a : stranger).SendTo(datagram, to);
            }
            catch (SocketException)
            {
                // A full send buffer drops that one; the flood goes on.
            }
        }

        // Ordered after the flood on A's socket: once it is relayed, A's part of the flood has been read.
        // The room's socket may still be full of the flood and drop it, so it is sent again until heard.
        const string Move = "POS_AND_ROT:" + A + ":1.5;-2.35;0:0;1;0;0";
        string? relayed = null;
        Assert.True(LanTestBed.WaitFor(() =>
        {
            room.Send(a, Move);
            return (relayed = LanTestBed.Receive(b, 300)) is not null;
        }, TimeSpan.FromSeconds(20)));
        // B was not read during the flood, so anything relayed from it would be queued ahead of
        // the move and fail this comparison.
        Assert.Equal("UPDATE_" + Move, relayed);

        Assert.Equal(2, room.Server.SeatCount);
        Assert.True(room.Server.TryGetRecord(A, out var healthA, out var nameA, out var avatarA));
        Assert.True(room.Server.TryGetRecord(B, out var healthB, out var nameB, out var avatarB));
        Assert.Equal((90, "Ann", "2"), (healthA, nameA, avatarA));
        Assert.Equal((100, "Bob", "4"), (healthB, nameB, avatarB));
        Assert.Equal("CONNECTED", room.Server.GetServerStatus());
        // Nothing of the flood reached the seated players.
        Assert.Empty(ShooterRoom.Drain(a, 300));
        // The move may have been sent several times before B heard it, so late copies are accepted
        // here, but no other text is.
        Assert.All(ShooterRoom.Drain(b, 300), late => Assert.Equal("UPDATE_" + Move, late));
    }

    private static byte[][] Encode(string[] texts) => [.. texts.Select(t => Encoding.UTF8.GetBytes(t))];
}
