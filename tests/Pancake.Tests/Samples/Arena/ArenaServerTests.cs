/*
 * Checks the arena server by sending it raw text messages and comparing the exact answers. Hosted
 * starts the server with the hosting player seated, World.Device gives a socket for each further
 * player, and Join seats it. Answers are read with Drain or Receive, so traffic left over from
 * joining must be drained first or it would be taken for the answer under test. The server's own
 * state is read from connectedClients, which counts the host as well.
 */
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Arena;

/// <summary>The arena server's messages through real sockets on loopback, with two plain sockets
/// seated as players A and B beside the hosting device.</summary>
[Collection(GameCollection.Name)]
public class ArenaServerTests
{
    private const string A = "aaaaaaaaaaaaaaaa1";
    private const string B = "bbbbbbbbbbbbbbbb2";

    /// <summary>The host in game and Ann (A) and Bob (B) seated, Ann's join traffic drained.</summary>
    private static ArenaWorld TwoSeated(out System.Net.Sockets.Socket a, out System.Net.Sockets.Socket b, string bobAt = "1:0:2")
    {
        // Bob joins after Ann, so the server also tells Ann of him; that message is what the drain
        // below removes. Bob's socket is not drained here, so tests that compare his traffic drain
        // it themselves.
        var arena = new ArenaWorld().Hosted();
        a = arena.World.Device();
        b = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.Join(b, "Bob", B, bobAt);
        SampleWorld.Drain(a, 100);
        return arena;
    }

    [Fact]
    public void A_join_answers_the_joiner_and_tells_every_other_player()
    {
        using var arena = new ArenaWorld().Hosted();
        var host = arena.Network.local_player_id;
        var a = arena.World.Device();
        var toA = arena.Join(a, "Ann", A, "1.5:0:-2");

        // The joiner's own answer comes first and repeats the place it asked for. The second
        // message is the spawn of the host, the only other player.
        Assert.Equal("JOIN_SUCCESS:" + A + ":Ann:1.5:0:-2:0:0:0:0", toA[0]);
        Assert.Equal(2, toA.Count);
        Assert.StartsWith("SPAWN_PLAYER:" + host + ":Master:", toA[1]);
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        Assert.Equal("Ann", arena.Network.networkPlayers[A].name);
        Assert.Contains("[INFO] player Ann: logged!", arena.World.Log.Lines);
    }

    /// <summary>
    /// An entry belongs to an id together with its address. The same pair again gets the same
    /// answer and adds nothing, the same id from another socket gets silence, and a new id from the
    /// same socket is a new player.
    /// </summary>
    [Fact]
    public void A_repeated_join_is_answered_again_from_its_own_address_only_and_a_retry_with_a_new_id_makes_a_second_entry()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        var first = arena.Join(a, "Ann", A);

        // The answer was lost: the same join again gets the same answer and the others once more.
        Assert.Equal(first, arena.Join(a, "Ann", A));
        Assert.Equal(2, arena.Server.connectedClients.Count);
        var elsewhere = arena.World.Device();
        Assert.Empty(arena.Join(elsewhere, "Eve", A));

