using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;

namespace Zorvic.Screenshots;

/// <summary>
/// The shooter mid-fight: this window hosts and joins, and a scripted second device on loopback
/// joins the room, turns to face it and lands two hits while the local gunner fires back. Every
/// datagram stays on loopback (127.0.0.2, broadcasting to 127.0.0.255) on a port nobody uses.
/// </summary>
internal sealed class ShooterFightScenario : Scenario
{
    private const string Rival = "f1000000000000007";
    // The rival's moments, in frames after this player entered the game.
    private const int FaceAt = 30;
    /// <summary>
    /// If the player enters on frame 40, the rival turns on frame 70, shots go out on 85, 115 and
    /// 145, hits on 95 and 125, and the picture is frame 158.
    /// </summary>
    private static readonly int[] ShootAt = [45, 75, 105];
    private static readonly int[] HitAt = [55, 85];
    private const int PictureAt = 118;

    private Socket? rival;
    private IPEndPoint? room;
    /// <summary>
    /// Frame on which the local player appeared. Zero means not yet, which is unambiguous because
    /// frames count from 1.
    /// </summary>
    private int seatedAt;

    public override string Scene => ShooterSample.SceneName;
    public override int FrameLimit => 60 * 30;

    public override void Prepare(GameEngine engine)
    {
        room = LoopbackLan.Prepare(engine);
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (ShooterNetworkManager.instance is not { } net) return null;
        if (frame == 10)
        {
            ButtonChooseManager.instance?.NextAvatar();
            if (ShooterCanvasManager.instance?.inputLogin is { } field) field.Text = "Mira";
        }
        // Ten frames after the avatar and name are set, so the join follows both.
        if (frame == 20) net.EmitJoinGame();
        if (seatedAt == 0)
        {
            if (net.myPlayer is { Exists: true })
            {
                seatedAt = frame;
                rival = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                rival.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                Send("JOIN_GAME:" + Rival + ":Zed:3");
            }
            else if (frame > 600)
            {
                GaveUp = "this window never entered its own game";
            }
            return null;
        }

        var t = frame - seatedAt;
        if (t == FaceAt)
        {
            // Half a turn about the vertical axis, sent with the second spawn point as the rival's
            // position.
            var facingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Send("POS_AND_ROT:" + Rival + ":" + net.Vector3ToString(net.spawnPoints[1].Position) + ":" + LanValues.Vector4ToString(facingLeft));
        }
        if (Array.IndexOf(ShootAt, t) >= 0 && ShooterControls.Local(net) is { } me) ShooterControls.Shoot(me, net);
        if (Array.IndexOf(HitAt, t) >= 0) Send("DAMAGE:" + net.local_player_id);
        if (t < PictureAt) return null;
        rival?.Dispose();
        Finished = true;
        return "shooter-duel";
    }

    protected override void Release() => rival?.Dispose();

    /// <summary>
    /// Messages are colon-separated ASCII. Before the rival's socket exists nothing is sent; room
    /// is set by then because Prepare runs first.
    /// </summary>
    private void Send(string text) => rival?.SendTo(System.Text.Encoding.ASCII.GetBytes(text), room!);
}
