/*
 * Runs a real server on loopback sockets and checks its life cycle, its answers and how it holds
 * up under bad input. Most tests get a listening server from Running, send datagrams from plain
 * sockets and read the replies; the start and stop tests call CreateServer and CloseServer
 * themselves. The server handles messages on its own thread, so a reply, a bounded WaitFor or a
 * Join comes before state which that thread changes is read. Silence can only be shown by a
 * receive that times out, which is why those checks use a short 200 ms limit.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using UDPClientModule;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// Shares its collection with LanFailureTests, so xUnit does not run the two classes in parallel.
/// Each bed clears the static instance slots, which would pull the server out from under another
/// test.
/// </summary>
[Collection("LAN")]
public class LanServerTests
{
    /// <summary>
    /// Returns only when the server reports CONNECTED, so a test can send at once. The bed steps
    /// one frame on creation, which lets the server claim its instance slot before it is started.
    /// </summary>
    private static TestLanServer Running(LanTestBed bed, int port)
    {
        var server = bed.CreateServer(port);
        server.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        return server;
    }

    [Fact(Timeout = 20000)]
    public async Task Ping_is_answered_with_pong_to_exactly_that_port()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        Running(bed, port);
        var pinger = bed.Raw();
        var bystander = bed.Raw();

        LanTestBed.Send(pinger, "PING:ping!!!!", port);

        Assert.Equal("PONG:pong!!!!", LanTestBed.Receive(pinger));
        // The pong has already arrived by now, so a copy sent to everybody would show up within
        // this short wait.
        Assert.Null(LanTestBed.Receive(bystander, 200));
        Assert.Contains("receive ping", bed.Log.Lines);
    }

    [Fact(Timeout = 20000)]
    public async Task The_client_component_pings_the_server_through_the_loopback_broadcast()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        Running(bed, port);
        var client = bed.CreateClient();
        var pongs = new List<string>();
        // Field 0 is the message name, so the payload is field 1.
        client.On("PONG", e => pongs.Add(e.pack[1]));
        client.connect(client.GetServerIP(), port, LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));

        client.Emit("PING", "ping!!!!");

        Assert.True(bed.PumpUntil(() => pongs.Count > 0));
        Assert.Equal(["pong!!!!"], pongs);
    }

    [Fact(Timeout = 20000)]
    public async Task CreateServer_starts_once_while_running_and_again_after_a_close()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = bed.CreateServer(port);
        Assert.Equal("DISCONNECTED", server.GetServerStatus());

        server.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        Assert.True(server.serverRunning);
        // Both the lines and their order are checked: the address line comes first, then the
        // running line, each once.
        Assert.Equal(["UDP Server listening on IP 127.0.0.255 and port " + port, LanServer.RunningLogLine],
            bed.Log.Lines.Where(l => l.StartsWith("UDP Server listening", StringComparison.Ordinal) || l == LanServer.RunningLogLine));
        // Kept in a local because a later start puts a new thread in the field. The old one is
        // needed to show that a second call changes nothing and that closing ends it.
        var listener = server.tListenner;

        server.CreateServer();
        Assert.Same(listener, server.tListenner);

        // Running only while it listens: closed, it says so and can host again.
        server.CloseServer();
        Assert.Equal("DISCONNECTED", server.GetServerStatus());
        Assert.False(server.serverRunning);
        Assert.False(server.IsListening);
        // The state changes as soon as CloseServer returns, but the thread may need a moment
        // longer to leave its loop.
        Assert.True(LanTestBed.WaitFor(() => !listener!.IsAlive, TimeSpan.FromSeconds(1)));
        server.CreateServer();
        Assert.NotSame(listener, server.tListenner);
        Assert.True(server.serverRunning);
        Assert.True(server.IsListening);
        // Three calls to CreateServer but two starts: the call made while the server was running
        // logged nothing.
        Assert.Equal(2, bed.Log.Lines.Count(l => l == LanServer.RunningLogLine));
    }

    /// <summary>
    /// In the first case the address query has only loopback and no typed address, so there is no
    /// network to serve. In the second there is an address, but the flag says that another server
    /// has answered. Either one alone must prevent the start.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData("no network")]
    [InlineData("found elsewhere")]
    public async Task CreateServer_does_nothing_without_network_or_when_another_server_answered(string why)
    {
        await Task.Yield();
        using var bed = new LanTestBed(hostAddresses: [IPAddress.Loopback], userAddress: why == "no network" ? null : LanTestBed.LanAddress);
        var server = bed.CreateServer(LanTestBed.FreePort());
        server.foundElsewhere = why == "found elsewhere";

        server.CreateServer();

        Assert.False(server.serverRunning);
        Assert.Null(server.tListenner);
        Assert.DoesNotContain(LanServer.RunningLogLine, bed.Log.Lines);
    }

    /// <summary>
    /// Covers both ways out of the loop: closing the socket interrupts the wait for a datagram,
    /// while setting the flag alone is noticed only after that wait times out.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Stopping_ends_the_listening_thread_within_the_receive_time_out(bool closeSocket)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = Running(bed, LanTestBed.FreePort());
        var listener = server.tListenner!;
        var watch = Stopwatch.StartNew();

        // Without closing the socket only the 300 ms receive time-out lets the loop see the request.
        if (closeSocket) server.CloseServer();
        else server.stopServer = true;

        Assert.True(listener.Join(TimeSpan.FromSeconds(2)));
        // Allows for one full 300 ms time-out plus scheduling delay. Needing several time-outs to
        // stop would go over the limit.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 700);
        // Read after the join, when the thread can no longer touch the field; it must be empty
        // however the stop was asked for.
        Assert.Null(server.udpServer);
    }

    [Fact(Timeout = 20000)]
    public async Task A_taken_port_fails_the_start_at_once_with_its_reason_and_a_later_start_serves()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        // Holds a port picked by the system on any address, so the server's own bind to that port
        // has to fail.
        var holder = bed.Raw(anyAddress: true);
        var port = LanTestBed.Port(holder);
        var server = bed.CreateServer(port);

        server.CreateServer();

        // Known when CreateServer returns: nothing claims to run, and the reason is there to show.
        Assert.False(server.serverRunning);
        Assert.False(server.IsListening);
        Assert.Equal("DISCONNECTED", server.GetServerStatus());
        Assert.Contains("in use", server.StartFailure, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(bed.Log.Lines, l => l.StartsWith("UDP Server could not listen on port " + port + ": ", StringComparison.Ordinal));
        Assert.DoesNotContain(LanServer.RunningLogLine, bed.Log.Lines);

        // Frees the port. The same server object is then started again, so its earlier failure
        // must neither block the new start nor remain in StartFailure.
        holder.Dispose();
        server.CreateServer();
        Assert.True(server.serverRunning);
        Assert.Null(server.StartFailure);
        var pinger = bed.Raw();
        LanTestBed.Send(pinger, "PING:ping!!!!", port);
        Assert.Equal("PONG:pong!!!!", LanTestBed.Receive(pinger));
    }

    /// <summary>
    /// The bed steps a frame after creating each server. The first start hook claims the empty
    /// slot; the second finds it taken and removes its own scene object.
    /// </summary>
    [Fact(Timeout = 20000)]
    public async Task A_second_server_object_destroys_itself_at_start()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var first = bed.CreateServer(LanTestBed.FreePort());
        var second = bed.CreateServer(LanTestBed.FreePort());
        Assert.Same(first, TestLanServer.instance);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.False(second.SceneObject.Exists);
    }

    [Fact(Timeout = 20000)]
    public async Task Server_text_is_ascii_and_unknown_names_get_no_answer()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        Running(bed, port);
        var peer = bed.Raw();

        // Names are matched with their case, so "ping" is as unknown as "UNKNOWN".
        LanTestBed.Send(peer, "ping:ping!!!!", port);
        LanTestBed.Send(peer, "UNKNOWN:1", port);
        Assert.Null(LanTestBed.Receive(peer, 200));

        LanTestBed.Send(peer, "ECHO:\u00e9t\u00e9", port); // two bytes per é, each read as "?"
        Assert.Equal("ECHO:??t??", LanTestBed.Receive(peer));
        // A semicolon does not separate fields but a colon does: the payload ends at "1;2", and
        // the 3 is a further field that is not echoed.
        LanTestBed.Send(peer, "ECHO:1;2:3", port);
        Assert.Equal("ECHO:1;2", LanTestBed.Receive(peer));
    }

    [Fact(Timeout = 20000)]
    public async Task A_failed_send_to_one_client_costs_nobody_else()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = Running(bed, port);
        var a = bed.Raw();
        var c = bed.Raw();
        server.Seat("a", (IPEndPoint)a.LocalEndPoint!);
        // Seated between the two good clients, so that a send loop that stopped at the failure
        // would leave c without its message.
        server.Seat("bad", new IPEndPoint(IPAddress.IPv6Loopback, 9)); // an IPv4 socket cannot send there
        server.Seat("c", (IPEndPoint)c.LocalEndPoint!);

        LanTestBed.Send(a, "TEST2:1;2;3", port);

        Assert.Equal("TEST:1;2;3", LanTestBed.Receive(a));
        Assert.Equal("TEST:1;2;3", LanTestBed.Receive(c));
        // The line is written on the server's thread, so it is polled for.
        Assert.True(LanTestBed.WaitFor(() => bed.Log.Lines.Any(l => l.StartsWith("UDP Server send to [::1]:9 failed", StringComparison.Ordinal))));
    }

    [Fact(Timeout = 60000)]
    public async Task A_flood_of_malformed_datagrams_leaves_the_server_answering_and_its_table_intact()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = Running(bed, port);
        var a = bed.Raw();
        var b = bed.Raw();
        // Each join is confirmed before the next is sent, which fixes the order a, b that is
        // compared at the end.
        LanTestBed.Send(a, "JOIN_GAME:a", port);
        Assert.Equal("JOIN_SUCCESS:a", LanTestBed.Receive(a));
        LanTestBed.Send(b, "JOIN_GAME:b", port);
        Assert.Equal("JOIN_SUCCESS:b", LanTestBed.Receive(b));
        LanTestBed.Send(a, "MOVE:a:1:2:3", port);
        // Waits until the move has been applied, so that the position compared after the flood is
        // a known one.
        Assert.True(LanTestBed.WaitFor(() => server.connectedClients["a"].position.Z == 3f));

        // The fixed seed makes the noise the same in each run.
        var random = new Random(5);
        byte[][] fixedKinds =
        [
            [],
            Encoding.ASCII.GetBytes("NOCOLON"),
            new byte[UDPClientComponent.MaxDatagramBytes],
            [0xC3, 0x28, 0xFF, (byte)':', 0x80],
            Encoding.ASCII.GetBytes("MOVE\0:a\0:1:2:3"),
            Encoding.ASCII.GetBytes("WHO_KNOWS:1:2"),
            Encoding.ASCII.GetBytes("JOIN_GAME"),
            Encoding.ASCII.GetBytes("MOVE:a"),
            Encoding.ASCII.GetBytes("MOVE:a:x:y:z"),
            Encoding.ASCII.GetBytes("MOVE:a:9:NaN:9"),
            Encoding.ASCII.GetBytes("MOVE:a:1E+39:0:0"),
            Encoding.ASCII.GetBytes("BOOM:1"),
            Encoding.ASCII.GetBytes(":::::"),
        ];
        var target = new IPEndPoint(IPAddress.Loopback, port);
        using var flooder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        flooder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var noise = new byte[256];
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var sent = 0;
        for (var i = 0; i < 100_000 && DateTime.UtcNow < deadline; i++)
        {
            byte[] datagram;
            // The 13 fixed kinds take the remainders 0 to 12, and 13, 14 and 15 send random bytes,
            // so 3 datagrams in 16 are noise of 0 to 255 bytes.
            var kind = i % 16;
            // One in 1024 stays large, 98 in a full run of 100,000; the other turns of that kind
            // send an empty datagram.
            if (kind == 2 && i % 1024 != 2) kind = 0; // keep the 64 KiB ones rare
            if (kind < fixedKinds.Length) datagram = fixedKinds[kind];
            else
            {
                random.NextBytes(noise);
                datagram = noise.AsSpan(0, random.Next(noise.Length)).ToArray();
            }
            try
            {
                flooder.SendTo(datagram, target);
                sent++;
            }
            catch (SocketException)
            {
                // A full send buffer drops this one; the flood goes on.
            }
        }
        // Guards the test itself: if the deadline or refused sends cut the flood short, the checks
        // below would prove little.
        Assert.True(sent > 90_000, "sent " + sent);
        Assert.True(server.failures > 0);

        // Let whatever is still queued in the socket drain, then time one ping.
        Assert.True(LanTestBed.WaitFor(() => server.receivedMsg == "END", TimeSpan.FromSeconds(10), () => LanTestBed.Send(flooder, "END", port)));
        var pinger = bed.Raw();
        var watch = Stopwatch.StartNew();
        LanTestBed.Send(pinger, "PING:ping!!!!", port);
        Assert.Equal("PONG:pong!!!!", LanTestBed.Receive(pinger, 1000));
        // Receive waits up to a second, so a slow answer fails here with its measured time and not
        // as a missing pong.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 100);

        Assert.True(server.tListenner!.IsAlive);
        // Nobody was added by the junk joins and nobody was removed by the failures.
        Assert.Equal(["a", "b"], server.connectedClients.Keys);
        // Among the junk were moves for "a" such as 9, NaN, 9. A handler that stored each number
        // as it read it would have left a 9 here.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), server.connectedClients["a"].position);
        // The flooder used the name "a" from its own socket, and that must not redirect a's
        // messages to it.
        Assert.Equal((IPEndPoint)a.LocalEndPoint!, server.connectedClients["a"].remoteEP);
    }
}
