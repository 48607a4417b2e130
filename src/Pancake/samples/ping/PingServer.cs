using System.Net;
using Zorvic.Engine;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Ping;

namespace PingServerModule;

/// <summary>
/// The ping sample's server: answers "PING" with "PONG" and the field "3", and "TEST2" with "TEST"
/// and the received position, back to the sender. It keeps no table of clients.
/// </summary>
public sealed class PingServer : LanServer
{
    public const string AlreadyRunning = "SERVER ALREADY RUNNING ON NETWORK!";

    private static readonly InstanceSlot<PingServer> Slot = new();

    public static PingServer? instance => Slot.Current;

    public PingServer()
    {
        Handle("TEST2", OnReceiveTest);
    }

    protected override string PongField => "3";

    protected override string? PingLogLine => "receive ping from game client";

    protected override bool ClaimInstance() => Slot.TryClaim(this);

    /// <summary>The start button: starts once; a second press only says it is already running.</summary>
    public override void CreateServer()
    {
        if (GetServerIP().Length == 0) return;
        if (serverRunning)
        {
            PingCanvasManager.instance?.ShowAlertDialog(AlreadyRunning);
            return;
        }
        var started = StartAndAnnounce(() =>
        {
            if (PingCanvasManager.instance?.txtSearchServerStatus is { } status) status.Text = RunningLogLine;
        });
        if (!started) PingCanvasManager.instance?.ShowStartFailure(StartFailure);
    }

    /// <summary>"TEST2" comes back to its sender as "TEST" with the first field (the position).</summary>
    public void OnReceiveTest(string[] pack, IPEndPoint anyIP)
    {
        Engine.Log.Write("receive ping from game client");
        SendTo("TEST:" + pack[1], anyIP);
    }
}
