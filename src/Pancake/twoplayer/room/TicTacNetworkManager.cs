using System.Numerics;
using TicTacToeServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// This device's controller of the two-player games: finds a room server by pinging once a game
/// second, joins it, learns its mark from the order of the answers ("square" starts), passes the
/// turn, carries the pancake exchange and the board moves, and ends or leaves a game. Every handler
/// runs on the frame thread, from the client's per-frame dispatch.
/// </summary>
public sealed partial class TicTacNetworkManager : Component, IStarted, IUpdate, IApplicationQuit, IDestroyed
{
    public const string NoNetworkText = "Please Connect to Wifi Hotspot";
    public const string SearchingText = "Please start the server ";
    public const string ServerRunningText = "------- server is running -------";

    /// <summary>Longest wait for this device's own room to pass on its host's leave message before it closes.</summary>
    private static readonly TimeSpan HostLeaveLimit = TimeSpan.FromMilliseconds(300);

    private static readonly InstanceSlot<TicTacNetworkManager> Slot = new();
    // Drawn at the first join and kept for the application's life, also when the controller is rebuilt.
    private static string keptId = "";

    static TicTacNetworkManager() => InstanceSlots.Track(static () => keptId = "");

    public UDPClientComponent? udpClient;
    public static readonly char[] Delimiter = [':'];
    public string myId = "";
    public int serverPort = LanServer.DefaultServerPort;
    /// <summary>The client's own port; 0 draws one from 3001 to 3309 at each connection.</summary>
    public int clientPort;
    public bool serverFound;
    public bool waitingSearch;
    public PlayerType playerType = PlayerType.X;
    public bool myTurn;
    /// <summary>The room this device played in was closed by its host; the lobby says so until a room answers again.</summary>
    public bool hostLeft;
    /// <summary>A game is on here ("START_GAME" applied, no ending yet): only then do the other
    /// player's moves, throws and endings count, so a silent member of a full room never sees them.</summary>
    public bool inGame;
    /// <summary>Seated first ("JOIN_SUCCESS"), waiting for the second player.</summary>
    public bool waitingForFriend;
    /// <summary>A join went out and no answer came yet.</summary>
    public bool joinPending;
    /// <summary>What just happened to the room or the friend, for the lobby's help line ("" for nothing).</summary>
    public string lobbyNotice = "";

    /// <summary>Real seconds between two asks of a first player whether its game has started.</summary>
    public const float AliveSeconds = 1f;
    /// <summary>Real seconds between two still-here messages during a game: twice a second, so a
    /// lossy network still carries a few of them in the seconds before a friend counts as gone.</summary>
    public const float StillHereSeconds = 0.5f;
    /// <summary>How many times a first player asks again while it waits (about ten minutes).</summary>
    public const int MaxWaitingAsks = 600;
    /// <summary>A pass of the pancake game that comes this long after the own one is taken even
    /// without the other's throw seen (a throw lost for good must not stall the game).</summary>
    public const float PassWithoutThrowSeconds = 4.2f;
    /// <summary>How long a device that saw its loss on the board waits for the room's game over
    /// before it may join again (the room must be empty first, or the join would land in the old game).</summary>
    public const float GameOverWaitSeconds = 5f;

    public const string RoomSilentText = "The room stopped answering.\nSearching again…";
    public const string FriendSilentText = "Your friend stopped answering.";
    public const string FriendLeftText = "Your friend left the game.";
    public const string SeatLostText = "The room no longer holds this game\n(it was restarted). JOIN to play again.";
    public const string RoomFullText = "This room is full.\nTry again later, or HOST your own.";
    public const string GameOnText = "A game is on in this room.\nJOIN again when it ends.";
    public const string RivalRoomText = "Another room opened at the same moment:\nthis one closed, JOIN plays in that one.";

    private const string FriendKey = "friend";
    // The own still-here message coming back: the room still seats this device.
    private const string SeatKey = "seat";

    public static TicTacNetworkManager? instance => Slot.Current;

