using System.Numerics;
using TicTacToeServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// Plays two-player games by itself, one after another (demos, tests, soak runs): in the lobby it
/// joins a room that answers, or hosts one when none has answered after a while (again after a room
/// died), through the lobby's own buttons; on its turn it
/// marks a free cell chosen by the seeded random numbers, or throws and drags the plate under the
/// pancake. The pancake player tires after a few throws and moves away from the next one, so it
/// falls and the game ends. Told to, it leaves a game with Esc a while after its first game
/// started, and from then on only watches.
/// Every result, alert and lobby help line is written to the log.
/// </summary>
public sealed class TwoPlayerAutoPlayer : Component, IUpdate, IDestroyed
{
    /// <summary>Real seconds of searching after which the player hosts a room itself.</summary>
    public float hostAfterRealSeconds = 2.5f;
    /// <summary>Real seconds it thinks before a move.</summary>
    public float moveDelayRealSeconds = 0.9f;
    /// <summary>The pancake player's throws that it tries to catch; the next one it lets fall.</summary>
    public int throwsBeforeMiss = 2;
    /// <summary>World units per real second the plate moves at most.</summary>
    public float plateSpeed = 10f;
    /// <summary>Real seconds it reads an alert before it closes it (it is logged at once).</summary>
    public float readAlertRealSeconds = 1.5f;
    /// <summary>Real seconds between two presses of JOIN while a room answers but no game starts.</summary>
    public float joinAgainRealSeconds = 2f;
    /// <summary>Real seconds after its first game started at which it leaves with Esc; negative: never.</summary>
    public float leaveAfterRealSeconds = -1f;

    public BoardManager? board;
    public MultiplayerTouch? plate;

    private float searching;
    private float hostAfter = -1f;
    private float sinceJoin = float.MaxValue;
    private bool wasInGame;
    // The client outlives this scene; the registration goes with this component.
    private UDPClientComponent? listeningTo;
    private float thinking;
    private bool thrownThisTurn;
    private int throws;
    private string lastAlert = "";
    private float alertShownFor;
    private bool alertAdopted;
    private string lastHelp = "";
    private readonly List<int> free = new();

    // Kept by the engine: the kitchen, and this player with it, is rebuilt between games, the leave is not undone.
    private sealed class LeaveClock
    {
        public float leaveAt = float.NaN;
        public bool left;
    }

    private LeaveClock Clock
    {
        get
        {
            if (Engine.GetService<LeaveClock>() is { } clock) return clock;
            clock = new LeaveClock();
            Engine.SetService(clock);
            return clock;
        }
    }

    public void OnUpdate()
    {
        var net = TicTacNetworkManager.instance;
        var canvas = TicTacCanvasManager.instance;
        if (net is null || canvas is null) return;
        Listen(net);
        ReportAlert(canvas);
        ReportHelp(canvas);
        if (leaveAfterRealSeconds >= 0f && LeaveNow(canvas)) return;
        if (canvas.currentMenu == 0)
        {
            wasInGame = false;
            Lobby(net);
            return;
        }
        if (!wasInGame)
        {
            // A new game: the pancake player is fresh again.
            wasInGame = true;
            throws = 0;
        }
        if (!net.myTurn)
        {
            thinking = 0f;
            thrownThisTurn = false;
            return;
        }
        thinking += Engine.Time.RealDeltaTime;
        if (board is not null && plate is null) PlayBoard();
        else if (plate is not null) PlayPancake();
    }

    private void Listen(TicTacNetworkManager net)
    {
        if (listeningTo is not null || net.udpClient is not { } client || client.handlers.Count == 0) return;
        listeningTo = client;
        client.On("GAME_OVER", OnGameOver);
    }

    public void OnDestroyed()
    {
        listeningTo?.Off("GAME_OVER", OnGameOver);
        listeningTo = null;
    }

    private void OnGameOver(SocketUDPEvent data)
    {
        Engine.Log.Write("Two-player autoplay: GAME_OVER from " + (data.pack.Length > 1 ? LanText.ForLog(data.pack[1]) : "?"));
    }

    private void ReportAlert(TicTacCanvasManager canvas)
    {
        var text = canvas.AlertShown ? canvas.alertDialogText?.Text ?? "" : "";
        if (!alertAdopted)
        {
            // The screens outlive a kitchen rebuild, and this player does not: an alert still open
            // was reported by the one before.
            alertAdopted = true;
            lastAlert = text;
            return;
        }
        if (text != lastAlert)
        {
            lastAlert = text;
            alertShownFor = 0f;
            if (text.Length > 0) Engine.Log.Write("Two-player autoplay: " + text);
            return;
        }
        if (text.Length == 0) return;
        alertShownFor += Engine.Time.RealDeltaTime;
        if (alertShownFor < readAlertRealSeconds) return;
        canvas.CloseAlertDialog();
        lastAlert = "";
    }

