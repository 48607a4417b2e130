/*
 * Steps through the lobby on fixed frame numbers, without joining a game, and captures it on frame
 * 150. Prepare runs before the scene loads and gives the game its address and port.
 */
using System.Net;
using System.Net.Sockets;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Shooter;

namespace Zorvic.Screenshots;

/// <summary>The shooter's lobby with a gunner picked and a name typed. Its client speaks only on
/// loopback (127.0.0.2, broadcasting to 127.0.0.255) on a port nobody uses.</summary>
internal sealed class ShooterLobbyScenario : Scenario
{
    public override string Scene => ShooterSample.SceneName;

    public override void Prepare(GameEngine engine)
    {
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = "127.0.0.2" });
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 asks the system for a free port, which is read back below while the probe still
        // holds it.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        engine.SetService(new LanPortOptions { ServerPort = ((IPEndPoint)probe.LocalEndPoint!).Port });
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        switch (frame)
        {
            // Both frames share one action, so the avatar choice moves on twice, ten frames apart.
            case 20:
            case 30:
                ButtonChooseManager.instance?.NextAvatar();
                return null;
            case 40:
                if (ShooterCanvasManager.instance?.inputLogin is { } field) field.Text = "Mira";
                return null;
            case 150:
                // Comes 110 frames after the name is typed, leaving the lobby time to settle.
                Finished = true;
                return "shooter-lobby";
            default:
                return null;
        }
    }
}
