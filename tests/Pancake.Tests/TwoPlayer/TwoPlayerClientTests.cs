/*
 * Plays the board scene's client against its own room server on loopback, while a plain socket in
 * TwoPlayerWorld acts as the second device. Tests host, join and press keys through the scene,
 * step the engine until a named condition holds, and then compare the screen, the board and what
 * the other socket received. Messages travel through real sockets, so a result is waited for with
 * StepUntil or PumpUntil, and absence is shown by letting some time pass first. The order of
 * joining decides the roles: the first to join is player O with squares and has the opening turn,
 * the second is player X. Menu 0 is the lobby and menu 1 the game.
 */
using System.Net;
using System.Net.Sockets;
using TicTacToeServerModule;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The real two-player client in the board scene against its real room server, with a
/// plain socket as the other device.</summary>
[Collection(GameCollection.Name)]
public sealed class TwoPlayerClientTests
{
    private const string Scene = TwoPlayerFeature.BoardSceneName;

    [Fact(Timeout = 30000)]
    public async Task Join_before_any_pong_sends_nothing()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        // Listening where a server would: it hears the pings but answers none.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Must be set before the bind, so that this socket can share the port with any other that
        // allows reuse.
        listener.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Bind(new IPEndPoint(IPAddress.Any, w.Port));
        // Waiting for a ping proves the listener really hears the client, so the later lack of a
        // join means something.
        w.StepUntil(() => listener.Available > 0, "a ping");

        w.Click("JoinButton");
        w.Step(3);