    /// <summary>True once it has left: it plays no more.</summary>
    private bool LeaveNow(TicTacCanvasManager canvas)
    {
        var clock = Clock;
        if (clock.left) return true;
        if (canvas.currentMenu != 1) return false;
        var now = Engine.Time.RealTime;
        if (float.IsNaN(clock.leaveAt)) clock.leaveAt = now + leaveAfterRealSeconds;
        if (now < clock.leaveAt) return false;
        clock.left = true;
        Engine.Log.Write("Two-player autoplay: leaving with Esc");
        // Esc first closes an alert; the one after it leaves the game.
        if (canvas.AlertShown) canvas.GoBack();
        canvas.GoBack();
        return true;
    }

    private void ReportHelp(TicTacCanvasManager canvas)
    {
        var text = canvas.currentMenu == 0 ? canvas.GetComponent<LobbyHelper>()?.helpText?.Text ?? "" : "";
        if (text == lastHelp) return;
        lastHelp = text;
        if (text.Length > 0) Engine.Log.Write("Two-player autoplay: lobby: " + text);
    }

    private void Lobby(TicTacNetworkManager net)
    {
        var dt = Engine.Time.RealDeltaTime;
        sinceJoin += dt;
        if (net.serverFound)
        {
            searching = 0f;
            if (!net.CanJoin || sinceJoin < joinAgainRealSeconds) return;
            sinceJoin = 0f;
            Engine.Log.Write("Two-player autoplay: joining");
            Press("JoinButton");
            return;
        }
        // Drawn afresh for each search, so two devices that lost the same room do not host at the same moment.
        if (hostAfter < 0f) hostAfter = hostAfterRealSeconds + Engine.Random.Range(0f, 1.5f);
        searching += dt;
        if (searching < hostAfter || TicTacToeServer.instance is { IsListening: true }) return;
        searching = 0f;
        hostAfter = -1f;
        Engine.Log.Write("Two-player autoplay: hosting");
        Press("HostButton");
    }

    private void Press(string buttonName)
    {
        var canvas = TicTacCanvasManager.instance!;
        var lobby = canvas.HUDLobby?.SceneObject;
        var button = lobby is null ? null : FindIn(lobby.Transform, buttonName)?.GetComponent<UiButton>();
        button?.OnClick?.Invoke();
    }

    private static SceneObject? FindIn(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (var i = 0; i < root.ChildCount; i++)
            if (FindIn(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    private void PlayBoard()
    {
        if (thinking < moveDelayRealSeconds) return;
        thinking = 0f;
        free.Clear();
        for (var k = 0; k < board!.tiles.Length; k++)
            if (board.tiles[k].GetComponent<Tile>() is { tileType: TileType.NONE }) free.Add(k);
        if (free.Count == 0) return;
        var cell = board.tiles[free[Engine.Random.Range(0, free.Count)]];
        var relay = cell.GetComponent<CustomButtonEvent>();
        relay?.OnPointDown();
        relay?.OnPointUp();
        board.ProcessMove();
    }

    private void PlayPancake()
    {
        var p = plate!;
        if (!p.SceneObject.ActiveInHierarchy || MultiProjectileHelper.Instance is not { } launcher) return;
        if (!thrownThisTurn)
        {
            if (thinking < moveDelayRealSeconds) return;
            // Wait for the chef to be on the field; a throw before he is there is lost.
            if (launcher.chefcontroller is not { SceneObject.ActiveInHierarchy: true }) return;
            thrownThisTurn = true;
            throws++;
            p.Press();
            return;
        }
        var at = p.Transform.Position;
        var step = plateSpeed * Engine.Time.RealDeltaTime;
        var aim = Math.Clamp(launcher.randomZ, -MultiplayerTouch.Reach, MultiplayerTouch.Reach);
        // Tired: the plate goes to the far end, so this pancake surely falls and the game ends.
        var target = throws > throwsBeforeMiss ? (aim > 0f ? -MultiplayerTouch.Reach : MultiplayerTouch.Reach) : aim;
        var z = MoveTowards(at.Z, target, step);
        if (z == at.Z) return;
        p.mOffset = Vector3.Zero;
        p.Drag(new Vector3(at.X, at.Y, z));
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        var d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }
}
