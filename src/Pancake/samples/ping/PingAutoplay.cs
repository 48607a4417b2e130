using PingServerModule;
using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>The ping sample playing itself: it hosts, then pings once a second, closing the last
/// answer's alert before the next ping.</summary>
public sealed class PingAutoplay : Component, IUpdate
{
    private float untilNext = 0.5f;

    public void OnUpdate()
    {
        untilNext -= Engine.Time.DeltaTime;
        if (untilNext > 0f) return;
        untilNext = 1f;
        if (PingServer.instance is not { serverRunning: true } server)
        {
            PingServer.instance?.CreateServer();
            return;
        }
        _ = server;
        PingCanvasManager.instance?.CloseAlertDialog();
        PingNetworkManager.instance?.EmitPing();
    }
}
