/*
 * Tests UDPClientComponent against raw loopback sockets. A connected client has a listener thread
 * that turns datagrams into events on eventQueue; a frame of the engine then takes them off and
 * calls the handlers registered with On. Tests of the network path therefore connect, wait for the
 * CONNECTED state, send and pump frames, while tests of dispatch put events on the queue
 * themselves, under eventQueueLock, and step a single frame. The rest check how the broadcast
 * address is worked out and how the client shuts down.
 */
using System.Net;
using System.Net.Sockets;
using UDPClientModule;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not compete for ports with
/// others in the same collection.
/// </summary>
[Collection("LAN")]
public class UDPClientComponentTests
{
    private static bool Connected(UDPClientComponent client) => client.udpSocketState == UDPSocketState.CONNECTED;

    [Fact(Timeout = 20000)]
    public async Task Emit_before_connected_is_dropped_and_after_it_reaches_the_server_port()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        // The client sends to the subnet's broadcast address, not to this socket's own, so the
        // socket is opened for any address.
        var server = bed.Raw(anyAddress: true);
        var serverPort = LanTestBed.Port(server);
        var client = bed.CreateClient();

        client.Emit("PING", "ping!!!!");
        // Nothing within 300 ms counts as dropped. Emit must also not connect by itself, hence the
        // state check that follows.
        Assert.Null(LanTestBed.Receive(server, 300));
        Assert.Equal(UDPSocketState.DISCONNECTED, client.udpSocketState);

