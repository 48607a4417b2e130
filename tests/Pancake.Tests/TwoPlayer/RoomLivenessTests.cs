using System.Net;
using System.Net.Sockets;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>What the two-player screens say when the room or the friend goes away, and when HOST
/// cannot open a room: the real client and room on loopback, a plain socket as the other device.</summary>
[Collection(GameCollection.Name)]
public sealed class RoomLivenessTests
{
    [Theory(Timeout = 30000)]
    [InlineData(TwoPlayerFeature.BoardSceneName)]
    [InlineData(TwoPlayerFeature.PancakeSceneName)]
    public async Task A_room_that_stops_answering_ends_the_game_within_five_seconds_and_is_found_again_when_it_restarts(string scene)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(scene);
        w.StartGameAsFirst();
        w.Server.CloseServer();
        var closedAt = w.Engine.Time.RealTime;

        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game", realSeconds: 10);
        Assert.InRange(w.Engine.Time.RealTime - closedAt, 0f, 5f);
        Assert.Equal(TicTacNetworkManager.RoomSilentText, w.Canvas.alertDialogText!.Text);
        Assert.False(w.Net.inGame);
        w.Step(2);
        Assert.Equal(TicTacNetworkManager.SearchingText, w.Canvas.txtSearchServerStatus!.Text);
        Assert.Equal(TicTacNetworkManager.RoomSilentText, Help(w));
        Assert.True(w.Engine.Find("HostButton")!.GetComponent<UiButton>()!.Interactable);

        // The same port again: the search finds it, and a new game starts.
        w.Host();
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS from the new room");
        w.OtherSend("JOIN_GAME:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Net.myTurn, "START_GAME in the new room");
    }

    [Fact(Timeout = 30000)]
    public async Task A_room_restarted_at_once_forgets_the_game_and_the_screen_says_so()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        w.StartGameAsFirst();
        w.Server.CloseServer();
        w.Server.StartDedicated();
        var restartedAt = w.Engine.Time.RealTime;

        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the forgotten game", realSeconds: 10);
        Assert.InRange(w.Engine.Time.RealTime - restartedAt, 0f, 5f);
        Assert.Equal(TicTacNetworkManager.SeatLostText, w.Canvas.alertDialogText!.Text);
        Assert.True(w.Net.serverFound);
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS from the restarted room");
    }

    [Fact(Timeout = 30000)]
    public async Task A_friend_that_goes_silent_ends_the_game_and_the_room_is_told()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        w.StartGameAsFirst();
        var lastHeard = w.Engine.Time.RealTime;
        w.OtherSend("PEER_ALIVE:" + TwoPlayerWorld.OtherId);

        // Only this device keeps the room alive (its heartbeat); the friend says nothing more.
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game", realSeconds: 10);
        Assert.InRange(w.Engine.Time.RealTime - lastHeard, 3f, 5f);
        Assert.Equal(TicTacNetworkManager.FriendSilentText, w.Canvas.alertDialogText!.Text);
        Assert.False(w.Banners.YouWin!.ActiveSelf);
        Assert.Contains("USER_DISCONNECTED:" + w.Net.myId + ":false", w.OtherReceived());
        Assert.True(w.Net.CanJoin);
    }

    [Fact(Timeout = 30000)]
    public async Task HOST_on_a_taken_port_says_why_stays_pressable_joins_the_room_that_answers_and_leaves_it_open()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        w.ExpectErrors(); // the failed bind is logged as an error
        // Another device's room, which opened a moment earlier on the same port; it answers from the next frame on.
        using var room = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        room.Bind(new IPEndPoint(IPAddress.Any, w.Port));
        w.Step(2);
        while (room.Available > 0) room.Receive(new byte[2048]); // the search so far, unanswered

        w.Click("HostButton");
        w.Step(2);
        Assert.False(w.Server.IsListening);
        Assert.StartsWith("Could not open a room: ", Help(w), StringComparison.Ordinal);
        Assert.NotEqual(TicTacNetworkManager.ServerRunningText, w.Canvas.txtSearchServerStatus!.Text);
        Assert.True(w.Engine.Find("HostButton")!.GetComponent<UiButton>()!.Interactable);

        string? joined = null;
        string? goodbye = null;
        bool Answer()
        {
            while (room.Available > 0)
            {
                var buffer = new byte[2048];
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var text = System.Text.Encoding.UTF8.GetString(buffer, 0, room.ReceiveFrom(buffer, ref from));
                if (text.StartsWith("PING:", StringComparison.Ordinal)) room.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                if (text.StartsWith("JOIN_GAME:", StringComparison.Ordinal) && joined is null)
                {
                    joined = text;
                    room.SendTo("JOIN_SUCCESS:player joined!"u8.ToArray(), from);
                }
                if (text.StartsWith("disconnect:", StringComparison.Ordinal)) goodbye = text;
            }
            return joined is not null;
        }
        Assert.True(w.PumpUntil(Answer), "a join of the room that answers");
        Assert.Equal("JOIN_GAME:" + w.Net.myId, joined);
        Assert.True(w.PumpUntil(() => Answer() && w.Canvas.currentMenu == 1), "seated in the other room");

        // Leaving says this device hosted nothing, so the other's room stays open.
        w.Net.LeaveGame();
        Assert.True(w.PumpUntil(() => { Answer(); return goodbye is not null; }), "the goodbye");
        Assert.Equal("disconnect:" + w.Net.myId + ":false", goodbye);
    }

    [Theory(Timeout = 30000)]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Of_two_rooms_opened_at_once_the_one_on_the_lower_address_stays(bool inGame)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        if (inGame) w.StartGameAsFirst();
        else w.Host();
        // This device is 127.0.0.2; answers from this host itself never count, so the rivals' are made here.
        UDPClientModule.SocketUDPEvent PongFrom(string address) =>
            new("PONG", "PONG:pong!!!!") { from = new IPEndPoint(IPAddress.Parse(address), w.Port) };

        w.Net.OnPrintPongMsg(PongFrom("192.168.7.1"));
        Assert.True(w.Server.IsListening); // that one gives way to this one
        w.Net.OnPrintPongMsg(PongFrom("10.213.7.1"));
        Assert.False(w.Server.IsListening);
        w.Step(2);
        Assert.Equal(0, w.Canvas.currentMenu);
        Assert.False(w.Net.inGame);
        Assert.False(w.Engine.Find("HostButton")!.GetComponent<UiButton>()!.Interactable);
        if (!inGame)
        {
            Assert.Equal(TicTacNetworkManager.RivalRoomText, Help(w));
            Assert.False(w.Net.joinPending);
            return;
        }
        // The friend was told through the closing room, and this device asks the room that stays for a seat.
        Assert.Equal(TicTacNetworkManager.RivalRoomText, w.Canvas.alertDialogText!.Text);
        Assert.True(w.Net.joinPending);
        var told = new List<string>();
        while (LanTestBed.Receive(w.Other, 500) is { } text) told.Add(text);
        Assert.Contains("USER_DISCONNECTED:" + w.Net.myId + ":false", told);
    }

    private static string Help(TwoPlayerWorld w) => w.Engine.Find("HelpLine")!.GetComponent<UiText>()!.Text;
}
