using System.Diagnostics;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Tests.Net;

/// <summary>The session's heartbeat and watch against a real server on loopback. These frames
/// carry the wall-clock time that passed, as the game's loop does, so the server's answers arrive
/// on the session's clock as they would in the game.</summary>
[Collection("LAN")]
public class LanClientSessionTests
{
    /// <summary>Steps frames of the real elapsed time until the condition holds or the limit passes.</summary>
    private static bool PumpReal(LanTestBed bed, Func<bool> condition, float limitSeconds, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < limitSeconds)
        {
            Thread.Sleep(5);
            var now = clock.Elapsed;
            bed.Engine.Step((float)(now - last).TotalSeconds);
            last = now;
            eachFrame?.Invoke();
            if (condition()) return true;
        }
        return condition();
    }

    private static LanClientSession NewSession(LanTestBed bed) => bed.CreateClient().SceneObject.AddComponent<LanClientSession>();

    /// <summary>Connects the session and searches (a ping a game second) until the server answers.</summary>
    private static void Find(LanTestBed bed, LanClientSession session, int port)
    {
        Assert.True(session.Connect(port, LanTestBed.FreePort(), _ => { }));
        Assert.True(PumpReal(bed, () => session.Watching, 5f, () => session.PingIfDue()));
    }

    private static int Seated(TestLanServer server)
    {
        lock (server.connectedClientsLock) return server.connectedClients.Count;
    }

    private static TestLanServer Serve(LanTestBed bed, int port)
    {
        var server = bed.CreateServer(port);
        server.CreateServer();
        Assert.True(LanTestBed.WaitFor(() => server.GetServerStatus() == "CONNECTED"));
        return server;
    }

    [Fact(Timeout = 40000)]
    public async Task A_dead_server_is_noticed_within_the_time_out_and_one_restarted_on_its_port_is_found_by_the_heartbeat()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = Serve(bed, port);
        var session = NewSession(bed);
        var events = new List<(string What, float At)>();
        session.ServerSilent += () => events.Add(("silent", bed.Engine.Time.RealTime));
        session.ServerBack += () => events.Add(("back", bed.Engine.Time.RealTime));

        // The search pings until the first answer; from then on only the heartbeat does.
        Find(bed, session, port);
        // A live server stays heard well past the time-out.
        PumpReal(bed, () => false, LanClientSession.DefaultSilentSeconds + 1.5f);
        Assert.Empty(events);
        Assert.False(session.Silent);

        bed.Engine.Destroy(server.SceneObject);
        var diedAt = bed.Engine.Time.RealTime;
        Assert.True(PumpReal(bed, () => session.Silent, 8f));
        var noticedAfter = events[0].At - diedAt;
        // Heard at most one heartbeat before the death, so noticed between these.
        Assert.InRange(noticedAfter, LanClientSession.DefaultSilentSeconds - LanClientSession.PingSeconds * 1.2f, LanClientSession.DefaultSilentSeconds + 0.3f);

        PumpReal(bed, () => false, 1f);
        Serve(bed, port);
        var restartedAt = bed.Engine.Time.RealTime;
        Assert.True(PumpReal(bed, () => !session.Silent, 5f));
        Assert.Equal(["silent", "back"], events.Select(e => e.What));
        Assert.InRange(events[1].At - restartedAt, 0f, LanClientSession.PingSeconds * 1.05f + 0.3f);
        Assert.True(session.SecondsSinceHeard < 0.5f);
    }

    [Fact(Timeout = 20000)]
    public async Task Leaving_ends_the_heartbeat_and_a_disconnected_client_sends_nothing_more()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        Serve(bed, port);
        var client = bed.CreateClient();
        var session = client.SceneObject.AddComponent<LanClientSession>();
        Assert.True(session.Connect(port, LanTestBed.FreePort(), _ => { }));
        Assert.True(PumpReal(bed, () => session.Watching, 5f, () => session.PingIfDue()));

        client.disconnect();
        Assert.True(PumpReal(bed, () => !session.Watching, 3f));
        var sent = TestLanServer.instance!.Counters.Received;
        PumpReal(bed, () => false, LanClientSession.DefaultSilentSeconds + 1f);
        Assert.Equal(sent, TestLanServer.instance!.Counters.Received);
        Assert.False(session.Silent);
    }

    [Fact]
    public void A_typed_address_is_used_and_anything_else_is_refused_once_keeping_the_address_in_use()
    {
        using var bed = new LanTestBed();
        var client = bed.CreateClient();
        var session = client.SceneObject.AddComponent<LanClientSession>();

        Assert.True(session.SetDirectAddress(" 10.0.0.7 ", out var problem));
        Assert.Equal("", problem);
        Assert.Equal("10.0.0.7", client.directAddress);

        Assert.False(session.SetDirectAddress("my-host.local", out problem));
        Assert.Contains("is not an address like", problem, StringComparison.Ordinal);
        Assert.Equal("10.0.0.7", client.directAddress);
        Assert.Single(bed.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));

        Assert.True(session.SetDirectAddress("", out _));
        Assert.Equal("", client.directAddress);
    }

    [Fact]
    public void The_peer_watch_tells_a_silent_peer_from_an_unknown_one_and_stays_bounded()
    {
        using var bed = new LanTestBed();
        var watch = new LanPeerWatch(bed.Engine, silentSeconds: 2f);
        watch.Heard("a");
        watch.Heard("b");
        for (var i = 0; i < 100; i++) bed.Engine.Step(0.016f); // 1.6 s
        watch.Heard("b");
        Assert.False(watch.IsSilent("a"));
        for (var i = 0; i < 40; i++) bed.Engine.Step(0.016f); // 2.24 s since a
        Assert.True(watch.IsSilent("a"));
        Assert.False(watch.IsSilent("b"));
        Assert.False(watch.IsSilent("never heard"));
        Assert.Equal(float.PositiveInfinity, watch.SecondsSince("never heard"));

        for (var i = 0; i < 500; i++) watch.Heard("flood" + i);
        Assert.Equal(LanPeerWatch.MaxPeers, watch.Count);
    }

    [Fact(Timeout = 40000)]
    public async Task A_device_that_dies_right_after_its_join_loses_its_seat_within_seconds()
    {
        await Task.Yield();
        using var bed = new LanTestBed();
        var port = LanTestBed.FreePort();
        var server = Serve(bed, port);
        var session = NewSession(bed);
        Find(bed, session, port);

        // The join, and in the same frame the device is gone: no heartbeat ever follows it.
        const string id = "d1e5d1e5d1e5d1e5d";
        session.SendJoin("JOIN_GAME", id);
        Assert.True(LanTestBed.WaitFor(() => Seated(server) == 1), "the join was not seated");
        bed.Engine.Destroy(session.SceneObject);
        var diedAt = Stopwatch.StartNew();

        // The ping behind the join told the server this seat pings, so its silence counts after
        // the short time-out, not the long one a seat that never pinged gets.
        Assert.True(PumpReal(bed, () => Seated(server) == 0, (float)ClientTableServer<object>.DefaultSeatTimeout.TotalSeconds + 3f),
            "the seat was still taken after " + diedAt.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }
}
