using System.Net;
using UDPClientModule;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Shooter;

/// <summary>The shooter's client when datagrams are lost, repeated or late, when the room or the
/// other gunner goes silent, and when the room does not seat it as a gunner; a raw socket plays the room.</summary>
[Collection(GameCollection.Name)]
public class ShooterDeliveryTests
{
    private const string Other = "f0000000000000009";

    /// <summary>Joins through the fake room and shows the other gunner.</summary>
    private static string JoinWithOpponent(ShooterWorld w)
    {
        var id = w.JoinFakeRoom();
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.Opponent() is not null));
        return id;
    }

    /// <summary>The room answers the search; JOIN is pressed; the join the room hears.</summary>
    private static string? PressJoin(ShooterWorld w)
    {
        Assert.NotNull(w.Heard("PING:ping!!!!"));
        w.ToDevice("PONG:pong!!!!");
        Assert.True(w.PumpUntil(() => w.Network.serverFound));
        w.Click("JoinButton");
        return w.Heard("JOIN_GAME:");
    }

    /// <summary>Steps frames for <paramref name="engineSeconds"/> of the engine's time, the room
    /// answering the heartbeat and, when asked, the other gunner's presence.</summary>
    private static List<string> Live(ShooterWorld w, float engineSeconds, bool otherSpeaks)
    {
        var heard = new List<string>();
        for (var frame = 0; frame < engineSeconds * 60f; frame++)
        {
            if (frame % 20 == 0)
            {
                w.ToDevice("PONG:pong!!!!");
                if (otherSpeaks) w.ToDevice("UPDATE_POS_AND_ROT:" + Other + ":2;-2.35;0:0;1;0;0");
            }
            heard.AddRange(w.HeardAll(1));
        }
        return heard;
    }

    [Fact(Timeout = 60000)]
    public async Task A_lost_join_is_sent_again_and_every_answer_applies_once_and_is_acknowledged()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var first = PressJoin(w);
        // The room never got that one: the same join comes again.
        Assert.Equal(first, w.Heard("JOIN_GAME:", 2));
        var id = first!.Split(':')[1];
        for (var i = 0; i < 2; i++) w.ToDevice("JOIN_SUCCESS:" + id + ":Player:0:0");
        Assert.Equal("LAN_ACK:JOIN_SUCCESS:" + id, w.Heard("LAN_ACK:JOIN_SUCCESS:"));
        Assert.True(w.PumpUntil(() => w.Local is not null));
        // Answered: the join stops.
        Assert.DoesNotContain(w.HeardAll(40), m => m.StartsWith("JOIN_GAME:", StringComparison.Ordinal));

        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        Assert.True(w.PumpUntil(() => w.Network.Opponent() is not null));
        Assert.Single(w.Log.Lines, l => l == "creating a new player");

        // Healths: a repeat and a late older count are no new hits.
        foreach (var health in new[] { "90", "90", "80", "90", "80" }) w.ToDevice("UPDATE_PLAYER_DAMAGE:" + Other + ":" + health);
        var acks = new List<string>();
        Assert.True(w.PumpUntil(() =>
        {
            acks.AddRange(w.HeardAll(1).Where(m => m.StartsWith("LAN_ACK:UPDATE_PLAYER_DAMAGE:", StringComparison.Ordinal)));
            return acks.Count == 5;
        }));
        Assert.Equal("80", w.Screens.txtNetworkPlayerHealth!.Text);
        Assert.Equal(2, w.Audio.Played.Count(p => p.ClipName.EndsWith("hit", StringComparison.Ordinal)));

        // The game over twice: one ending, and each copy acknowledged.
        w.ToDevice("GAME_OVER:" + Other);
        w.ToDevice("GAME_OVER:" + Other);
        var ends = new List<string>();
        Assert.True(w.PumpUntil(() =>
        {
            ends.AddRange(w.HeardAll(1).Where(m => m == "LAN_ACK:GAME_OVER:" + Other));
            return ends.Count == 2;
        }));
        Assert.Equal(ShooterNetworkManager.WinAlert, w.Screens.alertDialogText!.Text);
        Assert.Single(w.Log.Lines, l => l.EndsWith("Game over: " + ShooterNetworkManager.WinAlert, StringComparison.Ordinal));
        // A late spawn of the game that ended shows no ghost in the lobby.
        w.ToDevice("SPAWN_PLAYER:" + Other + ":Zed:1:1");
        w.HeardAll(20);
        Assert.Empty(w.Network.networkPlayers);
        Assert.Empty(w.Errors);
    }

    [Fact(Timeout = 60000)]
    public async Task A_silent_other_gunner_goes_and_this_player_is_told_without_a_win()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = JoinWithOpponent(w);
        // While it speaks it stays, however long.
        Live(w, 5f, otherSpeaks: true);
        Assert.NotNull(w.Network.Opponent());

        var heard = Live(w, ShooterNetworkManager.PeerSilentSeconds + 0.5f, otherSpeaks: false);
        Assert.Null(w.Network.Opponent());
        Assert.Null(w.Network.myPlayer);
        Assert.Equal(0, w.Screens.currentMenu);
        Assert.Equal(ShooterNetworkManager.PeerSilentAlert("Zed"), w.Screens.alertDialogText!.Text);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(ShooterNetworkManager.WinAlert, StringComparison.Ordinal));
        // It left the seat, so the room empties for a new game.
        Assert.Contains("disconnect:" + id + ":false", heard);
        Assert.True(w.Network.isGameOver);
    }

    [Fact(Timeout = 60000)]
    public async Task A_silent_room_ends_the_game_within_five_seconds_and_the_lobby_searches_again()
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        JoinWithOpponent(w);
        Live(w, 2f, otherSpeaks: true);
        var frames = 0;
        while (w.Network.myPlayer is not null && frames < 5 * 60)
        {
            w.HeardAll(1);
            frames++;
        }
        Assert.InRange(frames, 2 * 60, 5 * 60 - 1);
        Assert.Equal(ShooterNetworkManager.RoomSilentAlert, w.Screens.alertDialogText!.Text);
        Assert.Equal(0, w.Screens.currentMenu);
        Assert.False(w.Network.serverFound);
        Assert.False(w.Network.isGameOver);
        Assert.NotEqual(Zorvic.Pancake.Net.LanServer.RunningLogLine, w.Screens.txtSearchServerStatus!.Text);
        Assert.NotNull(w.Heard("PING:ping!!!!"));
    }

    [Theory(Timeout = 60000)]
    [InlineData(LanLimits.GameInProgressReason, ShooterNetworkManager.GameInProgressAlert)]
    [InlineData(LanLimits.RoomFullReason, ShooterNetworkManager.RoomFullAlert)]
    public async Task A_member_refused_as_a_gunner_is_told_so_and_sees_no_banner_of_the_others_game(string reason, string alert)
    {
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = PressJoin(w)!.Split(':')[1];
        // A watcher is seated with a spawn point, then told the game is not its own.
        if (reason == LanLimits.GameInProgressReason) w.ToDevice("JOIN_SUCCESS:" + id + ":Player:0:1");
        w.ToDevice("ROOM_FULL:" + reason);
        Assert.Equal("LAN_ACK:ROOM_FULL:" + reason, w.Heard("LAN_ACK:ROOM_FULL:"));
        Assert.True(w.PumpUntil(() => w.Screens.alertgameDialog!.Enabled));
        Assert.Equal(alert, w.Screens.alertDialogText!.Text);
        Assert.Null(w.Network.myPlayer);
        Assert.Equal(0, w.Screens.currentMenu);
        Assert.False(w.Screens.loadingImg!.Enabled);
        Assert.DoesNotContain(w.HeardAll(40), m => m.StartsWith("JOIN_GAME:", StringComparison.Ordinal));

        // The players' game ends, or its host leaves: nothing for this member to win or lose.
        w.Screens.CloseAlertDialog();
        w.ToDevice("GAME_OVER:" + Other);
        w.ToDevice("USER_DISCONNECTED:" + Other + ":true");
        w.HeardAll(20);
        Assert.False(w.Screens.alertgameDialog!.Enabled);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains("Game over: ", StringComparison.Ordinal));
        Assert.False(w.Network.serverFound, "the host left with its room");
    }

    [Fact(Timeout = 60000)]
    public async Task A_device_whose_server_cannot_listen_says_so_and_hosts_when_the_port_is_free_again()
    {
        await Task.Yield();
        // The raw socket holds the port and answers nothing: another device's server a moment earlier.
        using var w = new ShooterWorld(fakeRoom: true);
        w.ExpectErrors();
        Assert.NotNull(w.Heard("PING:ping!!!!"));
        w.Click("JoinButton");
        Assert.False(w.Server.serverRunning);
        Assert.StartsWith("Could not host: ", w.Screens.messageText!.Text);
        Assert.NotNull(w.Server.StartFailure);
        Assert.NotEqual(Zorvic.Pancake.Net.LanServer.RunningLogLine, w.Screens.txtSearchServerStatus!.Text);

        // Nobody answers; once the port is free, JOIN hosts and this device joins its own room.
        w.Room!.Dispose();
        w.StepSeconds(7f);
        Assert.False(w.Screens.loadingImg!.Enabled);
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => w.Local is not null, 10), "the device did not host once the port was free");
        Assert.True(w.Server.IsListening);
    }

    [Fact(Timeout = 60000)]
    public async Task A_device_that_gives_way_to_another_room_while_its_join_waits_joins_that_room_with_the_same_id()
    {
        await Task.Yield();
        using var w = new ShooterWorld();
        // Nobody answered the search: JOIN hosts, and the join goes to this device's own room.
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => w.Network.myId.Length > 0, 10), "the device did not join its own room");
        var id = w.Network.myId;
        Assert.Null(w.Local);

        // The other room's answer comes first: this device is on the higher address, so it gives way.
        var query = (DesktopLanAddressQuery)w.Engine.GetService<ILanAddressQuery>()!;
        var own = query.UserAddress;
        query.UserAddress = "10.213.7.2";
        var rival = new IPEndPoint(IPAddress.Parse("10.213.7.1"), w.ServerPort);
        w.Network.OnPrintPongMsg(new SocketUDPEvent("PONG", "PONG:pong!!!!") { from = rival });
        query.UserAddress = own;
        Assert.False(w.Server.IsListening);

        // The join goes on under its id (the broadcast one may hold a seat there already).
        var room = w.Raw(w.ServerPort, anyAddress: true);
        string? join = null;
        Assert.True(w.PumpUntil(() =>
        {
            while (room.Available > 0)
            {
                if (LanTestBed.Receive(room, 50) is { } text && text.StartsWith("JOIN_GAME:", StringComparison.Ordinal)) join = text;
            }
            return join is not null;
        }), "the join stopped when the device gave way");
        Assert.Equal(id, join!.Split(':')[1]);

        // The closed room's late answer (from this host) seats nobody; the other room's does.
        w.ToDevice("JOIN_SUCCESS:" + id + ":Bot:0:0", room);
        w.Step(10);
        Assert.Null(w.Local);
        w.Network.OnJoinGame(new SocketUDPEvent("JOIN_SUCCESS", "JOIN_SUCCESS:" + id + ":Bot:0:1") { from = rival });
        Assert.NotNull(w.Local);
        Assert.Equal(id, w.Network.local_player_id);
    }
}
