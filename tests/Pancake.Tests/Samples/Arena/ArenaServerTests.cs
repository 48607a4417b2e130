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

    [Fact]
    public void A_join_answers_the_joiner_and_tells_every_other_player()
    {
        using var arena = new ArenaWorld().Hosted();
        var host = arena.Network.local_player_id;
        var a = arena.World.Device();
        var toA = arena.Join(a, "Ann", A, "1.5:0:-2");

        Assert.Equal("JOIN_SUCCESS:" + A + ":Ann:1.5:0:-2:0:0:0:0", toA[0]);
        Assert.Equal(2, toA.Count);
        Assert.StartsWith("SPAWN_PLAYER:" + host + ":Master:", toA[1]);
        Assert.True(arena.World.PumpUntil(() => arena.Network.networkPlayers.ContainsKey(A)));
        Assert.Equal("Ann", arena.Network.networkPlayers[A].name);
        Assert.Contains("[INFO] player Ann: logged!", arena.World.Log.Lines);
    }

    [Fact]
    public void A_known_id_gets_no_answer_and_a_retried_join_makes_a_second_entry()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A);

        Assert.Empty(arena.Join(a, "Ann", A));
        var retried = arena.Join(a, "Ann", "aaaaaaaaaaaaaaaa9");
        Assert.StartsWith("JOIN_SUCCESS:aaaaaaaaaaaaaaaa9:", retried[0]);
        Assert.Equal(3, arena.Server.connectedClients.Count);
        Assert.Equal(arena.Server.connectedClients[A].remoteEP, arena.Server.connectedClients["aaaaaaaaaaaaaaaa9"].remoteEP);
    }

    [Fact]
    public void The_tenth_hit_is_reported_as_100()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        var b = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.Join(b, "Bob", B);
        SampleWorld.Drain(a, 100);

        var reported = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            arena.World.Send(a, "PHISICS_DAMAGE:" + A + ":" + B);
            reported.Add(LanTestBed.Receive(a)!);
        }

        Assert.Equal([90, 80, 70, 60, 50, 40, 30, 20, 10, 100], reported.Select(r => int.Parse(r.Split(':')[3], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(reported, r => Assert.StartsWith("UPDATE_PHISICS_DAMAGE:" + A + ":" + B + ":", r));
    }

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
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        var b = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.Join(b, "Bob", B);
        SampleWorld.Drain(a, 100);
        SampleWorld.Drain(b, 100);

        arena.World.Send(a, sent.Replace("{A}", A, StringComparison.Ordinal).Replace("{B}", B, StringComparison.Ordinal));

        var expected = relayed?.Replace("{A}", A, StringComparison.Ordinal).Replace("{B}", B, StringComparison.Ordinal);
        Assert.Equal(expected is null ? [] : [expected], SampleWorld.Drain(a));
        Assert.Equal(expected is null ? [] : [expected], SampleWorld.Drain(b));
        Assert.Equal(3, arena.Server.connectedClients.Count);
    }

    [Fact]
    public void A_leaving_player_is_unseated_and_the_others_are_told_once()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        var b = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.Join(b, "Bob", B);
        SampleWorld.Drain(a, 100);
        SampleWorld.Drain(b, 100);
        for (var i = 0; i < 4; i++) arena.World.Send(a, "disconnect:" + A + ":false");

        Assert.Equal(["USER_DISCONNECTED:" + A + ":false"], SampleWorld.Drain(b));
        Assert.Empty(SampleWorld.Drain(a));
        Assert.False(arena.Server.connectedClients.ContainsKey(A));
    }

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

        Assert.Equal(["USER_DISCONNECTED:" + host + ":true"], SampleWorld.Drain(a));
        Assert.False(arena.Server.IsListening);
    }

    [Fact]
    public void Every_frame_adds_to_each_players_time_out_and_a_move_resets_it()
    {
        using var arena = new ArenaWorld().Hosted();
        var a = arena.World.Device();
        arena.Join(a, "Ann", A);
        arena.World.StepSeconds(1f);
        Assert.InRange(arena.Server.connectedClients[A].timeOut, 0.95f, 1.5f);

        arena.World.Send(a, "MOVE:" + A + ":1:0:1");
        SampleWorld.Drain(a);
        Assert.InRange(arena.Server.connectedClients[A].timeOut, 0f, 0.5f);
    }
}
