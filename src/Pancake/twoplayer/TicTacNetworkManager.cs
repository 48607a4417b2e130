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
public sealed class TicTacNetworkManager : Component, IStarted, IUpdate, IApplicationQuit, IDestroyed
{
    public const string NoNetworkText = "Please Connect to Wifi Hotspot";
    public const string SearchingText = "Please start the server ";
    public const string ServerRunningText = "------- server is running -------";

    /// <summary>Longest wait for this device's own room to pass on its host's leave message before it closes.</summary>
    private static readonly TimeSpan HostLeaveLimit = TimeSpan.FromMilliseconds(300);

    private static TicTacNetworkManager? current;
    // Drawn at the first join and kept for the application's life, also when the controller is rebuilt.
    private static string keptId = "";

    static TicTacNetworkManager() => InstanceSlots.Track(static () =>
    {
        current = null;
        keptId = "";
    });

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

    public static TicTacNetworkManager? instance => LanSingleton.Live(ref current);

    private LanClientSession? session;

    public void OnStart()
    {
        if (!LanSingleton.Claim(ref current, this)) return;
        myId = keptId;
        udpClient = GetComponent<UDPClientComponent>();
        Engine.SetService<Game.IMultiplayerGameHooks>(new TwoPlayerGameHooks(this));
        ConnectToUDPServer();
    }

