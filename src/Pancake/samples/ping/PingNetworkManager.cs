using System.Numerics;
using PingServerModule;
using UDPClientModule;
using Zorvic.Engine;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>
/// The ping sample's client: pings this device's own server and shows the answer on the test
/// object; "TEST" answers move the test object.
/// </summary>
public sealed class PingNetworkManager : Component, IStarted, IApplicationQuit
{
    public const string NotStarted = "please start the server";
    public const string NoAnswer = "No answer from the server";

    private static readonly InstanceSlot<PingNetworkManager> Slot = new();

    public static PingNetworkManager? instance => Slot.Current;

    public UDPClientComponent? udpClient;
    public int serverPort = LanServer.DefaultServerPort;
    public int clientPort = 3000;
    public List<string> _localAddresses = [];

    private LanClientSession? session;
    private int pings;
    private int answered;

    public void OnStart()
    {
        if (!Slot.ClaimAndKeepOnLoad(this)) return;
        udpClient = GetComponent<UDPClientComponent>();
        ConnectToUDPServer();
    }

    public void ConnectToUDPServer()
    {
        if (udpClient is null) return;
        // A ping here is the player's question, shown as an alert: no heartbeat.
        Session.heartbeat = false;
        if (udpClient.GetServerIP().Length == 0) return;
        // A second window on this computer would share the configured port and take this one's answers.
        if (!LanClientPorts.IsFree(clientPort)) clientPort = LanClientPorts.Pick(Engine);
        Session.Connect(serverPort, clientPort, client =>
        {
            client.On(PingMessages.Pong, OnPrintPongMsg);
            client.On(PingMessages.Test, OnTest);
        });
    }

    /// <summary>The connect this client shares with the other LAN games.</summary>
    public LanClientSession Session => session ??= LanClientSession.Of(this);

    /// <summary>The ping button: pings when this device's server listens (or an address was typed:
    /// a server elsewhere), else says to start it. The ping is repeated until an answer comes, and
    /// said so when none does. The test object takes the scale 3 either way.</summary>
    public void EmitPing()
    {
        if (PingServer.instance is { IsListening: true } || udpClient is { directAddress.Length: > 0 })
        {
            var asked = ++pings;
            Session.Resender.Send(PingMessages.Ping, LanMessages.PingField, () => answered >= asked, ackKey: PingMessages.Ping,
                gaveUp: _ => PingCanvasManager.instance?.ShowAlertDialog(NoAnswer));
        }
        else PingCanvasManager.instance?.ShowAlertDialog(NotStarted);
        if (PingCanvasManager.instance?.G is { Exists: true } g) g.Transform.LocalScale = new Vector3(3f, 3f, 3f);
    }

    public void EmitTest(string msg) => udpClient?.Emit(PingMessages.Test2, msg);

    /// <summary>Shows the answer and scales the test object by it; an answer that is not a small
    /// whole number changes nothing.</summary>
    public void OnPrintPongMsg(SocketUDPEvent data)
    {
        Engine.Log.Write("Receive pong from server");
        var field = data.pack[1];
        var n = LanValues.ReadInt(field);
        if (n < -100 || n > 100) throw new FormatException("scale out of range: " + field);
        answered = pings;
        PingCanvasManager.instance?.ShowAlertDialog("Receive " + field + " from server");
        if (PingCanvasManager.instance?.G is { Exists: true } g) g.Transform.LocalScale = new Vector3(n, n, n);
    }

    /// <summary>Moves the test object to the received position; one that does not read is dropped.</summary>
    public void OnTest(SocketUDPEvent data)
    {
        Engine.Log.Write("Receive pong from server");
        var position = StringToVector3(data.pack[1]);
        PingCanvasManager.instance?.G?.GetComponent<TouchController>()?.UpdatePosition(position);
    }

    /// <summary>Three numbers split at ";"; each must be finite and within ±10 000.</summary>
    public Vector3 StringToVector3(string target) => LanSampleReads.Position(target);

    public string generateID() => LanValues.NewPlayerId();

    public void OnApplicationQuit()
    {
        Engine.Log.Write("Application ending after " + LanValues.WriteReal(Engine.Time.GameTime) + " seconds");
        CloseApplication();
    }

    public void CloseApplication() => udpClient?.disconnect();
}