        // Reads until 300 ms pass without a datagram; a JOIN_GAME sent by the click would be in
        // this list and fail the comparison with the ping text.
        var heard = new List<string>();
        while (LanTestBed.Receive(listener, 300) is { } text) heard.Add(text);
        Assert.NotEmpty(heard);
        Assert.All(heard, text => Assert.Equal("PING:ping!!!!", text));
        Assert.Equal(TicTacNetworkManager.SearchingText, w.Canvas.txtSearchServerStatus!.Text);
        Assert.Equal(0, w.Canvas.currentMenu);
    }

    [Fact(Timeout = 30000)]
    public async Task The_first_joiner_is_player_O_and_starts_the_game_with_the_turn()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.Host();
        Assert.Equal(TicTacNetworkManager.ServerRunningText, w.Canvas.txtSearchServerStatus!.Text);
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS");

        Assert.Equal("You are player O", w.Canvas.txtHeader!.Text);
        Assert.Equal("connected! \n Waiting for another player", w.Canvas.txtFooter!.Text);
        Assert.Equal("square", w.Net.GetPlayerType());
        // Being seated first does not give the turn yet; that comes only with START_GAME, once the
        // other device has joined.
        Assert.False(w.Net.myTurn);

        w.OtherSend("JOIN_GAME:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Net.myTurn, "START_GAME");
        Assert.Equal("You are player O", w.Canvas.txtHeader.Text);
        Assert.True(w.Banners.YourTurn!.ActiveSelf);
        Assert.False(w.Banners.OpponentTurn!.ActiveSelf);
        // The start also sends this device's throw values to both.
        Assert.Contains(w.OtherReceived(), m => m.StartsWith("PANCAKE_LOCATION:", StringComparison.Ordinal) || m.StartsWith("START_GAME:", StringComparison.Ordinal));
    }

    [Fact(Timeout = 30000)]
    public async Task The_second_joiner_is_player_X_and_waits()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.Host();
        w.OtherSend("JOIN_GAME:" + TwoPlayerWorld.OtherId);
        // The other device has to be seated first, and this answer without a START_GAME confirms
        // it. The click that follows then takes the second seat and starts the game at once, so
        // this client skips the waiting stage.
        Assert.Equal(["JOIN_SUCCESS:player joined!"], w.OtherReceived());
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "START_GAME");

        Assert.Equal("You are player X", w.Canvas.txtHeader!.Text);
        Assert.Equal("x", w.Net.GetPlayerType());
        Assert.False(w.Net.myTurn);
        Assert.True(w.Banners.OpponentTurn!.ActiveSelf);
        Assert.False(w.Banners.YourTurn!.ActiveSelf);
        // Tiles are laid out row by row, three to a row, so row 1, column 2 is index 1 * 3 + 2 =
        // 5.
        Assert.Same(w.Board.tiles[5], w.Board.board[1, 2]);
    }

    [Fact(Timeout = 30000)]
    public async Task HOST_works_until_a_room_answers_and_then_the_keys_move_on_to_JOIN()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        var host = w.Engine.Find("HostButton")!.GetComponent<Zorvic.Engine.UI.UiButton>()!;
        var join = w.Engine.Find("JoinButton")!.GetComponent<Zorvic.Engine.UI.UiButton>()!;
        w.Step(2);
        Assert.True(host.Interactable);
        // JOIN stays disabled until a room has answered a ping, which leaves HOST as the button
        // that Enter presses.
        Assert.False(join.Interactable);
        Assert.Same(host, w.Engine.Ui.KeyboardFocused);

        w.Press(Key.Enter);
        w.StepUntil(() => w.Net.serverFound, "the own server's pong");
        w.Step(2);

        Assert.False(host.Interactable);
        Assert.True(join.Interactable);
        // The focus has to move by itself when HOST is disabled; otherwise the next Enter would
        // press nothing and a keyboard player would be stuck.
        Assert.Same(join, w.Engine.Ui.KeyboardFocused);
        w.Press(Key.Enter);
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS");
    }

    [Fact(Timeout = 30000)]
    public async Task The_player_id_is_kept_across_games_and_lobby_visits()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var id = w.Net.myId;
        // The id is 17 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{17}$", id);

        // The other device reports the end under its own id, so this client is the loser and
        // returns to the lobby. The room empties itself on the same message, which is why the
        // second join is answered as a first one.
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the loser's reset");
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "a second JOIN_SUCCESS");

        Assert.Equal(id, w.Net.myId);
    }

    [Fact(Timeout = 30000)]
    public async Task An_echo_of_the_own_move_changes_nothing_and_a_move_of_the_other_takes_the_turn()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // Sets the chosen cell directly in place of a press, then plays it; the move hands over
        // the turn at once, without waiting for the room.
        w.Board.current_i = 0;
        w.Board.current_j = 0;
        w.Board.ProcessMove();
        Assert.False(w.Net.myTurn);
        Assert.Contains("UPDATE_BOARD:" + w.Net.myId + ":square:0:0", w.OtherReceived());
        // The room relays a move to its sender too. These steps give the echo time to arrive, and
        // it must neither return the turn nor add a second mark.
        w.Step(5);
        Assert.False(w.Net.myTurn);
        Assert.Equal(1, Marks(w.Board));

        // The other's move is what gives the turn back, and it lands on the named cell: row 2,
        // column 1.
        w.OtherSend("UPDATE_BOARD:" + TwoPlayerWorld.OtherId + ":x:2:1");
        w.StepUntil(() => w.Net.myTurn, "the other move");
        Assert.Equal(TileType.X, w.Board.board[2, 1]!.GetComponent<Tile>()!.tileType);
        Assert.Equal(2, Marks(w.Board));
    }

    /// <summary>
    /// Rows and columns run from 0 to 2. The cases are a missing column, a column of 3, a negative
    /// row, a word for a number, an empty column, and 2147483648, which is one more than an int can
    /// hold.
    /// </summary>
    [Theory(Timeout = 30000)]
    [InlineData("x:1")]
    [InlineData("x:1:3")]
    [InlineData("x:-1:0")]
    [InlineData("x:one:1")]
    [InlineData("x:1:")]
    [InlineData("x:2147483648:0")]
    public async Task A_move_naming_no_cell_is_dropped_whole(string fields)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        w.Board.current_i = 0;
        w.Board.current_j = 0;
        w.Board.ProcessMove();
        // Empties the other socket of the start and of the first move before the malformed one is
        // sent.
        w.OtherReceived();

        w.OtherSend("UPDATE_BOARD:" + TwoPlayerWorld.OtherId + ":" + fields);
        // Relayed (or not) before the pong; then a few frames hand it to the client.
        w.OtherReceived();
        // The condition is never true, so this simply runs the game for 0.3 seconds; a message
        // that should have no effect offers nothing to wait for.
        w.PumpUntil(() => false, 0.3);

        // A valid move would have handed the turn over. The current cell is checked as well, since
        // a half-read move could leave its row behind.
        Assert.False(w.Net.myTurn);
        Assert.Equal(1, Marks(w.Board));
        Assert.Equal((0, 0), (w.Board.current_i, w.Board.current_j));
    }

    [Fact(Timeout = 30000)]
    public async Task When_the_host_leaves_the_lobby_searches_again_quietly_and_drops_the_closed_rooms_game()
    {
        await Task.Yield();
        // Here the goodbye carries true, meaning the leaver hosted the room, so the client has to
        // look for another room and no alert is shown.
        using var w = AfterTheOtherLeaves(hostLeft: true);

        Assert.False(w.Net.myTurn);
        Assert.False(w.Canvas.AlertShown);
        Assert.Equal(TicTacNetworkManager.SearchingText, w.Canvas.txtSearchServerStatus!.Text);
        // Nothing of the closed room's game stays for the next one.
        Assert.Equal(0, Marks(w.Board));
        // This client played squares in that game; x is the value it falls back to once the game
        // is dropped.
        Assert.Equal("x", w.Net.GetPlayerType());
        Assert.Equal(LobbyHelper.HostLeftHelp, HelpLine(w));
        // Hosting a new room has to replace the help text about the host that left.
        w.Host();
        w.Step(2);
        Assert.NotEqual(LobbyHelper.HostLeftHelp, HelpLine(w));
    }

    [Fact(Timeout = 30000)]
    public async Task When_the_other_player_leaves_an_alert_says_so_and_the_board_is_cleared()
    {
        await Task.Yield();
        // With false in the goodbye the leaver was only a guest, so the player is told by an
        // alert; the board and the player type are reset just as when a host leaves.
        using var w = AfterTheOtherLeaves(hostLeft: false);

        Assert.False(w.Net.myTurn);
        Assert.True(w.Canvas.AlertShown);
        Assert.Equal("ANOTHER PLAYER GET OUT!", w.Canvas.alertDialogText!.Text);
        Assert.Equal(0, Marks(w.Board));
        Assert.Equal("x", w.Net.GetPlayerType());
    }

    /// <summary>A game with one move made, then the other device's goodbye (as the host or not),
    /// stepped until this lobby shows.</summary>
    private static TwoPlayerWorld AfterTheOtherLeaves(bool hostLeft)
    {
        // The caller owns the returned world and disposes it. Until the return nobody else holds
        // it, so a failed wait has to dispose it here, or its sockets and engine would stay open
        // into the next test.
        var w = new TwoPlayerWorld(Scene);
        try
        {
            w.StartGameAsFirst();
            w.Board.current_i = 1;
            w.Board.current_j = 1;
            // Puts a mark on the board, so that a later count of 0 proves it was cleared and not
            // merely empty from the start.
            w.Board.ProcessMove();

            // The last field says whether the leaver was the host; the room passes it on unchanged
            // in USER_DISCONNECTED.
            w.OtherSend("disconnect:" + TwoPlayerWorld.OtherId + ":" + (hostLeft ? "true" : "false"));
            w.StepUntil(() => w.Canvas.currentMenu == 0, "USER_DISCONNECTED");
            w.Step(2);
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    private static string HelpLine(TwoPlayerWorld w) => w.Engine.Find("HelpLine")!.GetComponent<Zorvic.Engine.UI.UiText>()!.Text;

    [Fact(Timeout = 30000)]
    public async Task Esc_does_nothing_in_the_first_second_then_leaves_the_game_for_the_lobby()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        // Restarts the waiting time, so the first Esc falls within the second in which it is
        // ignored, however long the joining took.
        w.Canvas.delay = 0f;
        w.Press(Key.Escape);
        Assert.Equal(1, w.Canvas.currentMenu);
        Assert.DoesNotContain("emit disconnect", w.Log.Lines);

        // Lets the waiting time run out, so the same key now leaves the game.
        w.Step(60);
        w.Press(Key.Escape);
        Assert.Equal(0, w.Canvas.currentMenu);
        Assert.Contains("emit disconnect", w.Log.Lines);
        var relayed = new List<string>();
        while (LanTestBed.Receive(w.Other, 1000) is { } text) relayed.Add(text);
        // The flag is true because this device hosts the room. The goodbye has to reach the other
        // device before the room closes, or that player would see only silence.
        Assert.Contains("USER_DISCONNECTED:" + w.Net.myId + ":true", relayed);
        // The room hosted here closed; the lobby can host again.
        Assert.False(w.Server.serverRunning);
        w.StepUntil(() => w.Canvas.txtSearchServerStatus!.Text == TicTacNetworkManager.SearchingText, "a new search");
        // The own leave coming back does not read as the friend's.
        w.PumpUntil(() => false, 0.2);
        // The room sends the goodbye back to its sender as well; taking it for the friend's would
        // set hostLeft and show the wrong help in the lobby.
        Assert.False(w.Net.hostLeft);
    }

    [Fact(Timeout = 30000)]
    public async Task The_keyboard_hosts_joins_and_marks_the_focused_cell()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.Step(2);
        w.Press(Key.Enter);
        w.StepUntil(() => w.Net.serverFound, "the own server's pong");
        Assert.True(w.Server.serverRunning);
        // Moves to JOIN from wherever the focus stands after the pong, and Enter presses it.
        w.Press(Key.Tab);
        w.Press(Key.Enter);
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS");
        w.OtherSend("JOIN_GAME:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Net.myTurn, "START_GAME");
        // Clears what the other device has received so far, so the check at the end looks at the
        // move alone.
        w.OtherReceived();

        // The focus begins on cell (0, 0), so one Tab goes to (0, 1), and Enter marks it with this
        // player's square.
        w.Press(Key.Tab);
        w.Press(Key.Enter);

        Assert.False(w.Net.myTurn);
        Assert.Equal(TileType.SQUARE, w.Board.board[0, 1]!.GetComponent<Tile>()!.tileType);
        Assert.Equal(1, Marks(w.Board));
        Assert.Contains("UPDATE_BOARD:" + w.Net.myId + ":square:0:1", w.OtherReceived());
    }

    [Theory(Timeout = 30000)]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("1.2.3", "")]
    public async Task Digits_typed_in_the_lobby_become_the_join_address(string typed, string direct)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        // Typed without selecting the field first, so the digits have to find their own way into
        // it; Enter then confirms them.
        w.Engine.Input.TypeText(typed);
        w.Step(2);
        w.Press(Key.Enter);

        Assert.Equal(direct, w.Net.udpClient!.directAddress);
        var help = w.Engine.Find("HelpLine")!.GetComponent<Zorvic.Engine.UI.UiText>()!.Text;
        if (direct.Length == 0) Assert.Contains("is not an address", help, StringComparison.Ordinal);
        else Assert.Equal("", help);
    }

    [Fact(Timeout = 30000)]
    public async Task Esc_while_typing_the_address_ends_the_edit_keeping_the_text_and_only_the_next_Esc_leaves()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        // Runs past the first second, in which Esc is ignored, so that each Esc below is judged by
        // what it does to the field or the scene.
        w.Step(70);
        w.Engine.Input.TypeText("127.0.0.1");
        w.Step(2);
        var field = w.Engine.Find("AddressField")!.GetComponent<Zorvic.Engine.UI.UiInputField>()!;
        Assert.True(field.IsFocused);

        w.Press(Key.Escape);
        w.Step(2);
        Assert.Equal(Scene, w.Engine.Scenes.ActiveName);
        Assert.False(field.IsFocused);
        Assert.Equal("127.0.0.1", field.Text);
        // Ending the edit with Esc also applies the text, just as Enter does, so the address is
        // not lost.
        Assert.Equal("127.0.0.1", w.Net.udpClient!.directAddress);

        w.Press(Key.Escape);
        w.Step(2);
        Assert.Equal(TwoPlayerFeature.SceneName, w.Engine.Scenes.ActiveName);
    }

    [Fact(Timeout = 30000)]
    public async Task Esc_in_the_lobby_leaves_for_the_choice_of_games_and_a_new_visit_starts_afresh()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(Scene);
        w.StartGameAsFirst();
        var id = w.Net.myId;
        // The waiting time has to pass before each Esc: the first goes from the game to the lobby,
        // the second from the lobby to the choice of games.
        w.Step(70);
        w.Press(Key.Escape);
        w.Step(70);
        w.Press(Key.Escape);
        w.Step(2);

        Assert.Equal(TwoPlayerFeature.SceneName, w.Engine.Scenes.ActiveName);
        // The static instances must be released with the scene, or the next visit would find the
        // managers and server of the old one.
        Assert.Null(TicTacNetworkManager.instance);
        Assert.Null(TicTacCanvasManager.instance);
        Assert.Null(TicTacToeServer.instance);

        w.Engine.Scenes.LoadNow(Scene);
        // The new client gets a free port of its own between the load and the first step, so it
        // does not depend on the port used by the earlier visit.
        w.Engine.FindComponent<TicTacNetworkManager>()!.clientPort = LanTestBed.FreePort();
        w.Step(2);
        w.Host();
        w.Click("JoinButton");
        w.StepUntil(() => w.Canvas.currentMenu == 1, "JOIN_SUCCESS on the new visit");
        // The id outlives the scene: the new network manager has to come up with the same one.
        Assert.Equal(id, w.Net.myId);
    }

    /// <summary>
    /// Counts the cells holding either player's mark, so 1 means a single move stands and 0 means a
    /// cleared board.
    /// </summary>
    private static int Marks(BoardManager board)
    {
        var n = 0;
        foreach (var cell in board.tiles)
            if (cell.GetComponent<Tile>()!.tileType != TileType.NONE) n++;
        return n;
    }
}