    public void OnDestroyed()
    {
        if (current != this) return;
        current = null;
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
        });
    }

    /// <summary>The connect, ping, heartbeat and repeats this controller shares with the samples.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    public void OnUpdate()
    {
        if (udpClient is null) return;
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
        SetStatus(TicTacCanvasManager.instance, ServerRunningText);
    }

    public void EmitJoinGame()
    {
        if (udpClient is null || udpClient.noNetwork || !serverFound) return;
        if (myId.Length == 0) keptId = myId = generateID();
        Send(RoomMessages.JoinGame, myId);
    }

    public void OnJoinGame(SocketUDPEvent data)
    {
        Engine.Log.Write("\n joining ...\n");
        var canvas = TicTacCanvasManager.instance;
        canvas?.OpenScreen(1);
        Engine.Log.Write("try to loading board");
        Board.LoadBoard();
        SetPlayerType("square");
        SetTexts(canvas, "You are player O", "connected! \n Waiting for another player");
        Engine.Log.Write("\n first player SQUARE joined...\n");
    }

    public void OnStartGame(SocketUDPEvent data)
    {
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
        if (MultiProjectileHelper.Instance is { } launcher) SendThrowValues(launcher);
    }

    /// <summary>Draws a throw's values, stores them in the launcher and sends them to both devices.
    /// The launcher keeps the values as the text carries them (seven digits), so this device throws
    /// exactly the arc the other device reads, whether or not the echo arrives before the release.</summary>
    public void SendThrowValues(MultiProjectileHelper launcher)
    {
        var text = LanValues.Vector3ToString(DrawThrowValues(Engine));
        var sent = LanValues.StringToVector3(text);
        launcher.randomArc = sent.X;
        launcher.randomZ = sent.Y;
        launcher.randomTime = sent.Z;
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

    public void EmitUpdateBoard(int i, int j)
    {
        myTurn = false;
        MultiplayerUI.Instance?.ShowTurnUI(false);
        Send(RoomMessages.UpdateBoard, myId + ":" + GetPlayerType() + ":" + LanValues.WriteInt(i) + ":" + LanValues.WriteInt(j));
    }

    public void OnUpdateBoard(SocketUDPEvent data)
    {
        var pack = data.pack;
        if (pack[1] == myId) return;
        // Both coordinates are read and checked before anything changes: a move that names no cell
        // is dropped whole, with the board and the turn as they were.
        if (!LanValues.TryReadIndex(pack[3], BoardManager.Size, out var i) || !LanValues.TryReadIndex(pack[4], BoardManager.Size, out var j)) return;
        var board = Board;
        board.current_i = i;
        board.current_j = j;
        if (pack[2] == "square") board.SpawnSquare();
        else board.SpawnX();
        Banners.ShowTurnUI(true);
        myTurn = true;
    }

    public void EmitGameOver()
    {
        ShowResult(myTurn);
        myTurn = false;
        Send(RoomMessages.GameOver, myId);
    }

    public void OnGameOver(SocketUDPEvent data)
    {
        // The own echo: EmitGameOver has shown the result already (a second banner there would be the
        // opposite one, since the turn is gone by now).
        if (data.pack[1] == myId)
        {
            myTurn = false;
            return;
        }
        ShowResult(myTurn);
        // Only a game still on screen ends here: in the pancake game both devices may see the same
        // miss, and the one that ended its game by its own miss must not end it twice.
        if (TicTacCanvasManager.instance is not { currentMenu: 0 })
        {
            // The other's game over in the board game is always a loss here; in the pancake game the
            // player whose turn it was missed, which may have been the other player.
            if (myTurn || MultiplayerManager.Instance is null) Board.ResetGameForLoserPlayer();
            else Board.ResetGameForWinnerPlayer();
        }
        myTurn = false;
    }

    /// <summary>A pancake fell into this device's miss zone during a game: the game over goes to the
    /// other device, and this device ends its game too (its own message comes back only as an echo):
    /// the player whose turn it was has lost. A pancake that falls after the game ended sends nothing.</summary>
    public void EmitMissGameOver()
    {
        if (TicTacCanvasManager.instance is not { currentMenu: 1 }) return;
        var lost = myTurn;
        EmitGameOver();
        if (lost) Board.ResetGameForLoserPlayer();
        else Board.ResetGameForWinnerPlayer();
    }

    private static void ShowResult(bool lost)
    {
        var ui = MultiplayerUI.Instance;
        (lost ? ui?.YouLose : ui?.YouWin)?.SetActive(true);
    }

    public void EmitDisconnect()
    {
        var server = TicTacToeServer.instance;
        var hosting = server is { serverRunning: true };
        Engine.Log.Write("emit disconnect");
        var handled = server?.DisconnectsHandled ?? 0;
        Send(RoomMessages.Disconnect, myId + ":" + LanValues.WriteFlag(hosting));
        if (hosting) server!.CloseAfterDisconnect(handled, HostLeaveLimit);
        udpClient?.disconnect();
    }

    public void OnUserDisconnected(SocketUDPEvent data)
    {
        Engine.Log.Write("disconnect!");
        if (LanValues.ReadFlag(data.pack[2]))
        {
            // The game is gone with its room: nothing of it may carry into the next one (a kept
            // "square" would make both players O when this one joins second).
            myTurn = false;
            SetPlayerType("x");
            BoardManager.instance?.ClearBoard();
            hostLeft = data.pack[1] != myId; // not for the own leave coming back
            RestartGame();
            return;
        }
        Board.ResetGameForWOPlayer();
        myTurn = false;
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
        myTurn = false;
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
        var position = ReadRelayedVector(data.pack[1]);
        var plate = MultiplayerManager.Instance!.Plate!;
        plate.GetComponent<MultiplayerTouch>()!.UpdatePosition(position);
    }

    public void EmitPancakeLocation(string msg) => Send(RoomMessages.OnPancakeLocation, msg);

    public void OnPancakeLocation(SocketUDPEvent data)
    {
        var v = ReadRelayedVector(data.pack[1]);
        // A flight time of zero or less has no arc: such a throw would leave at infinite speed.
        if (v.Z <= 0f) return;
        var launcher = Launcher;
        launcher.randomArc = v.X;
        launcher.randomZ = v.Y;
        launcher.randomTime = v.Z;
    }

    public void EmitThrow(string msg) => Send(RoomMessages.Throw2, msg);

    public void OnThrow(SocketUDPEvent data) => Launcher.ReThrow();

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
