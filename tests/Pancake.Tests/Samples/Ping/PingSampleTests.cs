/*
 * Runs the ping scene on loopback sockets and checks what a player sees against what goes over the
 * wire. A test gets a started world from Loaded, drives it by key presses, typed text or direct
 * calls on PingNetworkManager and PingServer, then steps frames until the canvas shows the
 * outcome. The manager, server and canvas are reached through static instances, so tests in this
 * shared xunit collection must not overlap. Plain sockets stand in for a server, another client or
 * a bystander, and a receive that times out is the proof that nothing was sent.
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
    /// Returns only once the client socket reports CONNECTED, so a test can send at once. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static SampleWorld Loaded()
    {
        var world = new SampleWorld();
        // The port has to be set between building the scene and its first frame, which is where
        // Load runs this callback; a fresh port keeps runs from colliding.
        world.Load(PingSample.SceneName, () => world.Engine.FindComponent<PingNetworkManager>()!.clientPort = LanTestBed.FreePort());
        Assert.True(world.PumpUntil(() => PingNetworkManager.instance!.udpClient!.udpSocketState == UDPClientModule.UDPSocketState.CONNECTED));
        return world;
    }

    /// <summary>
    /// Looked up on every use rather than kept, so it follows the scene that is loaded now.
    /// </summary>
    private static PingCanvasManager Canvas => PingCanvasManager.instance!;

    [Fact]
    public void Ping_before_start_alerts_and_scales_the_test_object_without_sending()
    {
        using var world = Loaded();
        // Holds the server port while the scene's own server stays unstarted, so a ping sent in
        // spite of the alert would land here.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        listener.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));

        PingNetworkManager.instance!.EmitPing();
        world.Step();

        // Plain turns line breaks into spaces on both sides, so the place where the dialog wraps
        // its text does not matter.
        Assert.Equal(SampleWorld.Plain(PingNetworkManager.NotStarted), SampleWorld.Plain(Canvas.alertDialogText!.Text));
        Assert.True(Canvas.alertgameDialog!.ActiveSelf);
        Assert.Equal(new Vector3(3f, 3f, 3f), Canvas.G!.Transform.LocalScale);
        // Null means 300 ms of real time went by without a datagram.
        Assert.Null(LanTestBed.Receive(listener, 300));
    }

    [Fact]
    public void Ping_with_the_server_running_shows_the_answer_and_starting_twice_is_refused()
    {
        using var world = Loaded();
        world.Press(Key.Enter);
        // The wait is handed only a condition and no world, so no frames run during it; the server
        // has to reach CONNECTED without them.
        Assert.True(LanTestBed.WaitFor(() => PingServer.instance!.GetServerStatus() == "CONNECTED"));
        world.Step(2);
        world.Press(Key.Enter); // once the server runs, Enter presses PING
        Assert.True(world.PumpUntil(() => Canvas.alertgameDialog!.ActiveSelf));

        // The 3 comes from the server's answer, and the test object's scale of 3 on each axis goes
        // with it.
        Assert.Equal("Receive 3 from server", Canvas.alertDialogText!.Text);
        Assert.Equal(new Vector3(3f, 3f, 3f), Canvas.G!.Transform.LocalScale);
        Assert.Contains("receive ping from game client", world.Log.Lines);
        world.Press(Key.Enter); // Enter closes the alert
        Assert.False(Canvas.alertgameDialog!.ActiveSelf);

        world.Step(2);
        world.Press(Key.Enter); // and again after the alert closed
        Assert.True(world.PumpUntil(() => Canvas.alertgameDialog!.ActiveSelf));
        Assert.Equal("Receive 3 from server", Canvas.alertDialogText!.Text);

        // Called directly because Enter no longer means START at this point. The dialog is still
        // open from the last answer, so the check is on its text, not on its being shown.
        PingServer.instance!.CreateServer();
        Assert.Equal(SampleWorld.Plain(PingServer.AlreadyRunning), SampleWorld.Plain(Canvas.alertDialogText.Text));
    }

    [Fact]
    public void A_start_on_a_taken_port_says_so_and_START_works_once_the_port_is_free()
    {
        using var world = Loaded();
        world.ExpectErrors();
        // Not a using declaration, because the socket is disposed halfway through to give the port
        // back.
        var other = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        other.Bind(new IPEndPoint(IPAddress.Any, world.ServerPort));
        world.Press(Key.Enter);
        // Checked straight after the key press with no wait, so a failed bind must be known by the
        // time Press returns.
        Assert.False(PingServer.instance!.IsListening);
        Assert.Equal(PingCanvasManager.StartFailedText, Canvas.txtSearchServerStatus!.Text);
        Assert.True(Canvas.alertgameDialog!.ActiveSelf);
        // Only the beginning is compared, as the alert may say more than the status line does.
        Assert.StartsWith(PingCanvasManager.StartFailedText, SampleWorld.Plain(Canvas.alertDialogText!.Text));
        // A failed start must leave the manager in its unstarted state, so a ping still gets the
        // same refusal as before any start.
        PingNetworkManager.instance!.EmitPing();
        Assert.Equal(SampleWorld.Plain(PingNetworkManager.NotStarted), SampleWorld.Plain(Canvas.alertDialogText.Text));

        other.Dispose();
        world.Press(Key.Enter); // closes the alert
        world.Step(2);
        world.Press(Key.Enter); // START SERVER again
        Assert.True(PingServer.instance.IsListening);
        Assert.Equal(Zorvic.Pancake.Net.LanServer.RunningLogLine, Canvas.txtSearchServerStatus.Text);
    }

    [Fact]
    public void A_ping_to_a_typed_address_is_repeated_until_answered_and_one_never_answered_says_so()
    {
        using var world = Loaded();
        using var elsewhere = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        elsewhere.Bind(new IPEndPoint(IPAddress.Loopback, world.ServerPort));
        world.Engine.Input.TypeText("127.0.0.1");
        world.Step();
        Assert.Equal("127.0.0.1", world.Engine.FindComponent<Zorvic.Pancake.Samples.SampleAddressField>()!.field!.Text);
        world.Press(Key.Enter); // ends the address
        Assert.Equal("127.0.0.1", PingNetworkManager.instance!.udpClient!.directAddress);

        PingNetworkManager.instance.EmitPing();
        var heard = new List<string>();
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        // Each round runs frames and waits at most 1 ms for one datagram. At most one text is
        // added per round, so the count cannot jump past 2.
        Assert.True(world.PumpUntil(() =>
        {
            if (LanTestBed.Receive(elsewhere, 1) is { } text) heard.Add(text);
            return heard.Count == 2;
        }));
        Assert.Equal(["PING:ping!!!!", "PING:ping!!!!"], heard);
        // Answers by hand on the client's port. The two identical pings before it show that the
        // client repeats itself while nothing comes back.
        elsewhere.SendTo("PONG:3"u8.ToArray(), new IPEndPoint(IPAddress.Loopback, PingNetworkManager.instance.clientPort));
        Assert.True(world.PumpUntil(() => Canvas.alertDialogText!.Text == "Receive 3 from server"));
        world.StepSeconds(1f);
        // A further second of game time has passed, so a third ping here would mean the answer had
        // not ended the repeats.
        Assert.Null(LanTestBed.Receive(elsewhere, 100));

        Canvas.CloseAlertDialog();
        PingNetworkManager.instance.EmitPing();
        // The socket stays bound but silent this time; 4.5 s of game time must be enough for the
        // client to give up.
        world.StepSeconds(4.5f);
        Assert.Equal(SampleWorld.Plain(PingNetworkManager.NoAnswer), SampleWorld.Plain(Canvas.alertDialogText!.Text));
    }

    [Fact]
    public void A_typed_address_that_is_not_one_is_refused_with_the_lobby_message()
    {
        using var world = Loaded();
        var address = world.Engine.FindComponent<Zorvic.Pancake.Samples.SampleAddressField>()!;
        address.Apply("10.0.0.7");
        // A refused text must leave the earlier address in place, both in the client and in the
        // stored settings, while the problem is shown.
        address.Apply("my-host");
        Assert.Equal("10.0.0.7", PingNetworkManager.instance!.udpClient!.directAddress);
        Assert.Contains("is not an address like 192.168.1.20", address.problemText!.Text.Replace('\n', ' '));
        Assert.Equal("10.0.0.7", world.Engine.Settings.GetString(Zorvic.Pancake.Samples.SampleAddressField.SettingsKey));
        address.Apply("");
        Assert.Equal("", PingNetworkManager.instance.udpClient.directAddress);
        Assert.Equal("", address.problemText.Text);
    }

    [Fact]
    public void A_second_window_on_this_computer_takes_another_client_port_and_gets_its_own_answer()
    {
        // The first window's client holds the configured port (clients share their port).
        var port = LanTestBed.FreePort();
        using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Must be set before Bind, or the port could not be shared with another socket that also
        // asks for reuse.
        first.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        first.Bind(new IPEndPoint(IPAddress.Any, port));
        using var world = new SampleWorld();
        world.Load(PingSample.SceneName, () => world.Engine.FindComponent<PingNetworkManager>()!.clientPort = port);
        Assert.True(world.PumpUntil(() => PingNetworkManager.instance!.udpClient!.udpSocketState == UDPClientModule.UDPSocketState.CONNECTED));
        // Since sharing is allowed, a plain bind to this port could succeed; the manager has to
        // move to another port by itself and write it back to clientPort.
        Assert.NotEqual(port, PingNetworkManager.instance!.clientPort);

        PingServer.instance!.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => PingServer.instance!.GetServerStatus() == "CONNECTED"));
        PingNetworkManager.instance.EmitPing();
        Assert.True(world.PumpUntil(() => Canvas.alertDialogText!.Text == "Receive 3 from server"));
        // Silence on the first socket shows that the answer went to the second window's own port.
        Assert.Null(LanTestBed.Receive(first, 200));
    }

    [Fact]
    public void TEST2_comes_back_to_its_sender_only_and_moves_the_test_object()
    {
        using var world = Loaded();
        PingServer.instance!.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => PingServer.instance.GetServerStatus() == "CONNECTED"));
        var sender = world.Device();
        var bystander = world.Device();
        // The third field is surplus: the reply carries 1;2;3 under TEST and drops extra.
        world.Send(sender, "TEST2:1;2;3:extra");
        Assert.Equal(["TEST:1;2;3"], SampleWorld.Drain(sender));
        Assert.Empty(SampleWorld.Drain(bystander, 100));

        PingNetworkManager.instance!.EmitTest("1.5;0.25;-2");
        // Exact comparison works because 1.5, 0.25 and -2 have exact float values.
        Assert.True(world.PumpUntil(() => Canvas.G!.Transform.Position == new Vector3(1.5f, 0.25f, -2f)));
    }

    /// <summary>
    /// The cases cover a field that is no number, numbers that are too large (1e9, 100000, 20000),
    /// a missing field, NaN, and two coordinates where three are needed.
    /// </summary>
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
        using var world = Loaded();
        var g = Canvas.G!.Transform;
        // Vectors are value types, so this is a snapshot that later changes to the transform
        // cannot touch.
        var before = (g.Position, g.LocalScale);
        var from = world.Device();
        from.SendTo(System.Text.Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, PingNetworkManager.instance!.clientPort));
        // Pumps by real time, since the datagram needs real time to arrive and frames to be
        // handled.
        world.Pump(0.3);

        Assert.Equal(before, (g.Position, g.LocalScale));
        Assert.False(Canvas.alertgameDialog!.ActiveSelf);
    }

    [Fact]
    public void Esc_tapped_does_nothing_and_held_for_a_second_goes_back_to_the_menu()
    {
        using var world = Loaded();
        world.StepSeconds(1.2f);
        world.Engine.Input.SetKey(Key.Escape, true);
        world.StepSeconds(0.2f);
        world.Engine.Input.SetKey(Key.Escape, false);
        world.Step(2);
        world.Engine.Input.SetKey(Key.Escape, true);
        // If the 0.2 s tap counted towards the hold, the total would now be 1.1 s and the menu
        // would be open. The next 0.2 s brings this hold alone to 1.1 s.
        world.StepSeconds(0.9f);
        Assert.Equal(PingSample.SceneName, world.Engine.Scenes.ActiveName);
        world.StepSeconds(0.2f);
        world.Engine.Input.SetKey(Key.Escape, false);
        world.Step(2);
        Assert.Equal(Zorvic.Pancake.Scenes.PancakeScenes.Menu, world.Engine.Scenes.ActiveName);
        // The server must go away with its scene, or it would keep the port.
        Assert.Null(world.Engine.FindComponent<PingServer>());
    }
}
