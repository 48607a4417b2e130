/*
 * Checks the shooter's UDP room server from the outside: each player is a raw socket, and the
 * assertions compare the exact text that socket receives with the seats and records the server
 * then holds. A test opens a ShooterRoom, seats players with JOIN_GAME messages, either written
 * out or sent through Join, and then sends the message under test. Join answers are drained before
 * that message, because anything still queued would turn up in the next comparison. Message fields
 * are separated by colons, and the numbers inside a position or rotation by semicolons.
 */
using System.Net.Sockets;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>
/// Shares the collection that forbids parallel runs, because the server and the engine around it
/// live in static instance slots that a second test would overwrite.
/// </summary>
[Collection(GameCollection.Name)]
public class ShooterServerTests
{
    /// <summary>
    /// The ids contain no colon, so each one stays a single field when a message is split.
    /// </summary>
    private const string A = "a0000000000000001";
    private const string B = "b0000000000000002";
    private const string C = "c0000000000000003";

    /// <summary>
    /// The last field of JOIN_SUCCESS and SPAWN_PLAYER is the spawn point, added after the id, name
    /// and avatar the device sent. Ann gets 0 and Bob 1.
    /// </summary>
    [Fact(Timeout = 30000)]
    public async Task Joins_get_spawn_points_0_then_1_and_only_the_first_two_hear_of_each_other()
    {
        // The rest of the body blocks on sockets. Yielding first returns a task to xUnit, which it
        // needs in order to apply the Timeout while the body is still running.
        await Task.Yield();
        using var room = new ShooterRoom();
        // Each device found the room by a ping first, as the clients do.
        var first = room.Device();
        LanTestBed.PingFirst(first, room.Port);
        room.Send(first, "JOIN_GAME:" + A + ":Ann:2");
        Assert.Equal(["JOIN_SUCCESS:" + A + ":Ann:2:0"], ShooterRoom.Drain(first));

        var second = room.Device();
        LanTestBed.PingFirst(second, room.Port);
        room.Send(second, "JOIN_GAME:" + B + ":Bob:4");
        // A newcomer hears its own success first and then one SPAWN_PLAYER for the player already
        // there, while that player hears the mirror message about the newcomer.
        Assert.Equal(["JOIN_SUCCESS:" + B + ":Bob:4:1", "SPAWN_PLAYER:" + A + ":Ann:2:0"], ShooterRoom.Drain(second));
        Assert.Equal(["SPAWN_PLAYER:" + B + ":Bob:4:1"], ShooterRoom.Drain(first));

        var third = room.Device();
        LanTestBed.PingFirst(third, room.Port);
        room.Send(third, "JOIN_GAME:" + C + ":Cy:1");
        // The third device also gets spawn point 1, but ROOM_FULL takes the place of SPAWN_PLAYER
        // and the first two hear nothing. It still counts as a player, so the total becomes 3.
        Assert.Equal(["JOIN_SUCCESS:" + C + ":Cy:1:1", "ROOM_FULL:game in progress"], ShooterRoom.Drain(third));
        Assert.Empty(ShooterRoom.Drain(first, 100));
        Assert.Empty(ShooterRoom.Drain(second, 100));
        Assert.Equal(3, room.Server.onlinePlayers);

        // A known id is not seated twice. Repeated from its own address (its answer was lost) it
        // gets the same answers again; from another address, nothing.
        room.Send(second, "JOIN_GAME:" + B + ":Bob:4");
        Assert.Equal(["JOIN_SUCCESS:" + B + ":Bob:4:1", "SPAWN_PLAYER:" + A + ":Ann:2:0"], ShooterRoom.Drain(second));
        room.Send(third, "JOIN_GAME:" + C + ":Cy:1");
        Assert.Equal(["JOIN_SUCCESS:" + C + ":Cy:1:1", "ROOM_FULL:game in progress"], ShooterRoom.Drain(third));
        room.Send(first, "JOIN_GAME:" + B + ":Bob:4");
        Assert.Empty(ShooterRoom.Drain(first));
        Assert.Empty(ShooterRoom.Drain(second, 100));
        // Three repeated joins later the count is still 3, so answering a repeat does not add a
        // seat.
        Assert.Equal(3, room.Server.SeatCount);
        Assert.Contains("[INFO] player " + A + ": logged!", room.Bed.Log.Lines);
        Assert.Contains("[INFO] Total players: 3", room.Bed.Log.Lines);
    }