        var retried = arena.Join(a, "Ann", "aaaaaaaaaaaaaaaa9");
        Assert.StartsWith("JOIN_SUCCESS:aaaaaaaaaaaaaaaa9:", retried[0]);
        // Host, Ann and the retried Ann: the first entry is not removed, and both of hers share
        // one address.
        Assert.Equal(3, arena.Server.connectedClients.Count);
        Assert.Equal(arena.Server.connectedClients[A].remoteEP, arena.Server.connectedClients["aaaaaaaaaaaaaaaa9"].remoteEP);
    }

    /// <summary>
    /// Health goes 100, 90 for hit 1, 90 again for its repeat, and 80 for hit 2. Hit 1 arriving
    /// after hit 2 gets no answer, and two hits without a number take off ten each, down to 60.
    /// </summary>
    [Fact]
    public void A_numbered_hit_repeated_counts_once_and_its_relay_is_sent_again_while_an_unnumbered_one_counts_each_time()
    {
        using var arena = TwoSeated(out var a, out var b);

        // Sends one hit from A on B and returns the next message A receives, which is the relay.
        // If none comes the result is null and the comparison fails.
        string Hit(string tail)
        {
            arena.World.Send(a, "PHISICS_DAMAGE:" + A + ":" + B + tail);
            return LanTestBed.Receive(a)!;
        }
        Assert.Equal("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":90", Hit(":1"));
        Assert.Equal("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":90", Hit(":1"));
        Assert.Equal("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":80", Hit(":2"));
        // An older number is late: nothing.
        arena.World.Send(a, "PHISICS_DAMAGE:" + A + ":" + B + ":1");
        Assert.Null(LanTestBed.Receive(a, 200));
        Assert.Equal("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":70", Hit(""));
        Assert.Equal("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":60", Hit(""));
        Assert.Equal(60, arena.Server.connectedClients[B].health);
    }

    /// <summary>
    /// LAN_WHO names the asker and then the player wanted. The spawn goes to the asker alone and
    /// carries Bob's seat at 3:0:4.
    /// </summary>
    [Fact]
    public void A_player_whose_spawn_was_lost_is_sent_again_to_a_seated_asker_only()
    {
        using var arena = TwoSeated(out var a, out var b, bobAt: "3:0:4");

        arena.World.Send(a, "LAN_WHO:" + A + ":" + B);
        Assert.Equal(["SPAWN_PLAYER:" + B + ":Bob:3:0:4:0:0:0:0"], SampleWorld.Drain(a, 200));
        Assert.Empty(SampleWorld.Drain(b, 100));
        // Asked in another's name, or for nobody: no answer.
        arena.World.Send(b, "LAN_WHO:" + A + ":" + B);
        arena.World.Send(a, "LAN_WHO:" + A + ":cccccccccccccccc3");
        Assert.Empty(SampleWorld.Drain(a, 200));
        Assert.Empty(SampleWorld.Drain(b, 100));
    }

    /// <summary>
    /// Five seconds pass in all before the first check, but the move halfway starts the silence
    /// anew, so Ann is still shown. A further 1.5 seconds make four of silence, and she is gone
    /// while the game runs on.
    /// </summary>
    [Fact]
    public void A_silent_player_leaves_the_screen_with_a_note_and_comes_back_when_heard_again()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A, watched: true);
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        arena.World.StepSeconds(2.5f);
        arena.World.Send(a, "MOVE:" + A + ":2:0:2");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers[A].Transform.Position.X == 2f));
        arena.World.StepSeconds(2.5f);
        Assert.True(arena.Network.networkPlayers.ContainsKey(A));

        arena.World.StepSeconds(1.5f);
        Assert.False(arena.Network.networkPlayers.ContainsKey(A));
        Assert.Equal("Ann stopped answering", arena.Network.Note);
        Assert.True(arena.Network.gameIsRunning);

        // A plain move is enough to bring her back; she does not join again.
        arena.World.Send(a, "MOVE:" + A + ":3:0:3");
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
    }

    /// <summary>
    /// Nine hits bring 100 down to 10. The tenth would leave 0, but what players are told is 100,
    /// full health again. The hits carry no number, so each one counts.
    /// </summary>
    [Fact]
    public void The_tenth_hit_is_reported_as_100()
    {
        using var arena = TwoSeated(out var a, out var b);

        var reported = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            arena.World.Send(a, "PHISICS_DAMAGE:" + A + ":" + B);
            reported.Add(LanTestBed.Receive(a)!);
        }

        Assert.Equal([90, 80, 70, 60, 50, 40, 30, 20, 10, 100], reported.Select(r => int.Parse(r.Split(':')[3], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(reported, r => Assert.StartsWith("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":", r));
    }

    /// <summary>
    /// All messages are sent from A's socket. A row with null expects that nobody receives
    /// anything. An accepted attack is passed on with the id alone, without its place and rotation.
    /// </summary>
    [Theory]
    [InlineData("MOVE:{A}:1:2:3", "UPDATE_MOVE:{A}:1:2:3")]
    [InlineData("ROTATE:{A}:0:0.7071068:0:0.7071068", "UPDATE_ROTATE:{A}:0:0.7071068:0:0.7071068")]
    [InlineData("ATTACK:{A}:1:0:1:0:0:0:1", "UPDATE_ATACK:{A}")]
    [InlineData("ANIMATION:{A}:IsWalk", "UPDATE_PLAYER_ANIMATOR:{A}:IsWalk")]
    [InlineData("PHISICS_DAMAGE:{A}:{B}", "UPDATE_PHISICS_DAMAGE:{A}:{B}:90")]
    // The sender check: a message naming B (or a stranger) that comes from A's address.
    [InlineData("MOVE:{B}:1:2:3", null)]
    [InlineData("ROTATE:{B}:0:0:0:1", null)]
    [InlineData("ATTACK:{B}:1:0:1:0:0:0:1", null)]
    [InlineData("ANIMATION:{B}:IsWalk", null)]
    [InlineData("PHISICS_DAMAGE:{B}:{A}", null)]
    [InlineData("disconnect:{B}:false", null)]
    [InlineData("MOVE:nobody:1:2:3", null)]
    [InlineData("PHISICS_DAMAGE:{A}:nobody", null)]
    // Fields that do not read: too few, not numbers, not finite, beyond ±10 000.
    [InlineData("MOVE:{A}:1:2", null)]
    [InlineData("MOVE:{A}:NaN:2:3", null)]
    [InlineData("MOVE:{A}:1:2:1e9", null)]
    [InlineData("ROTATE:{A}:0:0:x:1", null)]
    [InlineData("JOIN", null)]
    [InlineData("UNKNOWN:{A}", null)]
    public void Relays_go_to_every_player_and_only_for_the_sender_itself(string sent, string? relayed)
    {
        using var arena = TwoSeated(out var a, out var b);
        // Bob's own join traffic is still waiting and would otherwise be compared with the relay.
        SampleWorld.Drain(b, 100);

        arena.World.Send(a, sent.Replace("{A}", A, StringComparison.Ordinal).Replace("{B}", B, StringComparison.Ordinal));

        var expected = relayed?.Replace("{A}", A, StringComparison.Ordinal).Replace("{B}", B, StringComparison.Ordinal);
        // The sender gets its own relay too, the same text as everyone else.
        Assert.Equal(expected is null ? [] : [expected], SampleWorld.Drain(a));
        Assert.Equal(expected is null ? [] : [expected], SampleWorld.Drain(b));
        // Host, Ann and Bob remain seated, so a disconnect naming Bob from Ann's address has not
        // removed him.
        Assert.Equal(3, arena.Server.connectedClients.Count);
    }

    /// <summary>
    /// The first goodbye unseats Ann. The three after it name an id that is no longer seated, so
    /// Bob hears one message and Ann none.
    /// </summary>
    [Fact]
    public void A_leaving_player_is_unseated_and_the_others_are_told_once()
    {
        using var arena = TwoSeated(out var a, out var b);
        SampleWorld.Drain(b, 100);
        for (var i = 0; i < 4; i++) arena.World.Send(a, "disconnect:" + A + ":false");

        Assert.Equal(["USER_DISCONNECTED:" + A + ":false"], SampleWorld.Drain(b));
        Assert.Empty(SampleWorld.Drain(a));
        Assert.False(arena.Server.connectedClients.ContainsKey(A));
    }

    /// <summary>
    /// The goodbyes must go out before the socket closes, as nothing can be sent after that. Ann's
    /// join traffic is drained so that only they are compared.
    /// </summary>
    [Fact]
    public void The_host_leaving_tells_the_others_itself_before_its_server_closes()
    {
        using var arena = new ArenaWorld().Hosted();
        var host = arena.Network.local_player_id;
        var a = arena.World.Device();
        arena.Join(a, "Ann", A);
        SampleWorld.Drain(a, 100);

        // What leaving the sample (Esc) and quitting do on the host, without its client's own
        // goodbye, which may reach the server only after the socket closed.
        arena.Server.CloseAfterGoodbye();

        // As often as a leaving player says goodbye, since one datagram may be lost.
        Assert.Equal(Enumerable.Repeat("USER_DISCONNECTED:" + host + ":true", UDPServerModule.UDPServer.GoodbyeRepeats), SampleWorld.Drain(a));
        Assert.False(arena.Server.IsListening);
    }

    /// <summary>
    /// The time grows by the length of each frame, so after one second it is near 1; the range
    /// leaves room for frames run while joining.
    /// </summary>
    [Fact]
    public void Every_frame_adds_to_each_players_time_out_and_a_move_resets_it()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.World.StepSeconds(1f);
        Assert.InRange(arena.Server.connectedClients[A].timeOut, 0.95f, 1.5f);

        arena.World.Send(a, "MOVE:" + A + ":1:0:1");
        // Ann receives her own move back, so waiting for it makes sure that the server has handled
        // the move before the time is read.
        SampleWorld.Drain(a);
        Assert.InRange(arena.Server.connectedClients[A].timeOut, 0f, 0.5f);
    }
}
