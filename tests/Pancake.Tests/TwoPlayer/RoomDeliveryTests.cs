using System.Net;
using System.Net.Sockets;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The board game's messages when datagrams are lost, repeated or come late: the real
/// client in the board scene against its real room, a plain socket as the other device.</summary>
[Collection(GameCollection.Name)]
public sealed class RoomDeliveryTests
{
    private const string Scene = TwoPlayerFeature.BoardSceneName;
    private const string Other = TwoPlayerWorld.OtherId;

    [Fact(Timeout = 30000)]
    public async Task The_own_move_is_repeated_until_the_other_device_acknowledges_it()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var move = "UPDATE_BOARD:" + w.Net.myId + ":square:1:1";
        Move(w, 1, 1);
        w.StepSeconds(1f);
        Assert.True(w.OtherReceived().Count(m => m == move) >= 3, "repeats while no acknowledgement came");

        w.OtherSend("LAN_ACK:" + TicTacNetworkManager.MoveAckKey(w.Net.myId, 1, 1));
        w.OtherReceived();
        w.StepSeconds(0.1f);
        w.OtherReceived();
        w.StepSeconds(1f);
        Assert.DoesNotContain(move, w.OtherReceived());
    }

    [Fact(Timeout = 30000)]
    public async Task A_repeated_or_late_move_of_the_other_applies_once_and_every_copy_is_acknowledged()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        Move(w, 0, 0);
        w.OtherReceived();

        var theirs = "UPDATE_BOARD:" + Other + ":x:2:1";
        w.OtherSend(theirs);
        w.OtherSend(theirs);
        w.StepUntil(() => w.Net.myTurn, "the other's move");
        Move(w, 1, 1);
        // The same move, late: after this device moved again, it must not take the turn back.
        w.OtherSend(theirs);
        var got = w.OtherReceived();
        w.PumpUntil(() => false, 0.3);
        got.AddRange(w.OtherReceived());

        Assert.False(w.Net.myTurn);
        Assert.Equal(3, Marks(w.Board));
        var acks = got.Count(m => m == "LAN_ACK:" + TicTacNetworkManager.MoveAckKey(Other, 2, 1));
        Assert.True(acks >= 3, "each copy acknowledged, got " + acks);
    }

    [Fact(Timeout = 30000)]
    public async Task The_loser_sees_its_loss_on_the_board_when_the_game_over_is_lost_and_waits_for_the_room_to_empty()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // x takes the top row while O plays the middle row's first two cells and a corner.
        foreach (var (mine, theirs) in new[] { ((1, 0), (0, 0)), ((1, 1), (0, 1)), ((2, 2), (0, 2)) })
        {
            Move(w, mine.Item1, mine.Item2);
            w.OtherSend("UPDATE_BOARD:" + Other + ":x:" + theirs.Item1 + ":" + theirs.Item2);
            if (theirs != (0, 2)) w.StepUntil(() => w.Net.myTurn, "the other's move");
        }
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the loss seen here");

        Assert.Equal("YOU LOSE!!!", w.Canvas.alertDialogText!.Text);
        Assert.True(w.Banners.YouLose!.ActiveSelf);
        Assert.False(w.Banners.YouWin!.ActiveSelf);
        Assert.Equal(0, Marks(w.Board));
        // The room still seats both (no game over reached it): a join now would land in the old game.
        Assert.False(w.Net.CanJoin);
        // A copy of the winning move is still acknowledged, so the winner stops and sends its game over.
        var winning = "LAN_ACK:" + TicTacNetworkManager.MoveAckKey(Other, 0, 2);
        w.OtherReceived();
        w.OtherSend("UPDATE_BOARD:" + Other + ":x:0:2");
        w.OtherReceived(); // the room relayed the copy
        Thread.Sleep(100);
        w.Step(3);
        Assert.Equal(1, w.OtherReceived().Count(m => m == winning));
        w.OtherSend("GAME_OVER:" + Other);
        w.StepUntil(() => w.Net.CanJoin, "the room's game over");
        Assert.False(w.Banners.YouWin!.ActiveSelf);
    }

    [Fact(Timeout = 30000)]
    public async Task The_winners_game_over_waits_for_the_winning_move_to_arrive()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        foreach (var (mine, theirs) in new[] { ((0, 0), (2, 0)), ((0, 1), (2, 1)) })
        {
            Move(w, mine.Item1, mine.Item2);
            w.OtherSend("LAN_ACK:" + TicTacNetworkManager.MoveAckKey(w.Net.myId, mine.Item1, mine.Item2));
            w.OtherSend("UPDATE_BOARD:" + Other + ":x:" + theirs.Item1 + ":" + theirs.Item2);
            w.StepUntil(() => w.Net.myTurn, "the other's move");
        }
        w.OtherReceived();
        Move(w, 0, 2);
        Assert.Equal("YOU WIN!!!", w.Canvas.alertDialogText!.Text);
        w.StepSeconds(1f);
        Assert.DoesNotContain("GAME_OVER:" + w.Net.myId, w.OtherReceived());

        w.OtherSend("LAN_ACK:" + TicTacNetworkManager.MoveAckKey(w.Net.myId, 0, 2));
        w.StepUntil(() => w.Log.Contains("receive game over"), "the game over, once the move arrived");
        Assert.Contains("GAME_OVER:" + w.Net.myId, w.OtherReceived());
        w.StepUntil(() => w.Net.CanJoin, "the echo of the game over");
    }

    private const string Success = "JOIN_SUCCESS:player joined!";
    private const string Start = "START_GAME:starting game for 2 players connected!";

    /// <summary>A room of the test's own on the world's port: it answers pings, and the n-th join
    /// (from 1) with what <paramref name="answers"/> gives for n, and sends the own still-here messages
    /// back. Returns the pump step, the join count and the socket.</summary>
    private static (Action Answer, Func<int> Joins, Socket Room) ScriptedRoom(TwoPlayerWorld w, Func<int, string[]> answers)
    {
        var room = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        room.Bind(new IPEndPoint(IPAddress.Any, w.Port));
        var joins = 0;
        void Answer()
        {
            while (room.Available > 0)
            {
                var buffer = new byte[2048];
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var text = System.Text.Encoding.UTF8.GetString(buffer, 0, room.ReceiveFrom(buffer, ref from));
                if (text.StartsWith("PING:", StringComparison.Ordinal)) room.SendTo("PONG:pong!!!!"u8.ToArray(), from);
                // The seat's still-here message comes back, as the room relays it.
                else if (text.StartsWith("PEER_ALIVE:", StringComparison.Ordinal)) room.SendTo(System.Text.Encoding.UTF8.GetBytes(text), from);
                else if (text.StartsWith("JOIN_GAME:", StringComparison.Ordinal))
                    foreach (var answer in answers(++joins)) room.SendTo(System.Text.Encoding.UTF8.GetBytes(answer), from);
            }
        }
        return (Answer, () => joins, room);
    }

    [Fact(Timeout = 30000)]
    public async Task A_lost_join_answer_is_asked_for_again()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        var (answer, joins, room) = ScriptedRoom(w, n => n >= 2 ? [Success] : []);
        using var _ = room;

        Assert.True(w.PumpUntil(() => { answer(); return w.Net.serverFound; }), "the pong");
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => { answer(); return w.Canvas.currentMenu == 1; }), "the answer to a repeated join");
        Assert.Equal(2, joins());
        Assert.Equal("square", w.Net.GetPlayerType());
    }

    public static TheoryData<string, string[][], string, bool> SeatCases => new()
    {
        // The first seat's JOIN_SUCCESS lost while the second joined: the start comes alone, then the
        // room answers the seat's repeated join as it answers a first seat.
        { "first seat, its JOIN_SUCCESS lost", [[Start], [Success, Start]], "square", true },
        // Reordered: the start overtakes the first seat's JOIN_SUCCESS.
        { "first seat, the start overtakes its JOIN_SUCCESS", [[Start, Success]], "square", true },
        // Twice the JOIN_SUCCESS of the repeated join lost, the third one heard.
        { "first seat, two answers lose their JOIN_SUCCESS", [[Start], [Start], [Success, Start]], "square", true },
        { "second seat: only starts", [[Start]], "x", false },
    };

    [Theory(Timeout = 30000)]
    [MemberData(nameof(SeatCases))]
    public async Task A_start_without_the_first_seats_answer_takes_the_mark_the_room_tells(string name, string[][] answers, string mark, bool myTurn)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        // The last scripted answer repeats for every further join.
        var (answer, _, room) = ScriptedRoom(w, n => answers[Math.Min(n, answers.Length) - 1]);
        using var __ = room;

        Assert.True(w.PumpUntil(() => { answer(); return w.Net.serverFound; }), "the pong");
        w.Click("JoinButton");
        Assert.True(w.PumpUntil(() => { answer(); return w.Net.inGame; }), name + ": the game starts");
        w.PumpUntil(() => { answer(); return false; }, 0.5);

        Assert.Equal(mark, w.Net.GetPlayerType());
        Assert.Equal(myTurn, w.Net.myTurn);
        Assert.Equal(1, w.Canvas.currentMenu);
    }

    [Fact(Timeout = 30000)]
    public async Task A_third_member_is_told_a_game_is_on_and_sees_none_of_its_banners()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        using var second = LanTestBed.OpenSocket();
        w.Host();
        w.OtherSend("JOIN_GAME:" + Other);
        LanTestBed.Send(second, "PING:ping!!!!", w.Port);
        LanTestBed.Send(second, "JOIN_GAME:fedcba98765432100", w.Port);
        var heard = new List<string>();
        while (!heard.Exists(m => m.StartsWith("START_GAME", StringComparison.Ordinal)) && LanTestBed.Receive(second, 5000) is { } text) heard.Add(text);
        Assert.Contains(heard, m => m.StartsWith("START_GAME", StringComparison.Ordinal));

        w.Click("JoinButton");
        w.StepUntil(() => w.Net.lobbyNotice == TicTacNetworkManager.GameOnText, "the refusal");
        w.Step(2);
        Assert.Equal(TicTacNetworkManager.GameOnText, w.Engine.Find("HelpLine")!.GetComponent<Zorvic.Engine.UI.UiText>()!.Text);
        w.OtherSend("UPDATE_BOARD:" + Other + ":square:1:1");
        w.OtherSend("GAME_OVER:" + Other);
        w.OtherReceived();
        // Both relays are here by now; a few frames hand them over, well within a banner's time on screen.
        Thread.Sleep(100);
        w.Step(3);

        Assert.False(w.Net.myTurn);
        Assert.Equal(0, w.Canvas.currentMenu);
        Assert.False(w.Canvas.AlertShown);
        foreach (var banner in new[] { w.Banners.YourTurn!, w.Banners.OpponentTurn!, w.Banners.YouWin!, w.Banners.YouLose! })
            Assert.False(banner.ActiveSelf, banner.Name);
        Assert.Equal(0, Marks(w.Board));
    }

    private static void Move(TwoPlayerWorld w, int i, int j)
    {
        w.Board.current_i = i;
        w.Board.current_j = j;
        w.Board.ProcessMove();
    }

    internal static int Marks(BoardManager board)
    {
        var n = 0;
        foreach (var cell in board.tiles)
            if (cell.GetComponent<Tile>()!.tileType != TileType.NONE) n++;
        return n;
    }
}