    private LanClientSession? session;
    private LanPeerWatch? friendWatch;
    private float nextAliveAt;
    private int waitingAsks;
    private int moveTicket;
    private int gameOverTicket;
    private bool gameOverToSend;
    private bool gameOverEcho;
    private float joinBlockedUntil = float.NegativeInfinity;
    // The pancake game's turn: when this device passed, whether the other threw since, the values
    // it sent for that throw, and a throw that came before its values.
    private float passedAt = float.NegativeInfinity;
    private bool otherThrew;
    private string otherValues = "";
    private bool throwWaitsForValues;
    private string sentValues = "";
    private string startValues = "";
    private int throwsThisGame;
    private bool lastThrowMine;
    private bool joinWhenFound;
    private bool threwInTurn;
    private float otherValuesAt = float.NegativeInfinity;
    private float throwWaitSince;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        myId = keptId;
        udpClient = GetComponent<UDPClientComponent>();
        Engine.SetService<Game.IMultiplayerGameHooks>(new TwoPlayerGameHooks(this));
        friendWatch = new LanPeerWatch(Engine);
        Session.ServerSilent += OnServerSilent;
        ConnectToUDPServer();
    }

    public void OnDestroyed()
    {
        if (!Slot.Release(this)) return;
        if (session is not null) session.ServerSilent -= OnServerSilent;
        if (Engine.GetService<Game.IMultiplayerGameHooks>() is TwoPlayerGameHooks hooks && hooks.Owner == this)
            Engine.SetService<Game.IMultiplayerGameHooks>(null!);
    }

    public void ConnectToUDPServer()
    {
        if (udpClient is null) return;
        Session.Connect(serverPort, clientPort, client =>
        {
            client.On(RoomMessages.Pong, OnPrintPongMsg);
            client.On(RoomMessages.JoinSuccess, OnJoinGame);
            client.On(RoomMessages.StartGame, OnStartGame);
            client.On(RoomMessages.UpdateBoard, OnUpdateBoard);
            client.On(RoomMessages.GameOver, OnGameOver);
            client.On(RoomMessages.UserDisconnected, OnUserDisconnected);
            client.On(RoomMessages.Test, OnTest);
            client.On(RoomMessages.Throw, OnThrow);
            client.On(RoomMessages.PancakeLocation, OnPancakeLocation);
            client.On(RoomMessages.Stack, StackSync.Of(this).OnStack);
            client.On(LanLimits.RoomFullEvent, OnRoomFull);
            client.On(RoomMessages.PeerAlive, OnPeerAlive);
            client.On(RoomMessages.PancakeFell, OnPancakeFell);
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the samples.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        if (udpClient is null) return;
        KeepGameAlive();
        var canvas = TicTacCanvasManager.instance;
        if (udpClient.noNetwork)
        {
            SetStatus(canvas, NoNetworkText);
            serverFound = false;
            canvas?.ShowLoadingImg();
        }
        if (serverFound) return;
        SetStatus(canvas, udpClient.noNetwork ? NoNetworkText + " " : SearchingText);
        // PingPong's own first step ends at once while a search is under way; skipping the start
        // then spares a sequence per frame.
        if (!waitingSearch) StartSequence(PingPong());
    }

    private static void SetStatus(TicTacCanvasManager? canvas, string text)
    {
        if (canvas?.txtSearchServerStatus is { } status) status.Text = text;
    }

    public IEnumerator<Wait> PingPong()
    {
        if (waitingSearch) yield break;
        waitingSearch = true;
        EmitPing();
        yield return Wait.ForSeconds(1f);
        waitingSearch = false;
    }

    public void EmitPing() => Session.EmitPing();

    public void OnPrintPongMsg(SocketUDPEvent data)
    {
        Engine.Log.Write("receive pong");
        serverFound = true;
        hostLeft = false;
        pongsSinceSeat++;
        pongsSinceFriend++;
        if (lobbyNotice == RoomSilentText) lobbyNotice = "";
        SetStatus(TicTacCanvasManager.instance, ServerRunningText);
        if (TicTacToeServer.instance is { IsListening: true } own && LanRivalHost.ShouldYield(Engine, data.from)) GiveWay(own, data.from!);
        // HOST lost the race for the port to another device here: join the room that answers.
        if (joinWhenFound)
        {
            joinWhenFound = false;
            EmitJoinGame();
        }
    }

    /// <summary>
    /// Another device hosted at the same moment and both rooms answer: the room on the lower address
    /// stays (<see cref="LanRivalHost"/>) and this one closes. A join or game begun here ends (a game
    /// or a seat with a goodbye, so the room that stays and the friend drop it too), and a device
    /// that had pressed JOIN joins the room that stays.
    /// </summary>
    private void GiveWay(TicTacToeServer own, System.Net.IPEndPoint rival)
    {
        Engine.Log.Write("Two-player: another room answers from " + rival.Address + "; closing this one and joining it");
        var wasIn = joinPending || waitingForFriend || inGame;
        if (inGame || waitingForFriend)
        {
            var handled = own.DisconnectsHandled;
            SendGoodbye(hosting: false);
            own.CloseAfterDisconnect(handled, HostLeaveLimit);
            EndWithNotice(RivalRoomText, showAlert: inGame);
        }
        else
        {
            own.CloseServer();
            EndGame();
            SetPlayerType("x");
            lobbyNotice = RivalRoomText;
        }
        joinWhenFound = wasIn;
    }

    /// <summary>HOST: opens this device's room; when the port is taken (another device hosted a
    /// moment earlier), says so and joins the room that answers instead.</summary>
    public void Host(TicTacToeServer server)
    {
        lobbyNotice = "";
        server.CreateServer();
        if (server.IsListening || serverFound) return;
        var why = server.StartFailure;
        if (why is null) return;
        lobbyNotice = "Could not open a room: " + why;
        joinWhenFound = true;
    }

    /// <summary>Whether JOIN would start a join now: not in or waiting for a game, no join or game
    /// over still on its way (a join before the room emptied would land in the old game).</summary>
    public bool CanJoin =>
        !inGame && !waitingForFriend && !joinPending && !FallPending && !gameOverToSend && !Session.Resender.IsPending(gameOverTicket)
        && Engine.Time.RealTime >= joinBlockedUntil;

    public void EmitJoinGame()
    {
        if (udpClient is null || udpClient.noNetwork || !serverFound || !CanJoin) return;
        if (myId.Length == 0) keptId = myId = generateID();
        joinPending = true;
        lobbyNotice = "";
        Session.Duplicates.Clear();
        // Repeated until the room answers (it answers a repeat again); the answer's handler clears joinPending.
        startsWithoutSeat = 0;
        Session.SendJoin(RoomMessages.JoinGame, myId, () => !joinPending, gaveUp: _ =>
        {
            // Starts heard and never a seat of the first player: the room seated this device second.
            if (joinPending && startsWithoutSeat > 0) BeginGame();
            else joinPending = false;
        });
    }

    /// <summary>Starts heard while this device's join had no JOIN_SUCCESS yet: a start alone does not
    /// tell the seat (the first player's JOIN_SUCCESS may be lost or overtaken), so the join is asked
    /// again; the room answers the first seat's ask with JOIN_SUCCESS before the start, the second's
    /// with the start only.</summary>
    private int startsWithoutSeat;

    /// <summary>Starts, each the room's answer to an ask, after which a device that never heard
    /// JOIN_SUCCESS plays second.</summary>
    public const int StartsForSecondSeat = 3;

    public void OnJoinGame(SocketUDPEvent data)
    {
        if (!joinPending) return; // a repeated answer, or one for a join long given up
        var started = startsWithoutSeat > 0;
        joinPending = false;
        waitingForFriend = true;
        waitingAsks = 0;
        nextAliveAt = Engine.Time.RealTime + AliveSeconds;
        Engine.Log.Write("\n joining ...\n");
        var canvas = TicTacCanvasManager.instance;
        canvas?.OpenScreen(1);
        Engine.Log.Write("try to loading board");
        Board.LoadBoard();
        SetPlayerType("square");
        SetTexts(canvas, "You are player O", "connected! \n Waiting for another player");
        Engine.Log.Write("\n first player SQUARE joined...\n");
        if (started) BeginGame();
    }

    public void OnStartGame(SocketUDPEvent data)
    {
        // Only a join of this device's own starts a game here, and only once.
        if (!joinPending && !waitingForFriend) return;
        if (joinPending && ++startsWithoutSeat < StartsForSecondSeat) return;
        BeginGame();
    }

    private void BeginGame()
    {
        startsWithoutSeat = 0;
        joinPending = false;
        waitingForFriend = false;
        inGame = true;
        friendWatch?.Clear();
        friendWatch?.Heard(SeatKey);
        pongsSinceSeat = pongsSinceFriend = 0;
        nextAliveAt = Engine.Time.RealTime + AliveSeconds;
        passedAt = float.NegativeInfinity;
        otherThrew = throwWaitsForValues = threwInTurn = false;
        otherValues = "";
        throwsThisGame = 0;
        ForgetFall();
        Engine.Log.Write("\n game is runing...\n");
        var canvas = TicTacCanvasManager.instance;
        if (GetPlayerType() == "square")
        {
            myTurn = true;
            SetTexts(canvas, "You are player O", null);
        }
        else
        {
            myTurn = false;
            SetTexts(canvas, "You are player X", null);
            canvas?.OpenScreen(1);
            Board.LoadBoard();
        }
        Banners.ShowTurnUI(myTurn);
        Engine.Log.Write("\n game loaded...\n");

        // Only the pancake game throws: the board scene has no launcher, and its start is no fault.
        if (MultiProjectileHelper.Instance is { } launcher) SendThrowValues(launcher, repeat: false);
    }

    /// <summary>Draws a throw's values, stores them in the launcher and sends them to both devices.
    /// The launcher keeps the values as the text carries them (seven digits), so this device throws
    /// exactly the arc the other device reads, whether or not the echo arrives before the release.</summary>
    public void SendThrowValues(MultiProjectileHelper launcher) => SendThrowValues(launcher, repeat: true);

    /// <param name="repeat">Repeated until acknowledged: a press's values; the start's draw goes once,
    /// since the first press draws again.</param>
    private void SendThrowValues(MultiProjectileHelper launcher, bool repeat)
    {
        var text = LanValues.Vector3ToString(DrawThrowValues(Engine));
        var sent = LanValues.StringToVector3(text);
        launcher.randomArc = sent.X;
        launcher.randomZ = sent.Y;
        launcher.randomTime = sent.Z;
        if (repeat)
        {
            sentValues = text;
            Session.Resender.Send(RoomMessages.OnPancakeLocation, text, ackKey: RoomMessages.PancakeLocation + ":" + text);
            return;
        }
        startValues = text;
        EmitPancakeLocation(text);
    }

    /// <summary>One throw's arc, aim z and flight time, drawn as both devices will use them.</summary>
    public static Vector3 DrawThrowValues(GameEngine engine) => new(
        engine.Random.Range(3f, 5f),
        engine.Random.Range(-3.41f, 3.75f),
        engine.Random.Range(2.7f, 3.2f));

    public string GetPlayerType() => playerType == PlayerType.SQUARE ? "square" : "x";

    public void SetPlayerType(string _playerType)
    {
        if (_playerType == "square") playerType = PlayerType.SQUARE;
        else if (_playerType == "x") playerType = PlayerType.X;
    }

    /// <summary>The acknowledgement key of a move: who moved and where.</summary>
    public static string MoveAckKey(string id, int i, int j) =>
        RoomMessages.UpdateBoard + ":" + id + ":" + LanValues.WriteInt(i) + ":" + LanValues.WriteInt(j);

    public void EmitUpdateBoard(int i, int j)
    {
        myTurn = false;
        // A throw sequence that outlived its game passes nothing.
        if (!inGame) return;
        passedAt = Engine.Time.RealTime;
        otherThrew = throwWaitsForValues = false;
        otherValues = "";
        MultiplayerUI.Instance?.ShowTurnUI(false);
        // Repeated until the other device acknowledges it: the room's echo only proves the room has it.
        moveTicket = Session.Resender.Send(RoomMessages.UpdateBoard, myId + ":" + GetPlayerType() + ":" + LanValues.WriteInt(i) + ":" + LanValues.WriteInt(j),
            ackKey: MoveAckKey(myId, i, j));
    }

    public void OnUpdateBoard(SocketUDPEvent data)
    {
        var pack = data.pack;
        if (pack.Length < 5 || pack[1] == myId) return;
        // Both coordinates are read and checked before anything changes: a move that names no cell
        // is dropped whole, with the board and the turn as they were.
        if (!LanValues.TryReadIndex(pack[3], BoardManager.Size, out var i) || !LanValues.TryReadIndex(pack[4], BoardManager.Size, out var j)) return;
        // A member that plays no part, or a copy after the game ended, changes nothing. The loser
        // still tells the winner that its last move arrived: the winner's game over waits for that.
        if (!inGame)
        {
            if (Engine.Time.RealTime < joinBlockedUntil) Session.EmitAck(MoveAckKey(pack[1], i, j));
            return;
        }
        Session.EmitAck(MoveAckKey(pack[1], i, j));
        HeardFriend();
        var board = Board;
        var mark = pack[2] == "square" ? TileType.SQUARE : TileType.X;
        if (MultiplayerManager.Instance is not null)
        {
            // The pancake game's pass names no cell of its own: a repeat is a pass while the turn is
            // here already, or before the other has thrown in its turn.
            if (myTurn || (!otherThrew && Engine.Time.RealTime - passedAt < PassWithoutThrowSeconds)) return;
        }
        else if (board.Holds(i, j, mark)) return; // the same move again
        board.current_i = i;
        board.current_j = j;
        if (mark == TileType.SQUARE) board.SpawnSquare();
        else board.SpawnX();
        if (MultiplayerManager.Instance is null && board.EndsWith(mark))
        {
            // The other's move ended the game: this device sees its loss on its own board, so the
            // result holds even when the room's game over is lost.
            ShowResult(lost: true);
            EndGame();
            joinBlockedUntil = Engine.Time.RealTime + GameOverWaitSeconds;
            board.ResetGameForLoserPlayer();
            return;
        }
        Banners.ShowTurnUI(true);
        myTurn = true;
        threwInTurn = false;
    }

    public void EmitGameOver() => SendGameOver(lost: myTurn);

    // The result shows at once; the message waits until the last move has reached the other device,
    // since the room empties on it and relays nothing after.
    private void SendGameOver(bool lost)
    {
        ShowResult(lost);
        myTurn = false;
        EndGame();
        gameOverEcho = false;
        gameOverToSend = true;
        SendGameOverWhenMoveArrived();
    }

    private void SendGameOverWhenMoveArrived()
    {
        if (!gameOverToSend || Session.Resender.IsPending(moveTicket)) return;
        gameOverToSend = false;
        gameOverTicket = Session.Resender.Send(RoomMessages.GameOver, myId, () => gameOverEcho);
    }

    public void OnGameOver(SocketUDPEvent data)
    {
        if (data.pack.Length < 2) return;
        // The own echo: the room has it and is empty now. EmitGameOver has shown the result already.
        if (data.pack[1] == myId)
        {
            gameOverEcho = true;
            myTurn = false;
            return;
        }
        // The room is empty: a device that saw its loss on the board may join again.
        joinBlockedUntil = float.NegativeInfinity;
        if (gameOverToSend || Session.Resender.IsPending(gameOverTicket))
        {
            // Both devices ended the game; the room took the other's ending, so this one's would find it empty.
            gameOverToSend = false;
            Session.Resender.Cancel(gameOverTicket);
        }
        if (ownFall is not null)
        {
            OtherEndedFall();
            return;
        }
        // Only a game still on screen ends here: in the pancake game both devices may see the same
        // miss, and the one that ended its game by its own miss must not end it twice.
        if (!inGame || TicTacCanvasManager.instance is { currentMenu: 0 }) return;
        // The other's game over in the board game is always a loss here. In the pancake game it came
        // without the other's view of the fall (every copy lost, or a device that sends none): the
        // player who threw last by this device's view lost, which may have been the other player.
        var lost = MultiplayerManager.Instance is null || PancakeLost;
        ShowResult(lost);
        EndGame();
        if (lost) Board.ResetGameForLoserPlayer();
        else Board.ResetGameForWinnerPlayer();
    }

    /// <summary>The game is over here: nothing of it counts any more.</summary>
    private void EndGame()
    {
        inGame = false;
        waitingForFriend = false;
        joinPending = false;
        startsWithoutSeat = 0;
        myTurn = false;
        friendWatch?.Clear();
    }

    /// <summary>During a game: the still-here message once a second, and the watch on the friend.
    /// While seated first: the join asked again once a second, so a lost start is answered again.</summary>
    private void KeepGameAlive()
    {
        FinishFall();
        SendGameOverWhenMoveArrived();
        var now = Engine.Time.RealTime;
        if (throwWaitsForValues && inGame && now - throwWaitSince > ThrowValuesSeconds && MultiProjectileHelper.Instance is { } launcher)
            ThrowForTheOther(launcher);
        if (waitingForFriend && now >= nextAliveAt && waitingAsks < MaxWaitingAsks)
        {
            nextAliveAt = now + AliveSeconds;
            waitingAsks++;
            Send(RoomMessages.JoinGame, myId);
        }
        if (!inGame) return;
        if (now >= nextAliveAt)
        {
            nextAliveAt = now + StillHereSeconds;
            Send(RoomMessages.PeerAlive, myId);
        }
        // The friend, or the own seat, counts as gone only while the room itself answers (its pongs
        // go on, handed over in order with the relays): a dead room is the session's to tell.
        if (friendWatch is not { } watch) return;
        if (watch.IsSilent(SeatKey) && pongsSinceSeat >= PongsForSilence) OnSeatLost();
        else if (watch.IsSilent(FriendKey) && pongsSinceFriend >= PongsForSilence) OnFriendSilent();
    }

    private void HeardFriend()
    {
        // Armed by the friend's first still-here message: a device that sends none is never taken for gone.
        if (friendWatch is { } watch && watch.Knows(FriendKey)) watch.Heard(FriendKey);
    }

    public void OnPeerAlive(SocketUDPEvent data)
    {
        if (data.pack.Length < 2 || !inGame) return;
        var own = data.pack[1] == myId;
        friendWatch?.Heard(own ? SeatKey : FriendKey);
        if (own) pongsSinceSeat = 0;
        else pongsSinceFriend = 0;
    }

    /// <summary>Pongs of the room (about one a second) without a word of the seat or the friend
    /// before either counts as gone.</summary>
    public const int PongsForSilence = 4;

    private int pongsSinceSeat;
    private int pongsSinceFriend;

    /// <summary>The room answers but relays nothing of this device any more: it was restarted, or
    /// freed the seat. The game cannot go on there; the lobby joins again.</summary>
    private void OnSeatLost()
    {
        Engine.Log.Write("Two-player: the room no longer seats this device");
        EndWithNotice(SeatLostText, showAlert: true);
    }

    /// <summary>The friend's device said nothing for a while, though the room answers: the game ends
    /// here, and the room is told, so it empties for the next game.</summary>
    private void OnFriendSilent()
    {
        Engine.Log.Write("Two-player: the friend is silent");
        EndWithNotice(FriendSilentText, showAlert: true);
        SendGoodbye(hosting: false);
    }

    /// <summary>The room went quiet: a game or a wait ends with the reason on screen, and the lobby searches again.</summary>
    private void OnServerSilent()
    {
        var wasPlaying = inGame || waitingForFriend || FallUndecided;
        Session.Resender.CancelAll();
        ForgetFall();
        gameOverToSend = false;
        joinWhenFound = false;
        serverFound = false;
        waitingSearch = false;
        if (wasPlaying || joinPending) EndWithNotice(RoomSilentText, showAlert: wasPlaying);
        lobbyNotice = RoomSilentText;
    }

    private void EndWithNotice(string text, bool showAlert)
    {
        EndGame();
        ForgetFall();
        lobbyNotice = text;
        SetPlayerType("x");
        BoardManager.instance?.ClearBoard();
        var canvas = TicTacCanvasManager.instance;
        if (canvas is null) return;
        if (showAlert) canvas.ShowAlertDialog(text);
        canvas.OpenScreen(0);
    }

    /// <summary>The room did not seat this device for a game: full, or a game of others on.</summary>
    public void OnRoomFull(SocketUDPEvent data)
    {
        if (!joinPending || data.pack.Length < 2) return;
        joinPending = false;
        lobbyNotice = data.pack[1] == LanLimits.GameInProgressReason ? GameOnText : RoomFullText;
    }

    private static void ShowResult(bool lost)
    {
        var ui = MultiplayerUI.Instance;
        (lost ? ui?.YouLose : ui?.YouWin)?.SetActive(true);
    }

    /// <summary>Copies of a goodbye: the socket closes right after it, so it cannot wait for an answer.</summary>
    public const int GoodbyeCopies = 3;

    public void EmitDisconnect()
    {
        var server = TicTacToeServer.instance;
        // Only a room that really listens here is closed by this leave, never another device's.
        var hosting = server is { IsListening: true };
        Engine.Log.Write("emit disconnect");
        var handled = server?.DisconnectsHandled ?? 0;
        SendGoodbye(hosting);
        if (hosting) server!.CloseAfterDisconnect(handled, HostLeaveLimit);
        udpClient?.disconnect();
    }

    private void SendGoodbye(bool hosting)
    {
        for (var k = 0; k < GoodbyeCopies; k++) Send(RoomMessages.Disconnect, myId + ":" + LanValues.WriteFlag(hosting));
    }

    public void OnUserDisconnected(SocketUDPEvent data)
    {
        if (data.pack.Length < 3) return;
        var hostClosed = LanValues.ReadFlag(data.pack[2]);
        // A goodbye comes in copies; the own one, and one for a game no longer on, change nothing.
        if (!Session.Duplicates.FirstTime("goodbye " + data.pack[1] + " " + data.pack[2])) return;
        if (!hostClosed && (data.pack[1] == myId || !(inGame || waitingForFriend || FallUndecided))) return;
        Engine.Log.Write("disconnect!");
        ForgetFall();
        if (hostClosed)
        {
            // The game is gone with its room: nothing of it may carry into the next one (a kept
            // "square" would make both players O when this one joins second).
            EndGame();
            SetPlayerType("x");
            BoardManager.instance?.ClearBoard();
            hostLeft = data.pack[1] != myId; // not for the own leave coming back
            RestartGame();
            return;
        }
        EndGame();
        lobbyNotice = FriendLeftText;
        Board.ResetGameForWOPlayer();
    }

    public void RestartGame()
    {
        serverFound = false;
        TicTacCanvasManager.instance?.OpenScreen(0);
    }

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.GameTime) + " seconds");
        CloseApplication();
    }

    public void CloseApplication()
    {
        if (udpClient is null) return;
        EmitDisconnect();
        udpClient.disconnect();
    }

    /// <summary>Leaves the game on this device (Esc on the game screen): the other device is told, a
    /// room hosted here closes, and the lobby searches again on a fresh connection, ready to host or join.</summary>
    public void LeaveGame()
    {
        EmitDisconnect();
        if (TicTacToeServer.instance is { } server) server.serverRunning = false;
        EndGame();
        ForgetFall();
        gameOverToSend = false;
        joinWhenFound = false;
        SetPlayerType("x");
        BoardManager.instance?.ClearBoard();
        waitingSearch = false;
        StopAllSequences();
        RestartGame();
        ConnectToUDPServer();
    }

    public void EmitTest(string msg) => Send(RoomMessages.Test2, msg);

    public void OnTest(SocketUDPEvent data)
    {
        if (!inGame) return;
        if (!myTurn) HeardFriend();
        var position = ReadRelayedVector(data.pack[1]);
        var plate = MultiplayerManager.Instance!.Plate!;
        plate.GetComponent<MultiplayerTouch>()!.UpdatePosition(position);
    }

    public void EmitPancakeLocation(string msg) => Send(RoomMessages.OnPancakeLocation, msg);

    public void OnPancakeLocation(SocketUDPEvent data)
    {
        var text = data.pack[1];
        var v = ReadRelayedVector(text);
        // A flight time of zero or less has no arc: such a throw would leave at infinite speed.
        if (v.Z <= 0f) return;
        // The own values are in the launcher already; a late echo of an older draw must not replace them.
        if (!inGame || text == sentValues || text == startValues) return;
        var launcher = Launcher;
        Session.EmitAck(RoomMessages.PancakeLocation + ":" + text);
        if (!myTurn)
        {
            HeardFriend();
            otherValues = text;
            otherValuesAt = Engine.Time.RealTime;
        }
        launcher.randomArc = v.X;
        launcher.randomZ = v.Y;
        launcher.randomTime = v.Z;
        if (throwWaitsForValues && otherValues.Length > 0) ThrowForTheOther(launcher);
    }

    /// <summary>This device's throw: repeated until the other device acknowledges it (under the
    /// throw's values, which tell this throw from the last one).</summary>
    public void EmitThrow(string msg)
    {
        threwInTurn = true;
        throwsThisGame++;
        lastThrowMine = true;
        Session.Resender.Send(RoomMessages.Throw2, msg, ackKey: RoomMessages.Throw + ":" + sentValues);
    }

    /// <summary>Whether this device threw already in its turn (one throw per turn, so both devices throw alike).</summary>
    public bool ThrewThisTurn => myTurn && threwInTurn;

    /// <summary>How long a throw of the other waits for its values before it goes with those stored,
    /// and how old the other's values may be to count as this throw's (the start's draw does not).</summary>
    public const float ThrowValuesSeconds = 0.6f;

    public void OnThrow(SocketUDPEvent data)
    {
        var launcher = Launcher;
        // The own echo (the chef threw at the press) or a throw outside the other's turn: nothing.
        if (!inGame || myTurn) return;
        HeardFriend();
        if (otherThrew)
        {
            // A copy: thrown already; told again in case the first acknowledgement was lost.
            if (!throwWaitsForValues) Session.EmitAck(RoomMessages.Throw + ":" + otherValues);
            return;
        }
        otherThrew = true;
        // The other's values come in the same frame; a throw that overtook them waits for them a moment.
        if (otherValues.Length == 0 || Engine.Time.RealTime - otherValuesAt > ThrowValuesSeconds)
        {
            throwWaitsForValues = true;
            throwWaitSince = Engine.Time.RealTime;
            return;
        }
        ThrowForTheOther(launcher);
    }

    private void ThrowForTheOther(MultiProjectileHelper launcher)
    {
        throwWaitsForValues = false;
        throwsThisGame++;
        lastThrowMine = false;
        Session.EmitAck(RoomMessages.Throw + ":" + otherValues);
        launcher.ReThrow();
    }

    public Vector3 StringToVector3(string target) => LanValues.StringToVector3(target);

    public string generateID() => LanValues.NewPlayerId();

    /// <summary>A 3-vector from another device; a text that does not read stops the handler.</summary>
    private static Vector3 ReadRelayedVector(string text) =>
        LanValues.TryReadVector3(text, out var v) ? v : throw new FormatException("not a relayed 3-vector: \"" + LanText.ForLog(text) + "\"");

    private void Send(string name, string payload) => udpClient?.Emit(name, payload);

    private static void SetTexts(TicTacCanvasManager? canvas, string header, string? footer)
    {
        if (canvas is null) return;
        if (canvas.txtHeader is { } h) h.Text = header;
        if (footer is not null && canvas.txtFooter is { } f) f.Text = footer;
    }

    // Missing scene parts stop the handler that needs them, as a missing reference would.
    private static BoardManager Board => BoardManager.instance ?? throw new InvalidOperationException("no board in this scene");

    private static MultiplayerUI Banners => MultiplayerUI.Instance ?? throw new InvalidOperationException("no banners in this scene");

    private static MultiProjectileHelper Launcher => MultiProjectileHelper.Instance ?? throw new InvalidOperationException("no two-player launcher in this scene");
}
