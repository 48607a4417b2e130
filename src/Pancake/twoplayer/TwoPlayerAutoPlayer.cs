using System.Numerics;
using TicTacToeServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// Plays a two-player game by itself (demos, tests): in the lobby it joins a room that answers, or
/// hosts one when none has answered after a while, through the lobby's own buttons; on its turn it
/// marks a free cell chosen by the seeded random numbers, or throws and drags the plate under the
/// pancake. The pancake player tires after a few throws and lets one fall, so a game ends.
/// Every result is written to the log.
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

    public BoardManager? board;
    public MultiplayerTouch? plate;

    private float searching;
    private bool hosted;
    private bool joined;
    // The client outlives this scene; the registration goes with this component.
    private UDPClientComponent? listeningTo;
    private float thinking;
    private bool thrownThisTurn;
    private int throws;
    private string lastAlert = "";
    private readonly List<int> free = new();

    public void OnUpdate()
    {
        var net = TicTacNetworkManager.instance;
        var canvas = TicTacCanvasManager.instance;
        if (net is null || canvas is null) return;
        Listen(net);
        ReportAlert(canvas);
        if (canvas.currentMenu == 0)
        {
            Lobby(net, canvas);
            return;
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
        Engine.Log.Write("Two-player autoplay: GAME_OVER from " + (data.pack.Length > 1 ? data.pack[1] : "?"));
        joined = false;
        hosted = false;
        searching = 0f;
    }

    private void ReportAlert(TicTacCanvasManager canvas)
    {
        var text = canvas.AlertShown ? canvas.alertDialogText?.Text ?? "" : "";
        if (text == lastAlert) return;
        lastAlert = text;
        if (text.Length == 0) return;
        Engine.Log.Write("Two-player autoplay: " + text);
        canvas.CloseAlertDialog();
        lastAlert = "";
    }

    private void Lobby(TicTacNetworkManager net, TicTacCanvasManager canvas)
    {
        if (joined) return;
        if (net.serverFound)
        {
            joined = true;
            Engine.Log.Write("Two-player autoplay: joining");
            Press("JoinButton");
            return;
        }
        searching += Engine.Time.RealDeltaTime;
        if (hosted || searching < hostAfterRealSeconds || TicTacToeServer.instance is { serverRunning: true }) return;
        hosted = true;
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
        if (throws > throwsBeforeMiss) return;
        var at = p.Transform.Position;
        var step = plateSpeed * Engine.Time.RealDeltaTime;
        var z = MoveTowards(at.Z, Math.Clamp(launcher.randomZ, -MultiplayerTouch.Reach, MultiplayerTouch.Reach), step);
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
