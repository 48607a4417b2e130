using System.Net;
using System.Net.Sockets;
using System.Text;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Arena;
using Zorvic.Pancake.Samples.Cube;
using Zorvic.Pancake.Samples.Shooter;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.Samples;

/// <summary>Each game's real scene: once a server answered its search, its manager's session
/// heartbeats on its own and notices when the answers stop. A plain socket on the server port
/// plays the server.</summary>
[Collection(GameCollection.Name)]
public class LanSessionWiringTests
{
    public static TheoryData<string> Games => [ArenaSample.SceneName, ShooterSample.SceneName, CubeSample.SceneName, BoardScene.SceneName];

    [Theory]
    [MemberData(nameof(Games))]
    public void A_manager_heartbeats_once_its_server_answered_and_notices_the_silence(string scene)
    {
        using var world = new SampleWorld();
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        server.ReceiveTimeout = 1;
        world.Load(scene, () => OwnClientPort(world, LanTestBed.FreePort()));
        var session = world.Engine.FindComponent<LanClientSession>()!;
        var silent = 0;
        session.ServerSilent += () => silent++;

        Assert.True(world.PumpUntil(() => Serve(server, answer: true) >= 0 && session.Watching), scene + ": no ping answered");
        Serve(server, answer: true);
        // No answers from here: only the heartbeat pings, once a real second.
        world.StepSeconds(2.5f);
        Assert.InRange(Serve(server, answer: false), 2, 3);
        Assert.False(session.Silent);
        world.StepSeconds(1f);
        Assert.True(session.Silent, scene + ": silence not noticed");
        Assert.Equal(1, silent);
    }

    private static void OwnClientPort(SampleWorld world, int port)
    {
        if (world.Engine.FindComponent<NetworkManager>() is { } arena) arena.boundPort = port;
        if (world.Engine.FindComponent<ShooterNetworkManager>() is { } shooter) shooter.PickClientPort = () => port;
        if (world.Engine.FindComponent<BasicNetworkManager>() is { } cube) cube.clientPort = port;
        if (world.Engine.FindComponent<TicTacNetworkManager>() is { } room) room.clientPort = port;
    }

    /// <summary>Reads what arrived; answers each ping when told to. Returns the pings read.</summary>
    private static int Serve(Socket server, bool answer)
    {
        var buffer = new byte[2048];
        var pings = 0;
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (server.Available > 0)
        {
            var length = server.ReceiveFrom(buffer, ref from);
            if (!Encoding.UTF8.GetString(buffer, 0, length).StartsWith(LanMessages.Ping + ":", StringComparison.Ordinal)) continue;
            pings++;
            if (answer) server.SendTo(Encoding.UTF8.GetBytes(LanMessages.Pong + ":pong!!!!"), from);
        }
        return pings;
    }
}
