/*
 * Checks the ping scene from both ends: buttons and Emit calls go through the scene's own client
 * and server, while plain sockets stand for other devices. Each test gets a fresh world from
 * Loaded, whose client is already connected but whose server runs only once the test starts it.
 * The managers are reached through static instance fields, and the shared xUnit collection keeps
 * its tests from running side by side over them.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using PingServerModule;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Samples.Ping;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples.Ping;

/// <summary>The ping scene with its real client and server on loopback.</summary>
[Collection(GameCollection.Name)]
public class PingSampleTests
{
    /// <summary>
    /// The client port is replaced after the scene is built but before its first frame, so the
    /// client opens on a free port. Returning only at CONNECTED means a test can send to that port
    /// at once.
    /// </summary>
    private static SampleWorld Loaded()
    {
        var world = new SampleWorld();
        world.Load(PingSample.SceneName, () => world.Engine.FindComponent<PingNetworkManager>()!.clientPort = LanTestBed.FreePort());
        Assert.True(world.PumpUntil(() => PingNetworkManager.instance!.udpClient!.udpSocketState == UDPClientModule.UDPSocketState.CONNECTED));
        return world;
    }

    private static PingCanvasManager Canvas => PingCanvasManager.instance!;

    [Fact]
    public void Ping_before_start_alerts_and_scales_the_test_object_without_sending()
    {
        // The scene's server is not running here, so the test can bind its port itself and would
        // hear a datagram sent by mistake.
        using var world = Loaded();
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        listener.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));

        PingNetworkManager.instance!.EmitPing();
        world.Step();

        Assert.Equal(PingNetworkManager.NotStarted, Canvas.alertDialogText!.Text);
        Assert.True(Canvas.alertgameDialog!.ActiveSelf);
        Assert.Equal(new Vector3(3f, 3f, 3f), Canvas.G!.Transform.LocalScale);
        Assert.Null(LanTestBed.Receive(listener, 300));
    }

    [Fact]
    public void Ping_with_the_server_running_shows_the_answer_and_starting_twice_is_refused()
    {
        // Enter presses the button focused at the start, which creates the server. The wait
        // matters because a ping before CONNECTED would only raise the not-started alert.
        using var world = Loaded();
        world.Press(Key.Enter);
        Assert.True(LanTestBed.WaitFor(() => PingServer.instance!.GetServerStatus() == "CONNECTED"));
        world.Press(Key.Tab); // on to PING
        world.Press(Key.Enter);
        Assert.True(world.PumpUntil(() => Canvas.alertgameDialog!.ActiveSelf));

        Assert.Equal("Receive 3 from server", Canvas.alertDialogText!.Text);
        Assert.Equal(new Vector3(3f, 3f, 3f), Canvas.G!.Transform.LocalScale);
        Assert.Contains("receive ping from game client", world.Log.Lines);
        world.Press(Key.Enter); // Enter closes the alert
        Assert.False(Canvas.alertgameDialog!.ActiveSelf);

        PingServer.instance!.CreateServer();
        Assert.Equal(PingServer.AlreadyRunning, Canvas.alertDialogText.Text);
    }

    [Fact]
    public void TEST2_comes_back_to_its_sender_only_and_moves_the_test_object()
    {
        using var world = Loaded();
        PingServer.instance!.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => PingServer.instance.GetServerStatus() == "CONNECTED"));
        var sender = world.Device();
        var bystander = world.Device();
        // The trailing "extra" field must be ignored: the answer carries the second field alone,
        // and draining proves that it comes once.
        world.Send(sender, "TEST2:1;2;3:extra");
        Assert.Equal(["TEST:1;2;3"], SampleWorld.Drain(sender));
        Assert.Empty(SampleWorld.Drain(bystander, 100));

        PingNetworkManager.instance!.EmitTest("1.5;0.25;-2");
        Assert.True(world.PumpUntil(() => Canvas.G!.Transform.Position == new Vector3(1.5f, 0.25f, -2f)));
    }

    [Theory]
    [InlineData("PONG:abc")]
    [InlineData("PONG:1e9")]
    [InlineData("PONG:100000")]
    [InlineData("PONG")]
    [InlineData("TEST:NaN;0;0")]
    [InlineData("TEST:1;2")]
    [InlineData("TEST:20000;0;0")]
    public void An_answer_that_does_not_read_changes_nothing(string text)
    {
        // The bad answer goes straight to the client's port, so no server is needed. Nothing
        // signals a refusal, hence the fixed 0.3 seconds of frames before comparing.
        using var world = Loaded();
        var g = Canvas.G!.Transform;
        var before = (g.Position, g.LocalScale);
        var from = world.Device();
        from.SendTo(System.Text.Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, PingNetworkManager.instance!.clientPort));
        world.Pump(0.3);

        Assert.Equal(before, (g.Position, g.LocalScale));
        Assert.False(Canvas.alertgameDialog!.ActiveSelf);
    }

    [Fact]
    public void Esc_held_after_the_first_second_goes_back_to_the_menu()
    {
        using var world = Loaded();
        // Three frames are 0.05 s of game time, too early for Esc; holding it for another 1.1 s
        // passes the one-second mark.
        world.Engine.Input.SetKey(Key.Escape, true);
        world.Step(3);
        Assert.Equal(PingSample.SceneName, world.Engine.Scenes.ActiveName);
        world.StepSeconds(1.1f);
        world.Engine.Input.SetKey(Key.Escape, false);
        world.Step(2);
        Assert.Equal(Zorvic.Pancake.Scenes.PancakeScenes.Menu, world.Engine.Scenes.ActiveName);
        Assert.Null(world.Engine.FindComponent<PingServer>());
    }
}
