/*
 * Tries the limits of the LAN servers by talking to a real one over loopback UDP and then looking
 * at its table, its counters and what the other sockets received. Most tests seat devices through
 * ServerTables, send text from them or from raw sockets, and ping the server before asserting. The
 * pong is the barrier: the server handles datagrams after the test's send has returned, so state
 * read without it may be too early. Tests of rates and time-outs pass a ManualClock, so budgets
 * and silence depend on Advance and not on the speed of the machine.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TicTacToeServerModule;
using UDPServerModule;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples.Cube;
using Zorvic.Pancake.Tests.Scenes;
using static Zorvic.Pancake.Tests.Net.ServerTables;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>
/// What a hostile or broken peer on the same network can no longer do to a LAN server, tried with
/// plain UDP sockets on loopback against the real servers: fill a table, grow its memory, turn
/// it into an amplifier, forge log lines, flood relays, and keep a dead seat.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ServerBoundsTests
{
    /// <summary>
    /// Caps the flood in wall-clock time, so that a slow machine sends fewer than 100 000 joins
    /// instead of running into the test's own time-out of 120 s.
    /// </summary>
    private static readonly TimeSpan FloodLimit = TimeSpan.FromSeconds(30);

    [Theory(Timeout = 120000)]
    [MemberData(nameof(Names), MemberType = typeof(ServerTables))]
    public async Task A_hundred_thousand_hostile_joins_leave_the_table_within_its_bound_and_play_goes_on(string name)
    {
        // xUnit can apply a Timeout only once the test method has handed back a task. The socket
        // calls below block, so without this yield the method would run to its end first.
        await Task.Yield();
        using var t = new ServerTables(name);
        var a = t.Seat(A);
        var b = t.Seat(B);
        var hostile = t.Bed.Raw();
        var to = new IPEndPoint(IPAddress.Loopback, t.Port);
        // With the prefix and the loop number this stays under the 65 507 bytes that one IPv4 UDP
        // datagram can carry, so it is sent whole and the server has to judge the id.
        var huge = new string('7', 60_000);
        var deadline = DateTime.UtcNow + FloodLimit;
        for (var n = 0; n < 100_000 && DateTime.UtcNow < deadline; n++)
        {
            // Distinct ids, every thousandth one of 60 000 characters.
            var id = n % 1000 == 0 ? huge + n : "f" + n.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                hostile.SendTo(Encoding.ASCII.GetBytes(t.Join(id)), to);
            }
            catch (SocketException)
            {
                // a full send buffer drops this one
            }
        }
        // The deadline is start + 30 s, so this comes to now - start, the real length of the
        // flood. The last assertion scales with it: after 9.5 s it allows 25 + 20 * 11 = 245
        // refusal messages.
        var flooded = DateTime.UtcNow + FloodLimit - deadline;
        // Everything sent before it has been handled once the pong is back.
        var refusals = LanTestBed.PingFirst(hostile, t.Port).Count(r => r == "ROOM_FULL:room full");
        LanTestBed.PingFirst(a, t.Port);

        var ids = t.Ids();
        Assert.InRange(ids.Count, 2, t.MaxSeats);
        // The two seats taken before the flood must still come first, so no hostile join pushed a
        // player out or took over a seat.
        Assert.Equal([A, B], ids.Take(2));
        Assert.All(ids, id => Assert.InRange(id.Length, 1, LanLimits.MaxIdLength));
        // Shows that the flood really reached the table. If the socket buffers had dropped nearly
        // all of it, the bounds above would hold without having been tested.
        Assert.True(t.JoinsRefused > 1000, name + " refused only " + t.JoinsRefused);
        ServerTables.Quiet(b);
        t.Send(a, t.Relay(A));
        Assert.Contains(t.Relayed(A), SampleDrain(b));
        // The refused were told, but only a few a second: refusals cost the server next to nothing.
        Assert.InRange(refusals, 1, 25 + 20 * (int)Math.Ceiling(flooded.TotalSeconds + 1));
    }

    [Fact(Timeout = 60000)]
    public async Task A_refused_joiner_is_told_the_room_is_full_and_a_silent_member_that_the_game_is_not_its_own()
    {
        await Task.Yield();
        using var t = new ServerTables("room");
        t.Seat(A);
        t.Seat(B);
        var third = t.Bed.Raw();
        // The ping proves this address to the server before it joins. An address that has not
        // spoken gets a limited number of answers, and that limit must not affect what is read
        // here.
        LanTestBed.PingFirst(third, t.Port);
        t.Send(third, "JOIN_GAME:c");
        // Told that the game is in progress, c still gets a seat: it is in the table at the end.
        // Only the fifth joiner finds no seat left.
        Assert.Equal("ROOM_FULL:game in progress", LanTestBed.Receive(third));
        t.Seat("d");
        var fifth = t.Bed.Raw();
        LanTestBed.PingFirst(fifth, t.Port);
        t.Send(fifth, "JOIN_GAME:e");
        Assert.Equal("ROOM_FULL:room full", LanTestBed.Receive(fifth));
        Assert.Equal([A, B, "c", "d"], t.Ids());
    }

    [Fact(Timeout = 60000)]
    public async Task Forged_joins_with_a_victims_address_bring_it_at_most_the_seat_bound_per_relay()
    {
        await Task.Yield();
        using var t = new ServerTables("room");
        var a = t.Seat(A);
        t.Seat(B);
        // The "victim" sends what an attacker would forge with its address: 2 000 joins.
        var victim = t.Bed.Raw();
        for (var n = 0; n < 2000; n++) t.Send(victim, "JOIN_GAME:v" + n);
        // The pong shows that the 2 000 joins have been handled. The answers to them are then read
        // away, so that the count below holds nothing but relays.
        LanTestBed.PingFirst(a, t.Port);
        ServerTables.Quiet(victim);

        var big = "THROW2:" + new string('9', 1400);
        t.Send(a, big);
        t.Send(t.Bed.Raw(), big); // and from an address with no seat

        var got = 0;
        while (LanTestBed.Receive(victim, 300) is not null) got++;
        // A and B hold two seats, so at most Seats - 2 can carry the victim's address. Both big
        // messages fall under this one bound: if the one from the unseated address were relayed
        // too, a full table would give twice as many. The lower bound of 1 shows that a relay did
        // reach the victim.
        Assert.InRange(got, 1, TicTacToeServer.Seats - 2);
    }

    [Fact(Timeout = 60000)]
    public async Task A_joiner_that_proved_nothing_gets_two_datagrams_and_the_rest_once_it_speaks()
    {
        await Task.Yield();
        using var t = new ServerTables("arena");
        for (var i = 0; i < 5; i++) t.Seat("p" + i);
        var fresh = t.Bed.Raw();
        // No ping first: nothing shows the address is really there.
        t.Send(fresh, t.Join("q"));
        // The drain ends after 300 ms of silence, so what it returns is all that the server sends
        // to an address it has heard nothing but a join from.
        var first = SampleDrain(fresh);
        Assert.Equal(LanServer.MaxUnprovenAnswers, first.Count);
        Assert.StartsWith("JOIN_SUCCESS:q:", first[0], StringComparison.Ordinal);

        var rest = LanTestBed.PingFirst(fresh, t.Port);
        // Five players were seated, p0 to p4. One of their spawn messages was the second datagram
        // already read, so four are still owed, and they arrive ahead of the pong.
        Assert.Equal(5 - 1, rest.Count(r => r.StartsWith("SPAWN_PLAYER:p", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row names a server and gives a join in that server's own format. Cube and room take
    /// just an id, so the id carries the whole forgery; arena and shooter split it between name and
    /// id. A raw line break before "[INFO]" would start a log line that looks like the server's
    /// own.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "cube", "JOIN_GAME:x\n[INFO] player forged\u001b[31m" },
        { "room", "JOIN_GAME:x\r\n[INFO] player forged\u001b]0;" },
        { "arena", "JOIN:Ann\n[INFO] player forged\u001b[2J:x\ty:1:0:1" },
        { "shooter", "JOIN_GAME:x\u001b[31m:Ann\nforged:0" },
    };

    [Theory(Timeout = 60000)]
    [MemberData(nameof(Forgeries))]
    public async Task Peer_text_reaches_the_log_on_one_line_with_its_control_characters_escaped(string name, string forged)
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        LanServer server = name switch
        {
            "room" => bed.Engine.Create<TicTacToeServer>("server", s => s.serverPort = port),
            "arena" => bed.Engine.Create<UDPServer>("server", s => s.serverPort = port),
            "shooter" => bed.Engine.Create<ShooterServer>("server", s => s.serverPort = port),
            _ => bed.Engine.Create<BasicServer>("server", s => s.serverPort = port),
        };
        bed.Engine.Step(0.016f);
        Assert.True(server.StartServer(port));
        var peer = bed.Raw();
        LanTestBed.Send(peer, forged, port);
        LanTestBed.PingFirst(peer, port);

        // Catches a line break left inside one entry, while the next assertion catches text that
        // was split into an entry of its own.
        Assert.DoesNotContain(bed.Log.Lines, l => l.Any(c => char.IsControl(c)));
        Assert.DoesNotContain(bed.Log.Lines, l => l.StartsWith("[INFO] player forged", StringComparison.Ordinal));
        // Without this the test would also pass if the join were not logged at all. These two
        // servers have the forged text in the id, so the logged name starts with x and an escaped
        // line break.
        if (name is "cube" or "room")
            Assert.Contains(bed.Log.Lines, l => l.StartsWith(@"[INFO] player x\", StringComparison.Ordinal) && l.Contains(@"\x1b", StringComparison.Ordinal));
    }

    /// <summary>
    /// The digits are the one input of length 10, so they alone get the limit of 5 and are cut; the
    /// others get 32. A backslash typed by the peer is doubled, so that the two characters \n
    /// cannot be mistaken for an escaped line break.
    /// </summary>
    [Theory]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("\u001b[31mred", @"\x1b[31mred")]
    [InlineData("tab\there\r", @"tab\there\r")]
    [InlineData(@"a\nb", @"a\\nb")]
    [InlineData("\u0000\u007f\u0085", @"\x00\x7f\x85")]
    [InlineData("0123456789", "01234…")]
    public void The_log_rule_escapes_control_characters_visibly_and_cuts_long_text(string text, string logged) =>
        Assert.Equal(logged, LanText.ForLog(text, text.Length == 10 ? 5 : 32));

    [Fact(Timeout = 60000)]
    public async Task Ten_hits_in_a_tenth_of_a_second_count_at_the_guns_rate_and_only_from_the_opponent()
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var t = new ServerTables("shooter", clock);
        var shooter = (ShooterServer)t.Server;
        var a = t.Seat(A);
        var b = t.Seat(B);
        var third = t.Seat("cccccccccccccccc3");

        // The clock stands still, so these ten hits fall on one instant. The next two loops send
        // hits from a bystander and from the target itself.
        for (var i = 0; i < 10; i++) t.Send(b, "DAMAGE:" + A);
        for (var i = 0; i < 5; i++) t.Send(third, "DAMAGE:" + A);
        for (var i = 0; i < 5; i++) t.Send(a, "DAMAGE:" + A);
        LanTestBed.PingFirst(a, t.Port);

        Assert.True(shooter.TryGetRecord(A, out var health, out _, out _));
        // Two of B's ten hits count at one instant, and the other eight make up the refused
        // counter below. The ten from the third seat and from A change neither number.
        Assert.Equal(100 - 2 * ShooterServer.HitDamage, health);
        Assert.Equal(8, shooter.HitsRefused);

        // The gun's next shot is due 0.15 s later.
        clock.Advance(TimeSpan.FromSeconds(ShooterServer.SecondsBetweenShots));
        t.Send(b, "DAMAGE:" + A);
        LanTestBed.PingFirst(a, t.Port);
        Assert.True(shooter.TryGetRecord(A, out health, out _, out _));
        // One shot interval gives room for exactly one more hit, which brings the total to three.
        Assert.Equal(100 - 3 * ShooterServer.HitDamage, health);
    }

    [Fact(Timeout = 60000)]
    public async Task An_arena_hit_counts_only_from_another_player_within_swing_reach()
    {
        await Task.Yield();
        using var t = new ServerTables("arena");
        var arena = (UDPServer)t.Server;
        var a = t.Seat(A); // joined at 1:0:2
        var b = t.Seat(B);
        var far = t.Seat("cccccccccccccccc3");
        // Everyone joins at 1:0:2, so this player would be in reach without the move. At 8:0:-8 it
        // is about 12.2 units from A (7 along one axis, 10 along the other).
        t.Send(far, "MOVE:cccccccccccccccc3:8:0:-8");

        t.Send(far, "PHISICS_DAMAGE:cccccccccccccccc3:" + A);
        t.Send(a, "PHISICS_DAMAGE:" + A + ":" + A);
        t.Send(b, "PHISICS_DAMAGE:" + B + ":" + A);
        LanTestBed.PingFirst(a, t.Port);

        lock (arena.connectedClientsLock) Assert.Equal(90, arena.connectedClients[A].health);
        // Two of the three hits have no effect, yet the counter is expected to rise by one, so it
        // does not count every hit that is ignored.
        Assert.Equal(1, arena.HitsRefused);
    }

    [Theory(Timeout = 60000)]
    [MemberData(nameof(Names), MemberType = typeof(ServerTables))]
    public async Task A_seat_relays_at_most_its_burst_at_once(string name)
    {
        await Task.Yield();
        var clock = new ManualClock(); // stands still: no budget comes back during the burst
        using var t = new ServerTables(name, clock);
        var a = t.Seat(A);
        var b = t.Seat(B);
        // RelayBurst is a constant of a generic class, so some type argument has to be written;
        // its value does not depend on which. The 100 sent beyond the burst must all turn up in
        // RelaysRefused.
        const int Sent = (int)ClientTableServer<object>.RelayBurst + 100;
        for (var i = 0; i < Sent; i++)
        {
            t.Send(a, t.Relay(A));
            if (i % 50 == 0) Thread.Sleep(2); // within every socket buffer on the way
        }
        LanTestBed.PingFirst(a, t.Port);

        // PingFirst returns what arrived before the pong, so this counts every copy B was sent.
        // Equality, not a bound, also shows that no relay within the budget was lost.
        var relayed = LanTestBed.PingFirst(b, t.Port).Count(r => r == t.Relayed(A));
        Assert.Equal((int)ClientTableServer<object>.RelayBurst, relayed);
        Assert.Equal(100, t.RelaysRefused);
        clock.Advance(TimeSpan.FromSeconds(1));
        t.Send(a, t.Relay(A));
        Assert.Contains(t.Relayed(A), SampleDrain(b));
    }

    [Theory(Timeout = 60000)]
    [MemberData(nameof(Names), MemberType = typeof(ServerTables))]
    public async Task A_seat_silent_past_the_time_out_is_freed_and_the_others_are_told(string name)
    {
        await Task.Yield();
        var clock = new ManualClock();
        using var t = new ServerTables(name, clock);
        var a = t.Seat(A);
        var b = t.Seat(B);
        // Reads away what A was sent when B joined, because the list collected from here on must
        // hold exactly one message.
        ServerTables.Quiet(a);
        // B pings in a session like every client of this build, then goes.
        LanTestBed.PingFirst(b, t.Port);

        // A keeps pinging once a second.
        var toA = new List<string>();
        // B has been silent for 4 s after this loop and must still be seated; the second loop
        // brings it to 6 s and it must go. A is held by its own ping in each step.
        for (var s = 0; s < 4; s++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            toA.AddRange(LanTestBed.PingFirst(a, t.Port));
        }
        // The clock is manual but the server's loop runs in real time. Without this pause B might
        // still be seated merely because no pass had looked at the seats yet.
        Thread.Sleep(400); // a loop pass or two
        Assert.Equal([A, B], t.Ids());
        for (var s = 0; s < 2; s++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            toA.AddRange(LanTestBed.PingFirst(a, t.Port));
        }
        Assert.True(LanTestBed.WaitFor(() => !t.Ids().Contains(B)), name + ": the silent seat stayed");

        toA.AddRange(LanTestBed.PingFirst(a, t.Port));
        Assert.Equal(["USER_DISCONNECTED:" + B + ":false"], toA);
        Assert.Empty(SampleDrain(b, 100));
        // In room and shooter B's leave clears the whole table, so A is gone as well and has to
        // join again further down.
        Assert.Equal(t.LeaveEmptiesTable ? [] : [A], t.Ids());

        // A new game can start: the seats are free again. A seat that never pinged since its join
        // (an older build, or a stranger) keeps it for the longer time-out.
        const string C = "cccccccccccccccc3";
        var c = t.Seat(C);
        t.Send(c, t.Relay(C)); // it speaks, but never pings
        if (t.LeaveEmptiesTable) a = t.Seat(A);
        LanTestBed.PingFirst(a, t.Port); // C's move is handled before the clock moves on
        Assert.Contains(C, t.Ids());
        for (var s = 0; s < 32; s++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            LanTestBed.PingFirst(a, t.Port);
            // At s = 25 the clock has moved 26 s since C last spoke, far past the limit that freed
            // B, and C must still be there. By the end of the loop it is 32 s and C must go.
            if (s == 25) Assert.Contains(C, t.Ids());
        }
        Assert.True(LanTestBed.WaitFor(() => !t.Ids().Contains(C)), name + ": the quiet seat stayed");
        Assert.Equal(t.LeaveEmptiesTable ? [] : [A], t.Ids());
    }

    /// <summary>
    /// Reads until nothing arrives for the given time and leaves out pongs, which are answers to
    /// the tests' own pings. The wait starts anew with each datagram, so a steady stream would keep
    /// it reading.
    /// </summary>
    private static List<string> SampleDrain(Socket socket, int quietMilliseconds = 300)
    {
        var got = new List<string>();
        while (LanTestBed.Receive(socket, quietMilliseconds) is { } text)
        {
            if (!text.StartsWith("PONG:", StringComparison.Ordinal)) got.Add(text);
        }
        return got;
    }
}
