/*
 * Drives the LAN client and server with ports and datagrams they cannot use, then shows that the
 * same object goes on working. Each test builds a LanTestBed, provokes the failure and checks
 * state, counters and log lines. Listening runs on a thread of its own, so where a result comes
 * from that thread the test joins it, polls with WaitFor or takes a reply as a barrier before it
 * looks. The two counting tests pass in a ManualClock, because the clock decides when another
 * malformed-message line may be written.
 */
using System.Net;
using UDPClientModule;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>Every failure of the network code stays inside it: bad ports, failing handlers and
/// junk datagrams are logged and counted, and the process, the listener and later messages go on.</summary>
[Collection("LAN")]
public class LanFailureTests
{
    /// <summary>
    /// The bad value is the client's own listening port. The connect call itself does not throw:
    /// the failure shows only in the log and in the socket state.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData(70000)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public async Task A_client_port_outside_the_range_is_logged_and_the_client_stays_usable(int badPort)
    {
        // xUnit's Timeout works on asynchronous tests. Yielding first hands back an unfinished
        // task before the blocking waits below begin, so the limit can take effect.
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = bed.Raw(anyAddress: true);
        var client = bed.CreateClient();

        client.connect("", LanTestBed.Port(server), badPort);

        // The client has a listening thread even for a bad port, and that thread must end by
        // itself. Once it is joined, the state and the log entry it leaves can be read without
        // polling.
        Assert.True(client.tListenner!.Join(TimeSpan.FromSeconds(2)));
        Assert.Equal(UDPSocketState.DISCONNECTED, client.udpSocketState);
        Assert.Contains(bed.Log.Entries, e => e.Level == LogLevel.Error
            && e.Text == "LAN client could not listen on port " + badPort + ": not a UDP port (0 to 65535)");

        // A good port afterwards works as if nothing had happened.
        client.connect("", LanTestBed.Port(server), LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));
        client.Emit("PING", "ping!!!!");
        Assert.Equal("PING:ping!!!!", LanTestBed.Receive(server));
    }

    /// <summary>
    /// Here the listening port is good and only the destination is bad, so the client connects and
    /// the failure first appears when a message is sent.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData(70000)]
    [InlineData(-5)]
    public async Task A_server_port_outside_the_range_loses_the_message_not_the_client(int badPort)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        client.connect("", badPort, LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));

        client.Emit("PING", "ping!!!!");

        // Checked without waiting: Emit refuses the port and logs it before it returns, and the
        // state stays CONNECTED.
        Assert.Equal(UDPSocketState.CONNECTED, client.udpSocketState);
        Assert.Contains(bed.Log.Lines, l => l == "LAN message PING not sent: server port " + badPort + " is not a UDP port (0 to 65535)");
        var server = bed.Raw(anyAddress: true);
        // The destination port is read at each send, so changing the field is enough and no second
        // connect is needed.
        client.serverPort = LanTestBed.Port(server);
        client.Emit("PING", "again");
        Assert.Equal("PING:again", LanTestBed.Receive(server));
    }

    [Theory(Timeout = 20000)]
    [InlineData(65536)]
    [InlineData(-1)]
    public async Task StartServer_on_a_port_outside_the_range_is_logged_and_stays_disconnected(int badPort)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = bed.CreateServer(badPort);

        server.CreateServer();

        // Unlike the client, the server starts no thread for a bad port, so the outcome is already
        // known when CreateServer returns and nothing has to be waited for.
        Assert.Null(server.tListenner);
        Assert.Equal("DISCONNECTED", server.GetServerStatus());
        Assert.False(server.serverRunning);
        Assert.Equal("not a UDP port (0 to 65535)", server.StartFailure);
        Assert.Contains(bed.Log.Lines, l => l == "UDP Server could not listen on port " + badPort + ": not a UDP port (0 to 65535)");

        // The next start on a good port serves.
        var port = LanTestBed.FreePort();
        server.StartServer(port);
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        var pinger = bed.Raw();
        LanTestBed.Send(pinger, "PING:ping!!!!", port);
        Assert.Equal("PONG:pong!!!!", LanTestBed.Receive(pinger));
    }

    [Fact(Timeout = 20000)]
    public async Task The_server_counts_what_it_drops_and_logs_malformed_messages_at_most_once_a_second()
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var bed = new LanTestBed(clock);
        var port = LanTestBed.FreePort();
        var server = bed.CreateServer(port);
        server.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        var peer = bed.Raw();
        var to = new IPEndPoint(IPAddress.Loopback, port);

        // Nine datagrams follow: one empty, one with an unknown name, one short JOIN_GAME, five
        // BOOM and one good PING. That gives 6 malformed (1 + 5) and 8 dropped (1 + 1 + 6).
        peer.SendTo([], to);
        LanTestBed.Send(peer, "WHO_KNOWS:1", port);
        LanTestBed.Send(peer, "JOIN_GAME", port); // too few fields
        for (var i = 0; i < 5; i++) LanTestBed.Send(peer, "BOOM:\n\u0007forged line", port);
        LanTestBed.Send(peer, "PING:ping!!!!", port);
        // The pong is a barrier: the PING was sent last from the same socket, so the eight
        // datagrams before it have been counted when the answer arrives.
        Assert.Equal("PONG:pong!!!!", LanTestBed.Receive(peer));

        var counters = server.Counters;
        Assert.Equal(9, counters.Received);
        Assert.Equal(1, counters.Empty);
        Assert.Equal(1, counters.Unhandled);
        Assert.Equal(6, counters.Malformed);
        Assert.Equal(8, counters.Dropped);
        var lines = bed.Log.Lines.Where(l => l.StartsWith("UDP Server dropped a malformed", StringComparison.Ordinal)).ToList();
        // The manual clock has not moved, so only the first malformed message, JOIN_GAME, got a
        // line. The five BOOM messages were counted silently.
        var line = Assert.Single(lines);
        Assert.StartsWith("UDP Server dropped a malformed \"JOIN_GAME\" message from " + peer.LocalEndPoint + ": IndexOutOfRangeException", line, StringComparison.Ordinal);
        Assert.EndsWith("(1 malformed so far)", line, StringComparison.Ordinal);

        // Moves past the one-second spacing, so the next malformed message is logged again.
        clock.Advance(TimeSpan.FromSeconds(1.5));
        LanTestBed.Send(peer, "BOOM:late", port);
        // The count goes up just before the line is written, on the listening thread: wait for both.
        Assert.True(LanTestBed.WaitFor(() => server.Counters.Malformed == 7
            && bed.Log.Lines.Count(l => l.StartsWith("UDP Server dropped a malformed", StringComparison.Ordinal)) >= 2));
        lines = bed.Log.Lines.Where(l => l.StartsWith("UDP Server dropped a malformed", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("UDP Server dropped a malformed \"BOOM\" message", lines[1], StringComparison.Ordinal);
        // The total is 6 + 1 = 7, and the 5 are the BOOM messages held back since the first line.
        Assert.Contains("(7 malformed so far) (5 similar failures not shown)", lines[1], StringComparison.Ordinal);
        // The BOOM payloads carried a line break and a bell character. Neither may reach the log,
        // where a line break would let a datagram start a line of its own.
        Assert.DoesNotContain(bed.Log.Lines, l => l.Contains('\n') || l.Contains('\u0007'));

        var listener = server.tListenner!;
        server.CloseServer();
        // Joined before the log is read, so that everything the thread writes while it ends is
        // there.
        Assert.True(listener.Join(TimeSpan.FromSeconds(2)));
        // 10 received is the nine from before plus the late BOOM. The 1 + 1 + 7 dropped ones leave
        // the single answered PING.
        Assert.Contains("UDP Server stopped listening on port " + port
            + " (received 10, empty 1, unhandled 1, malformed 7, receive errors 0)", bed.Log.Lines);
    }

    [Fact(Timeout = 20000)]
    public async Task The_client_counts_empty_datagrams_and_failing_handlers()
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var bed = new LanTestBed(clock);
        var client = bed.CreateClient();
        var clientPort = LanTestBed.FreePort();
        var good = 0;
        // Fails on "MOVE:a", which has no third field, and on the unreadable "x". The second
        // handler counts all three MOVE messages, which shows that one failing handler does not
        // keep the next from running.
        client.On("MOVE", e => _ = LanValues.ReadReal(e.pack[2]));
        client.On("MOVE", _ => good++);
        // Nothing is emitted in this test, so the server port only has to be a valid number.
        client.connect("", 1, clientPort);
        Assert.True(LanTestBed.WaitFor(() => client.udpSocketState == UDPSocketState.CONNECTED));
        var peer = bed.Raw();

        peer.SendTo([], new IPEndPoint(IPAddress.Loopback, clientPort));
        LanTestBed.Send(peer, "MOVE:a", clientPort);
        LanTestBed.Send(peer, "MOVE:a:x", clientPort);
        LanTestBed.Send(peer, "MOVE:a:1", clientPort);

        // Frames are stepped while waiting, so that the received messages reach the handlers.
        Assert.True(bed.PumpUntil(() => good == 3));
        Assert.Equal(4, client.Counters.Received);
        Assert.Equal(1, client.Counters.Empty);
        Assert.Equal(2, client.Counters.Malformed);
        var line = Assert.Single(bed.Log.Lines, l => l.StartsWith("LAN client dropped a malformed", StringComparison.Ordinal));
        Assert.StartsWith("LAN client dropped a malformed \"MOVE\" message: IndexOutOfRangeException", line, StringComparison.Ordinal);
    }
}
