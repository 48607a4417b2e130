using System.Net.Sockets;
using TicTacToeServerModule;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>
/// A real two-player scene on a headless engine whose LAN address is 127.0.0.2, with its own
/// server port and client port, and a plain socket that plays the other device. Frames are
/// stepped at 60 per second of game clock; waits for the network are bounded in real time.
/// </summary>
internal sealed class TwoPlayerWorld : HeadlessWorld
{
    public TwoPlayerWorld(string scene, bool autoplay = false)
        : base(seed: 1, settings: null, TimeProvider.System)
    {
        Engine.SetService<ILanAddressQuery>(LanTestBed.LoopbackQuery());
        Port = LanTestBed.FreePort();
        Engine.SetService(new LanPortOptions { ServerPort = Port });
        if (autoplay) Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        PancakeScenes.RegisterAll(Engine);
        Engine.Scenes.LoadNow(scene);
        // Before the first frame starts it: a port of our own instead of one drawn from 3001-3309.
        Net.clientPort = LanTestBed.FreePort();
        Other = LanTestBed.OpenSocket();
        Engine.Step(Frame);
    }

    public int Port { get; }
    /// <summary>The other device: a plain socket on loopback.</summary>
    public Socket Other { get; }
    public const string OtherId = "0123456789abcdef0";

    public TicTacNetworkManager Net => TicTacNetworkManager.instance ?? Engine.FindComponent<TicTacNetworkManager>()!;
    public TicTacCanvasManager Canvas => TicTacCanvasManager.instance!;
    public TicTacToeServer Server => TicTacToeServer.instance!;
    public BoardManager Board => BoardManager.instance!;
    public MultiplayerUI Banners => MultiplayerUI.Instance!;

    public void StepUntil(Func<bool> done, string what, double realSeconds = 5)
    {
        if (!PumpUntil(done, realSeconds)) throw new TimeoutException(what);
    }

    /// <summary>Runs the named button's action straight away, as its click would.</summary>
    public new void Click(string button) => Engine.Find(button)!.GetComponent<UiButton>()!.OnClick!.Invoke();

    /// <summary>Hosts through the HOST button and waits for this device's own server to answer.</summary>
    public void Host()
    {
        Click("HostButton");
        StepUntil(() => Net.serverFound, "the own server's pong");
    }

    public void OtherSend(string text) => LanTestBed.Send(Other, text, Port);

    /// <summary>Everything the other device was sent so far (read up to the pong of a fresh ping).</summary>
    public List<string> OtherReceived()
    {
        OtherSend("PING:ping!!!!");
        var got = new List<string>();
        while (LanTestBed.Receive(Other) is { } text)
        {
            if (text == "PONG:pong!!!!") return got;
            got.Add(text);
        }
        throw new TimeoutException("no pong for the other device");
    }

    /// <summary>Hosts, joins first (player O) and lets the other device join second: a game runs.</summary>
    public void StartGameAsFirst()
    {
        Host();
        Click("JoinButton");
        StepUntil(() => Canvas.currentMenu == 1, "JOIN_SUCCESS");
        OtherSend("JOIN_GAME:" + OtherId);
        StepUntil(() => Net.myTurn, "START_GAME");
        OtherReceived();
    }

    protected override void ReleaseResources() => Other.Dispose();
}