        client.connect(client.GetServerIP(), serverPort, LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => Connected(client)));
        client.Emit("PING", "ping!!!!");
        Assert.Equal("PING:ping!!!!", LanTestBed.Receive(server));
        Assert.Equal(LanTestBed.Broadcast, client.serverIP);
        Assert.Contains(bed.Log.Lines, l => l.Contains("broadcast address " + LanTestBed.Broadcast, StringComparison.Ordinal));
    }

    [Fact(Timeout = 20000)]
    public async Task Second_connect_replaces_the_first_listener_and_its_ports()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = bed.Raw(anyAddress: true);
        var firstPort = LanTestBed.FreePort();
        var secondPort = LanTestBed.FreePort();
        var client = bed.CreateClient();
        var received = new List<string>();
        client.On("PONG", e => received.Add(e.pack[1]));

        // Server port 1 is a filler, as this test sends nothing from the client.
        client.connect("", 1, firstPort);
        var first = client.tListenner!;
        client.connect("", LanTestBed.Port(server), secondPort);

        // Checked without waiting: connect must have ended the old listener by the time it
        // returns, or two threads could feed one queue.
        Assert.False(first.IsAlive);
        Assert.NotSame(first, client.tListenner);
        Assert.Equal(secondPort, client.clientPort);
        Assert.Equal(LanTestBed.Port(server), client.serverPort);
        Assert.True(LanTestBed.WaitFor(() => Connected(client) && client.udpClient is not null));

        // Only the second port is listened on.
        var peer = bed.Raw();
        // The message to the old port goes first, so it has had its chance by the time the new one
        // is seen.
        LanTestBed.Send(peer, "PONG:old", firstPort);
        LanTestBed.Send(peer, "PONG:new", secondPort);
        Assert.True(bed.PumpUntil(() => received.Count > 0));
        // The condition is never true, so this simply pumps frames for 100 ms to let a stray event
        // from the old port show up.
        bed.PumpUntil(() => false, TimeSpan.FromMilliseconds(100));
        Assert.Equal(["new"], received);
    }

    [Fact(Timeout = 20000)]
    public async Task Two_clients_here_that_drew_one_port_end_on_two_while_a_port_the_game_set_is_shared()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var drawn = LanClientPorts.Pick(bed.Engine);
        // Returns once the client's socket exists. The second client can only collide with the
        // first if the first already holds the port, so the calls must not overlap.
        UDPClientComponent Listening(int port, List<string> got)
        {
            var client = bed.CreateClient();
            client.On("PONG", e => got.Add(e.pack[1]));
            client.connect("", 1, port);
            Assert.True(LanTestBed.WaitFor(() => Connected(client) && client.udpClient is not null));
            return client;
        }
        List<string> firstGot = [], secondGot = [];
        var first = Listening(drawn, firstGot);
        var second = Listening(drawn, secondGot);
        Assert.Equal(drawn, first.clientPort);
        // The later client has to give way and take another port from the drawn range; the first
        // keeps what it drew.
        Assert.NotEqual(drawn, second.clientPort);
        Assert.InRange(second.clientPort, LanClientPorts.First, LanClientPorts.Last);
        Assert.Contains(bed.Log.Lines, l => l.Contains("LAN client port " + drawn + " is held by another socket here; using " + second.clientPort, StringComparison.Ordinal));

        // Each gets its own answers.
        var peer = bed.Raw();
        LanTestBed.Send(peer, "PONG:one", first.clientPort);
        LanTestBed.Send(peer, "PONG:two", second.clientPort);
        Assert.True(bed.PumpUntil(() => firstGot.Count > 0 && secondGot.Count > 0));
        Assert.Equal(["one"], firstGot);
        Assert.Equal(["two"], secondGot);

        // A port outside the drawn range, set by the game, is shared as the clients always did.
        var set = LanTestBed.FreePort();
        // Two clients ask for the same port and both must report it unchanged, so outside the
        // drawn range a held port is no reason to move.
        Assert.Equal(set, Listening(set, []).clientPort);
        Assert.Equal(set, Listening(set, []).clientPort);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others_or_later_events()
    {
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var seen = new List<string>();
        client.On("X", _ => throw new FormatException("bad field"));
        client.On("X", e => seen.Add("x2 " + e.pack[1]));
        // "Y:2" splits into two fields, so pack[5] throws an IndexOutOfRangeException.
        client.On("Y", e => seen.Add("y " + e.pack[5])); // too few fields: fails
        client.On("Y", e => seen.Add("y2 " + e.pack[1]));
        lock (client.eventQueueLock)
        {
            client.eventQueue.Enqueue(new SocketUDPEvent("X", "X:1"));
            // An event without any handler sits between the other two to show that dispatch passes
            // over it and reaches Y.
            client.eventQueue.Enqueue(new SocketUDPEvent("NOBODY", "NOBODY:1"));
            client.eventQueue.Enqueue(new SocketUDPEvent("Y", "Y:2"));
        }

        bed.Engine.Step(0.016f);

        // One step handles all three events, and each failing handler costs only its own entry.
        Assert.Equal(["x2 1", "y2 2"], seen);
    }

    [Fact]
    public void Off_removes_one_registration_and_a_removal_during_dispatch_skips_no_one()
    {
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var seen = new List<string>();
        void Second(SocketUDPEvent _) => seen.Add("second");
        void First(SocketUDPEvent _)
        {
            // First removes itself while the handlers of X are being called. If dispatch walked
            // the live list by index, Second would move into the freed place and one of its two
            // calls would be lost.
            seen.Add("first");
            client.Off("X", First);
        }
        client.On("X", First);
        client.On("X", Second);
        client.On("X", Second);

        lock (client.eventQueueLock) client.eventQueue.Enqueue(new SocketUDPEvent("X", "X:1"));
        bed.Engine.Step(0.016f);
        Assert.Equal(["first", "second", "second"], seen);

        // Second was registered twice and Off takes away one registration, so the event below
        // reaches it once. Off returns false for a handler already removed and for a name nobody
        // registered.
        Assert.True(client.Off("X", Second));
        Assert.False(client.Off("X", First));
        Assert.False(client.Off("NOBODY", Second));
        seen.Clear();
        lock (client.eventQueueLock) client.eventQueue.Enqueue(new SocketUDPEvent("X", "X:2"));
        bed.Engine.Step(0.016f);
        Assert.Equal(["second"], seen);
    }

    [Fact]
    public void An_event_arriving_during_dispatch_waits_for_the_next_frame()
    {
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var seen = new List<string>();
        client.On("FIRST", _ =>
        {
            seen.Add("first");
            // Queued from inside a handler, as if it had arrived in the middle of dispatch. Were
            // it handled in the same frame, handlers that queue further events could keep a frame
            // from ending.
            lock (client.eventQueueLock) client.eventQueue.Enqueue(new SocketUDPEvent("LATE", "LATE:x"));
        });
        client.On("LATE", _ => seen.Add("late"));
        lock (client.eventQueueLock) client.eventQueue.Enqueue(new SocketUDPEvent("FIRST", "FIRST:x"));

        bed.Engine.Step(0.016f);
        Assert.Equal(["first"], seen);
        bed.Engine.Step(0.016f);
        Assert.Equal(["first", "late"], seen);
    }

    [Fact(Timeout = 20000)]
    public async Task Any_datagram_arrives_whole_or_is_skipped_and_dispatch_goes_on()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var clientPort = LanTestBed.FreePort();
        var events = new List<SocketUDPEvent>();
        client.On("PONG", events.Add);
        client.On("BIG", events.Add);
        // The name that the two invalid bytes sent below are decoded to: one replacement character
        // for each.
        client.On("\uFFFD\uFFFD", events.Add);
        client.On("END", events.Add);
        client.On("", events.Add); // an empty datagram must make no event at all
        client.connect("", 1, clientPort);
        Assert.True(LanTestBed.WaitFor(() => Connected(client)));

        var peer = bed.Raw();
        var to = new IPEndPoint(IPAddress.Loopback, clientPort);
        // "BIG:" is 4 characters of one byte each, so the datagram is exactly MaxDatagramBytes
        // long, the largest that must arrive whole.
        var big = "BIG:" + new string('a', UDPClientComponent.MaxDatagramBytes - 4);
        peer.SendTo([], to);
        // 0xFF and 0xFE cannot occur in UTF-8, so the name decodes to two replacement characters;
        // the zero byte after the colon stays as the field "\0".
        peer.SendTo([0xFF, 0xFE, (byte)':', 0x00], to);
        LanTestBed.Send(peer, "PONG:pong!!!!", clientPort);
        LanTestBed.Send(peer, big, clientPort);
        // No handler is registered for this name, so it adds nothing to the list. END, sent next,
        // also lacks a colon and shows that such text becomes an event with a single field.
        LanTestBed.Send(peer, "NO_COLON", clientPort);
        LanTestBed.Send(peer, "END", clientPort);

        // Six datagrams are sent and four events are expected: the empty one makes none, and
        // NO_COLON reaches no handler. END goes last, so its arrival means that the others have
        // been dealt with.
        Assert.True(bed.PumpUntil(() => events.Count == 4));
        Assert.Equal(["\uFFFD\uFFFD", "PONG", "BIG", "END"], events.Select(e => e.name));
        Assert.Equal(["\uFFFD\uFFFD", "\0"], events[0].pack);
        Assert.Equal(["PONG", "pong!!!!"], events[1].pack);
        // The fields joined with colons must give back the full length, which shows that nothing
        // was cut off.
        Assert.Equal(big.Length, string.Join(':', events[2].pack).Length);
        Assert.Equal(["END"], events[3].pack);
        Assert.Equal(LanTestBed.Port(peer), client.endPoint!.Port);
    }

    [Fact(Timeout = 20000)]
    public async Task After_disconnect_emit_still_sends_but_nothing_is_received()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var server = bed.Raw(anyAddress: true);
        var client = bed.CreateClient();
        var clientPort = LanTestBed.FreePort();
        var pongs = 0;
        client.On("PONG", _ => pongs++);
        client.connect("", LanTestBed.Port(server), clientPort);
        Assert.True(LanTestBed.WaitFor(() => Connected(client)));
        // Kept before disconnect, so that the test can wait for this very thread to end.
        var listener = client.tListenner!;

        client.disconnect();
        Assert.True(listener.Join(TimeSpan.FromSeconds(1)));
        Assert.Null(client.udpClient);

        client.Emit("disconnect", "abc:true");
        Assert.Equal("disconnect:abc:true", LanTestBed.Receive(server));
        // Emit had to open a new socket, since disconnect left none. The next lines show that this
        // socket does not bring back listening on the client port.
        Assert.NotNull(client.udpClient);
        LanTestBed.Send(bed.Raw(), "PONG:pong!!!!", clientPort);
        // Stops early if a pong does arrive; otherwise it pumps for 200 ms before the count is
        // taken as final.
        bed.PumpUntil(() => pongs > 0, TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, pongs);
    }

    [Fact(Timeout = 20000)]
    public async Task A_failed_address_lookup_loses_one_message_not_the_client()
    {
        await Task.Yield();
        var clock = new ManualClock();
        // This text is no IP address, so the lookup that Emit needs fails until the test sets a
        // real one.
        using var bed = new LanTestBed(clock, userAddress: "no-address");
        var server = bed.Raw(anyAddress: true);
        var client = bed.CreateClient();
        client.connect("", LanTestBed.Port(server), LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => Connected(client)));

        for (var i = 0; i < 20; i++) client.Emit("PING", "lost");
        Assert.Equal(UDPSocketState.CONNECTED, client.udpSocketState);
        // The clock stands still, so 20 failures fall on one instant: the first is logged and 19
        // are held back. The failure after 1.5 s is logged again and reports those 19.
        Assert.Single(bed.Log.Lines, l => l.StartsWith("LAN message PING not sent", StringComparison.Ordinal));
        clock.Advance(TimeSpan.FromSeconds(1.5));
        client.Emit("PING", "lost");
        var failures = bed.Log.Lines.Where(l => l.StartsWith("LAN message PING not sent", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, failures.Count);
        Assert.Contains("19 similar failures not shown", failures[1], StringComparison.Ordinal);

        // The next Emit succeeds without a new connect, so the address is looked up again after a
        // failure and the client has stayed usable.
        bed.Query.UserAddress = LanTestBed.LanAddress;
        client.Emit("PING", "ping!!!!");
        Assert.Equal("PING:ping!!!!", LanTestBed.Receive(server));
    }

    public static TheoryData<string, string?, string[], string, bool> Addresses => new()
    {
        { "only loopback", null, ["127.0.0.1", "::1"], "", true },
        { "host name on 127.0.1.1 only", null, ["127.0.1.1"], "", true },
        { "last IPv4 that is not loopback", null, ["10.0.0.4", "127.0.0.1", "fe80::1", "192.168.5.9"], "192.168.5.255", false },
        { "user address first", "127.0.0.2", ["192.168.5.9"], "127.0.0.255", false },
        { "bad user address is ignored", "not-an-ip", ["192.168.5.9"], "192.168.5.255", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void GetServerIP_works_out_the_subnet_broadcast_address(string label, string? user, string[] host, string expected, bool noNetwork)
    {
        using var bed = new LanTestBed(hostAddresses: host.Select(IPAddress.Parse).ToArray(), userAddress: user);
        var client = bed.CreateClient();
        // Starts at the opposite of the expected value, so the test passes only if GetServerIP
        // writes the flag in both directions.
        client.noNetwork = !noNetwork;

        // The label is passed as the message, so a failure names its row.
        Assert.True(expected == client.GetServerIP(), label);
        Assert.Equal(expected, client.serverIP);
        Assert.Equal(noNetwork, client.noNetwork);
    }

    [Fact]
    public void The_settings_store_supplies_the_address_when_nothing_else_does()
    {
        using var bed = new LanTestBed(userAddress: null);
        // The spaces around the address are trimmed before it is stored, as the next line checks.
        LanAddressing.SaveUserAddress(bed.Engine.Settings, " 127.0.0.7 ");
        Assert.Equal("127.0.0.7", bed.Engine.Settings.GetString(LanAddressing.SettingsKey));
        Assert.Equal("127.0.0.255", bed.CreateClient().GetServerIP());
        Assert.Throws<FormatException>(() => LanAddressing.SaveUserAddress(bed.Engine.Settings, "1.2.3"));
        // The stored address is still there, so this shows that the one from the query goes first.
        bed.Query.UserAddress = "127.0.0.2";
        Assert.Equal("127.0.0.2", LanAddressing.QueryLanAddress(bed.Engine));
    }

    [Fact(Timeout = 20000)]
    public async Task Quitting_closes_the_socket_and_ends_the_listener()
    {
        await Task.Yield();
        // Not in a using declaration, because disposing the bed is the step under test and the
        // assertions come after it.
        var bed = new LanTestBed();
        var client = bed.CreateClient();
        client.connect("", 1, LanTestBed.FreePort());
        Assert.True(LanTestBed.WaitFor(() => client.udpClient is not null));
        // Taken while the client is still running; the join below needs the thread itself,
        // whatever the field holds after the quit.
        var listener = client.tListenner!;
        bed.Dispose();
        Assert.Null(client.udpClient);
        Assert.True(listener.Join(TimeSpan.FromSeconds(1)));
    }
}
