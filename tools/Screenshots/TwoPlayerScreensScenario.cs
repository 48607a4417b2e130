/*
 * Walks a two-player scene through its screens as a state machine: AfterFrame handles at most one
 * step per drawn frame, and Next moves to the following step and may name a picture to save. Steps
 * wait for a frame count, for the game's own state, or both. Prepare has to run first, because it
 * sets the endpoint that Send uses for the second device's datagrams. That device's socket opens
 * in step 7 and closes in step 10, or in Release if the run ends sooner.
 */
using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Screenshots;

/// <summary>
/// A two-player game's own screens: the lobby refusing a typed address, the game screen
/// while the first player waits, the game running, and the lobby right after a game. This window
/// hosts and joins; a scripted second device on loopback joins and then ends the game. Every
/// datagram stays on loopback (127.0.0.2, broadcasting to 127.0.0.255) on a port nobody uses.
/// </summary>
internal sealed class TwoPlayerScreensScenario : Scenario
{
    private const string Rival = "f2000000000000007";

    private Socket? rival;
    private IPEndPoint? room;
    private int step;
    private int since;

    private readonly string prefix;

    /// <param name="board">The board game's scene instead of the pancake game's.</param>
    public TwoPlayerScreensScenario(bool board)
    {
        Scene = board ? TwoPlayerFeature.BoardSceneName : TwoPlayerFeature.PancakeSceneName;
        prefix = board ? "two-player-board-" : "two-player-";
    }

    public override string Scene { get; }
    public override int FrameLimit => 60 * 40;

    public override void Prepare(GameEngine engine)
    {
        room = LoopbackLan.Prepare(engine);
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (TicTacNetworkManager.instance is not { } net || TicTacCanvasManager.instance is not { } canvas) return null;
        // Counted before the switch, so a step's first frame sees 1, and "since == 2" matches on
        // the second frame after Next. Frames without both managers don't count.
        since++;
        switch (step)
        {
            // Matches on that one frame only; if the managers appear later, the script stays at
            // step 0 until it gives up.
            case 0 when frame == 30:
                Field(engine)?.Focus();
                engine.Input.TypeText("abc-x1234567890");
                return Next();
            case 1 when since == 2:
                engine.Input.SetKey(Key.Enter, true);
                return Next();
            case 2 when since == 2:
                engine.Input.SetKey(Key.Enter, false);
                return Next();
            case 3 when since == 30:
                return Next(prefix + "address-error");
            // The refused address must go before hosting and joining, from the field and the
            // session alike.
            case 4:
                if (Field(engine) is { } field) field.Text = "";
                net.Session.SetDirectAddress("", out _);
                TicTacToeServer().CreateServer();
                return Next();
            case 5 when net.serverFound:
                net.EmitJoinGame();
                return Next();
            // The 60 frames run from the join request, not from the menu change.
            case 6 when canvas.currentMenu == 1 && since >= 60:
                return Next(prefix + "waiting");
            case 7:
                rival = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                rival.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                Send("JOIN_GAME:" + Rival);
                return Next();
            case 8 when net.myTurn && since >= 40:
                return Next(prefix + "playing");
            case 9:
                Send("GAME_OVER:" + Rival);
                return Next();
            case 10 when canvas.currentMenu == 0 && since >= 40:
                rival?.Dispose();
                Finished = true;
                return prefix + "after-game";
            default:
                // A case whose condition fails also lands here, so a step may wait 600 frames and
                // gives up on the next.
                if (since > 60 * 10) GaveUp = "stuck at step " + step;
                return null;
        }
    }

    private string? Next(string? picture = null)
    {
        step++;
        since = 0;
        return picture;
    }

    private static UiInputField? Field(GameEngine engine) => engine.Find("AddressField")?.GetComponent<UiInputField>();

    private static TicTacToeServerModule.TicTacToeServer TicTacToeServer() => TicTacToeServerModule.TicTacToeServer.instance!;

    protected override void Release() => rival?.Dispose();

    /// <summary>
    /// Sends nothing before step 7, while the socket is null.
    /// </summary>
    private void Send(string text) => rival?.SendTo(System.Text.Encoding.ASCII.GetBytes(text), room!);
}