    /// <summary>
    /// A valid join has exactly an id, a name and an avatar after the verb. Other tests here join
    /// with avatars 0 and 4, so refusing -1 and 5 marks both ends of the range.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("JOIN_GAME:" + C + ":Cy", "too few fields")]
    [InlineData("JOIN_GAME:" + C + ":Cy:1:extra", "an extra field")]
    [InlineData("JOIN_GAME:" + C + ":Cy:5", "an avatar no device has")]
    [InlineData("JOIN_GAME:" + C + ":Cy:-1", "a negative avatar")]
    [InlineData("JOIN_GAME:" + C + ":Cy:one", "a non-numeric avatar")]
    [InlineData("JOIN_GAME::Cy:1", "an empty id")]
    public async Task A_malformed_join_seats_nobody_and_is_not_answered(string join, string what)
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var device = room.Device();
        room.Send(device, join);
        Assert.True(ShooterRoom.Drain(device).Count == 0, what + " was answered");
        Assert.Equal(0, room.Server.SeatCount);
    }

    /// <summary>
    /// The bell character is dropped before the name is cut to 16 characters: "Bo;b the very lo" is
    /// 16 long, and cutting first would have left 15. The semicolon is kept, since only a colon
    /// separates fields.
    /// </summary>
    [Fact(Timeout = 30000)]
    public async Task A_name_is_cleaned_before_the_others_see_it()
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var first = room.Join(A);
        var second = room.Device();
        room.Send(second, "JOIN_GAME:" + B + ":\u0007Bo;b the very long name:0");
        Assert.Equal("JOIN_SUCCESS:" + B + ":Bo;b the very lo:0:1", LanTestBed.Receive(second));
        Assert.Equal("SPAWN_PLAYER:" + B + ":Bo;b the very lo:0:1", LanTestBed.Receive(first));
    }

    [Fact(Timeout = 30000)]
    public async Task Ten_hits_are_nine_health_updates_to_everyone_then_game_over_and_an_empty_room()
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var first = room.Join(A);
        var second = room.Join(B);
        ShooterRoom.Drain(first);
        ShooterRoom.Drain(second);

        // DAMAGE names the player who was hit, not the sender: the second player shoots A.
        for (var hit = 0; hit < 10; hit++)
        {
            room.Send(second, "DAMAGE:" + A);
            Thread.Sleep(160); // the gun's rate
        }

        // Hit 1 gives 90 and hit 9 gives 10. The tenth would reach 0 and is announced as
        // GAME_OVER, with no health update of its own.
        string[] expected = [.. Enumerable.Range(1, 9).Select(i => "UPDATE_PLAYER_DAMAGE:" + A + ":" + (100 - 10 * i)), "GAME_OVER:" + A];
        Assert.Equal(expected, ShooterRoom.Drain(first));
        Assert.Equal(expected, ShooterRoom.Drain(second));
        Assert.Equal(0, room.Server.SeatCount);

        // The emptied room seats the next game afresh, at full health.
        room.Join(B);
        Assert.True(room.Server.TryGetRecord(B, out var health, out _, out _));
        Assert.Equal(100, health);
    }

    /// <summary>
    /// Each row changes one thing about a message that would otherwise be relayed: the sending
    /// socket, the id, the number of fields or a value. JUMP, ANIMATION, POS_AND_ROT and disconnect
    /// must name the sender itself, whereas DAMAGE names a seated target and only its sender's
    /// address has to belong to a player.
    /// </summary>
    public static TheoryData<string, string, bool> SenderChecks => new()
    {
        // message, sent from ("A" = A's own socket, "X" = an unseated one), whether B hears anything
        { "POS_AND_ROT:" + A + ":1.5;-2;0:0;0;0;1", "A", true },
        { "POS_AND_ROT:" + A + ":1.5;-2;0:0;0;0;1", "X", false },
        { "POS_AND_ROT:" + A + ":NaN;0;0:0;0;0;1", "A", false },
        { "POS_AND_ROT:" + A + ":1;Infinity;0:0;0;0;1", "A", false },
        { "POS_AND_ROT:" + A + ":10001;0;0:0;0;0;1", "A", false },
        { "POS_AND_ROT:" + A + ":0;0;0:0;0;-20000;1", "A", false },
        { "POS_AND_ROT:" + A + ":1;2:0;0;0;1", "A", false },
        { "POS_AND_ROT:" + A + ":1;2;3", "A", false },
        { "JUMP:" + A, "A", true },
        { "JUMP:" + A, "X", false },
        { "JUMP:" + C, "A", false },
        { "ANIMATION:" + A + ":OnRun", "A", true },
        { "ANIMATION:" + A + ":OnRun", "X", false },
        { "ANIMATION:" + A, "A", false },
        { "DAMAGE:" + B, "A", true },
        { "DAMAGE:" + B, "X", false },
        { "DAMAGE:" + C, "A", false },
        { "DAMAGE", "A", false },
        { "disconnect:" + A + ":false", "A", true },
        { "disconnect:" + A + ":false", "X", false },
        { "disconnect:" + B + ":false", "A", false },
        { "disconnect:" + A + ":maybe", "A", false },
    };

    [Theory(Timeout = 30000)]
    [MemberData(nameof(SenderChecks))]
    public async Task Only_a_seated_players_own_address_is_heard(string message, string from, bool heard)
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var a = room.Join(A);
        var b = room.Join(B);
        ShooterRoom.Drain(a);
        ShooterRoom.Drain(b);
        // "X" becomes a new socket that never joined, so its address matches no seat even when the
        // message carries A's id.
        var sender = from == "A" ? a : room.Device();

        room.Send(sender, message);

        var atB = ShooterRoom.Drain(b);
        Assert.True(heard == (atB.Count > 0), message + " from " + from + ": B got [" + string.Join(" | ", atB) + "]");
        // B's record must survive every message except a disconnect, because an accepted one
        // empties the whole room and takes the record with it.
        Assert.True(room.Server.TryGetRecord(B, out var health, out _, out _) || message.StartsWith("disconnect", StringComparison.Ordinal));
        // Silence at B is not enough: an ignored message must also leave both seats and B's health
        // as they were.
        if (!heard)
        {
            Assert.Equal(2, room.Server.SeatCount);
            Assert.Equal(100, health);
        }
    }

    [Fact(Timeout = 30000)]
    public async Task Relays_go_to_the_others_only_and_disconnect_tells_everyone_then_empties_the_room()
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var a = room.Join(A);
        var b = room.Join(B);
        ShooterRoom.Drain(a);
        ShooterRoom.Drain(b);

        // The same pose with a sixth colon-separated part is dropped whole, which is why the list
        // below holds one position update and not two.
        room.Send(a, "POS_AND_ROT:" + A + ":1.5;-2;0:0;1;0;0:junk");
        room.Send(a, "POS_AND_ROT:" + A + ":1.5;-2;0:0;1;0;0");
        room.Send(a, "ANIMATION:" + A + ":OnShoot");
        room.Send(a, "JUMP:" + A);
        Assert.Equal(["UPDATE_POS_AND_ROT:" + A + ":1.5;-2;0:0;1;0;0", "UPDATE_PLAYER_ANIMATOR:" + A + ":OnShoot", "UPDATE_JUMP:" + A],
            ShooterRoom.Drain(b));
        Assert.Empty(ShooterRoom.Drain(a, 100));
        // The server also keeps the last animation in the sender's record besides relaying it.
        Assert.Equal("OnShoot", room.Server.connectedClients[A].animation);

        room.Send(b, "disconnect:" + B + ":true");
        Assert.Equal(["USER_DISCONNECTED:" + B + ":true"], ShooterRoom.Drain(a));
        Assert.Equal(["USER_DISCONNECTED:" + B + ":true"], ShooterRoom.Drain(b));
        // One log line for each of the two players told, the one who left included.
        Assert.Equal(2, room.Bed.Log.Lines.Count(l => l == "send disconnect"));
        Assert.Equal(0, room.Server.SeatCount);
    }

    [Fact(Timeout = 30000)]
    public async Task A_device_that_acknowledges_gets_each_health_and_goodbye_again_until_it_does_and_within_bounds()
    {
        await Task.Yield();
        using var room = new ShooterRoom();
        var a = room.Join(A);
        var b = room.Join(B);
        ShooterRoom.Drain(a);
        ShooterRoom.Drain(b);
        // B speaks the acknowledgement; A never does, so A hears every message once, as before.
        room.Send(b, "LAN_ACK:JOIN_SUCCESS:" + B);
        room.Send(b, "LAN_ACK:SPAWN_PLAYER:" + A);
        Thread.Sleep(160);
        ShooterRoom.Drain(b, 100); // a repeat that crossed the acknowledgements
        room.Send(a, "DAMAGE:" + B);

        var atB = ReceiveFor(b, 1000);
        // A single hit produces several identical copies within the second. The range leaves room
        // for timing, and its lower end proves that repeating happens at all.
        Assert.InRange(atB.Count, 3, 5);
        Assert.All(atB, m => Assert.Equal("UPDATE_PLAYER_DAMAGE:" + B + ":90", m));
        room.Send(b, "LAN_ACK:UPDATE_PLAYER_DAMAGE:" + B + ":90");
        Thread.Sleep(100);
        // Takes out a copy that was sent before the acknowledgement arrived, so the next check
        // sees only what is sent after it.
        ShooterRoom.Drain(b, 50);
        Assert.Empty(ShooterRoom.Drain(b, 700));
        // A's single copy has been waiting in its socket since the hit. A second one would show
        // that devices which never acknowledge get repeats too.
        Assert.Equal(["UPDATE_PLAYER_DAMAGE:" + B + ":90"], ShooterRoom.Drain(a, 50));

        // Never acknowledged: repeated for at most twelve sends, then given up.
        room.Send(a, "disconnect:" + A + ":false");
        var goodbyes = ShooterRoom.Drain(b, 1200);
        Assert.InRange(goodbyes.Count, 8, LanServerRepeats.MaxSends);
        Assert.All(goodbyes, m => Assert.Equal("USER_DISCONNECTED:" + A + ":false", m));
        Assert.Equal(["USER_DISCONNECTED:" + A + ":false"], ShooterRoom.Drain(a, 50));
        // Giving up also removes the message from the pending list, so nothing is left queued for
        // a room that is now empty.
        Assert.Equal(0, room.Server.Repeats.Pending);
    }

    /// <summary>
    /// Listens for the whole period in short polls. A null means that nothing came in that poll,
    /// and the loop goes on, so gaps between repeats do not end the collection early. Returns an
    /// empty list if nothing arrives.
    /// </summary>
    private static List<string> ReceiveFor(Socket socket, int milliseconds)
    {
        var got = new List<string>();
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            if (LanTestBed.Receive(socket, 20) is { } text) got.Add(text);
        }
        return got;
    }

    [Fact(Timeout = 30000)]
    public async Task Hosting_twice_starts_once_and_hosting_without_a_network_does_nothing()
    {
        await Task.Yield();
        // The block closes the first room before the second half builds another bed and server.
        using (var room = new ShooterRoom())
        {
            var listener = room.Server.tListenner;
            room.Server.CreateServer();
            Assert.Same(listener, room.Server.tListenner);
        }

        // Empties the static slots, so the second server does not meet an instance left by the
        // first.
        Zorvic.Engine.InstanceSlots.ClearAll();
        using var lonely = new LanTestBed(userAddress: null);
        var server = lonely.Engine.Create<UDPServerModule.ShooterServer>("ShooterServer", s => s.serverPort = LanTestBed.FreePort());
        lonely.Engine.Step(0.016f);
        // With no LAN address CreateServer returns without opening a listener, and both the flag
        // and the field stay at their starting values.
        server.CreateServer();
        Assert.False(server.serverRunning);
        Assert.Null(server.tListenner);
    }
}
