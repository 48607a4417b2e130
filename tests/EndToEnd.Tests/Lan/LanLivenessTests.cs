using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// Sessions that end under a device, with real processes in namespaces: the room server killed
/// and started again on the same port, the hosting device killed, the other device killed, the
/// host leaving with Esc, two devices pressing HOST at once, and a dedicated server that cannot
/// take its port. The other screen must say so within <see cref="LivenessTexts.NoticeLimit"/>
/// (the time between the kill and the line in its log); the texts are in <see cref="LivenessTexts"/>.
/// </summary>
[Collection(LanProcessCollection.Name)]
public sealed class LanLivenessTests : IDisposable
{
    private const int Port = 3310;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(45);
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("lan-liveness-");

    public void Dispose() => root.Delete(recursive: true);

    private static void RequireNamespaces()
    {
        var reason = LossyLan.Unavailable();
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);
    }

    /// <summary>When the first line holding <paramref name="text"/> was written after <paramref name="since"/>, or null.</summary>
    private static DateTime? Said(LanDevice device, string text, DateTime since) =>
        device.Log().FirstOrDefault(l => l.At >= since && l.Text.Contains(text, StringComparison.Ordinal)) is { Text: not null } hit ? hit.At : null;

    /// <summary>Asserts the device logs <paramref name="text"/> within the notice limit of <paramref name="since"/>.</summary>
    private static void AssertNoticed(LanDevice device, string text, DateTime since)
    {
        device.WaitFor(_ => Said(device, text, since) is not null, LivenessTexts.NoticeLimit + TimeSpan.FromSeconds(1));
        var at = Said(device, text, since);
        Assert.True(at is not null, "\"" + text + "\" never shown after " + since.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + "\n" + device.Tail());
        Assert.True(at - since <= LivenessTexts.NoticeLimit, "\"" + text + "\" shown only after " + (at - since)!.Value.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s\n" + device.Tail());
    }

    private LanDevice Room(LanHost host) =>
        new(host, "room", ["--server", "room", "--server-port", Port.ToString(CultureInfo.InvariantCulture), "--lan-address", host.Address], root.FullName);

    private LanDevice Player(LanHost host, string name, string game, int seed, params string[] extra) =>
        new(host, name, [.. LanGames.Arguments(game, host, Port, seed), .. extra], root.FullName);

    [SkippableFact]
    public void A_killed_room_server_is_noticed_and_found_again_when_it_restarts_on_the_same_port()
    {
        RequireNamespaces();
        using var lan = new LossyLan(devices: 2, loss: 0, server: true, port: Port);
        var room = Room(lan.Server!);
        try
        {
            Assert.True(room.WaitForLine(LanServerLines.Running, LanGames.HostLimit), room.Tail());
            using var a = Player(lan.Devices[0], "device0", LanGames.Board, 1);
            using var b = Player(lan.Devices[1], "device1", LanGames.Board, 2);
            Assert.True(LanGames.WaitUntilPlaying([a, b], LanGames.Board, Limit), a.Tail() + "\n" + b.Tail());

            var killed = DateTime.UtcNow;
            room.Kill();
            room.Dispose();
            AssertNoticed(a, LivenessTexts.RoomLost(LanGames.Board), killed);
            AssertNoticed(b, LivenessTexts.RoomLost(LanGames.Board), killed);

            var restarted = DateTime.UtcNow;
            room = Room(lan.Server!);
            Assert.True(room.WaitFor(l => l.Count(t => t.Contains(": logged!", StringComparison.Ordinal)) >= 2, Limit), "the restarted room seated nobody\n" + room.Tail());
            foreach (var device in new[] { a, b })
                Assert.True(device.WaitFor(_ => Said(device, LanGames.ResultLine + "YOU ", restarted) is not null, Limit), "no game after the restart\n" + device.Tail());
        }
        finally
        {
            room.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    [InlineData(LanGames.Arena)]
    [InlineData(LanGames.Cube)]
    public void A_killed_hosting_device_is_noticed_and_the_other_hosts_again(string game)
    {
        RequireNamespaces();
        using var lan = new LossyLan(devices: 2, loss: 0, port: Port);
        var devices = LanGames.StartPair(lan, game, Port, root.FullName);
        try
        {
            Assert.True(LanGames.WaitUntilPlaying(devices, game, Limit), devices[0].Tail() + "\n" + devices[1].Tail());
            var killed = DateTime.UtcNow;
            devices[0].Kill();
            AssertNoticed(devices[1], LivenessTexts.RoomLost(game), killed);
            // The lobby searches again and, where the game hosts when no room answers, opens one.
            if (game is not LanGames.Shooter)
                Assert.True(devices[1].WaitFor(_ => Said(devices[1], LanServerLines.Running, killed) is not null, Limit), "device 1 never hosted again\n" + devices[1].Tail());
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData(LanGames.Board)]
    [InlineData(LanGames.Pancake)]
    [InlineData(LanGames.Shooter)]
    public void A_killed_peer_is_noticed_and_its_seat_freed_for_a_new_player(string game)
    {
        RequireNamespaces();
        using var lan = new LossyLan(devices: 3, loss: 0, port: Port);
        var devices = LanGames.StartPair(lan, game, Port, root.FullName);
        LanDevice? third = null;
        try
        {
            Assert.True(LanGames.WaitUntilPlaying(devices, game, Limit), devices[0].Tail() + "\n" + devices[1].Tail());
            var killed = DateTime.UtcNow;
            devices[1].Kill();
            AssertNoticed(devices[0], LivenessTexts.PeerLost(game), killed);
            if (game is LanGames.Shooter) return;

            // The silent seat is freed: a new device plays a game with the host.
            third = Player(lan.Devices[2], "device2", game, 3);
            var since = DateTime.UtcNow;
            var host = devices[0];
            Assert.True(host.WaitFor(_ => Said(host, LanGames.ResultLine + "YOU ", since) is not null, Limit), "the host played no game with the new device\n" + host.Tail());
            Assert.True(third.WaitFor(l => LanGames.Results(l).Count > 0, Limit), third.Tail());
        }
        finally
        {
            third?.Dispose();
            foreach (var d in devices) d.Dispose();
        }
    }

    [SkippableFact]
    public void A_host_leaving_with_escape_is_noticed_by_the_other_device()
    {
        RequireNamespaces();
        using var lan = new LossyLan(devices: 2, loss: 0, port: Port);
        using var host = Player(lan.Devices[0], "device0", LanGames.Board, 1, LivenessTexts.LeaveOption, "3");
        Assert.True(host.WaitForLine(LanServerLines.Running, LanGames.HostLimit), host.Tail());
        using var guest = Player(lan.Devices[1], "device1", LanGames.Board, 2);
        Assert.True(host.WaitForLine(LivenessTexts.Leaving, Limit), host.Tail());
        var left = host.Log().First(l => l.Text.Contains(LivenessTexts.Leaving, StringComparison.Ordinal)).At;
        AssertNoticed(guest, LivenessTexts.HostLeft, left);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_devices_hosting_at_once_end_with_one_room_that_both_play_in(bool oneComputer)
    {
        RequireNamespaces();
        // An autoplayer presses HOST after a search time drawn from its seeded random numbers: with
        // the same seed both draw the same one and, started together, both press it before either
        // room answers. Rarely one is so late that it finds the other's room. On one computer the
        // second server cannot take the port (and the second client, drawing the same client port,
        // must take another); on two, two rooms listen at first.
        for (var attempt = 1; ; attempt++)
        {
            using var lan = new LossyLan(devices: 2, loss: 0, port: Port);
            using var a = Player(lan.Devices[0], "device0", LanGames.Board, 1);
            using var b = Player(lan.Devices[oneComputer ? 0 : 1], "device1", LanGames.Board, 1);
            const string hosting = LanGames.ResultLine + "hosting";
            Assert.True(a.WaitForLine(hosting, LanGames.HostLimit) | b.WaitForLine(hosting, LanGames.HostLimit), a.Tail() + "\n" + b.Tail());
            Thread.Sleep(1500);
            var pressed = new[] { a, b }.Select(d => d.Log().FirstOrDefault(l => l.Text.Contains(hosting, StringComparison.Ordinal)).At).ToArray();
            if (pressed.Any(t => t == default))
            {
                Assert.True(attempt < 3, "in three tries the two devices never pressed HOST together");
                continue;
            }

            var apart = "HOST pressed " + Math.Abs((pressed[0] - pressed[1]).TotalSeconds).ToString("0.00", CultureInfo.InvariantCulture) + " s apart; ";
            foreach (var d in new[] { a, b })
                Assert.True(d.WaitFor(l => LanGames.Results(l).Count >= 1, Limit), apart + "no game on " + d.Name + "\n" + a.Tail() + "\n" + b.Tail());
            var split = LanGames.Disagreement(LanGames.Results(a.Texts()), LanGames.Results(b.Texts()), 1);
            Assert.True(split is null, apart + split);
            // One room is left: exactly one device's server started, could take the port and did
            // not stop since. (The listening thread may log a failed bind before the frame thread
            // logs the start, so a failure anywhere counts.)
            static bool Listens(List<string> l)
            {
                var started = l.FindLastIndex(t => t.Contains(LanServerLines.Running, StringComparison.Ordinal));
                return started >= 0 && !l.Exists(t => t.Contains(LanServerLines.CouldNotListen, StringComparison.Ordinal))
                    && l.FindLastIndex(t => t.Contains(LanServerLines.Stopped, StringComparison.Ordinal)) < started;
            }
            Assert.True(new[] { a, b }.Count(d => Listens(d.Texts())) == 1, apart + "rooms listening at the end: " + new[] { a, b }.Count(d => Listens(d.Texts())) + "\n" + a.Tail() + "\n" + b.Tail());
            return;
        }
    }

    [SkippableTheory]
    [InlineData("room")]
    [InlineData("arena")]
    [InlineData("shooter")]
    [InlineData("cube")]
    [InlineData("ping")]
    public void A_dedicated_server_that_cannot_take_its_port_says_why_and_fails(string server)
    {
        // Loopback only: the first server holds the port, the second must give up at once.
        var port = Ports.FreeUdp().ToString(CultureInfo.InvariantCulture);
        var first = Directory.CreateDirectory(Path.Combine(root.FullName, "first")).FullName;
        using var holder = new LiveApp(["--server", server, "--server-port", port, "--lan-address", "127.0.0.2", "--data-dir", first]);
        Assert.True(Answers(int.Parse(port, CultureInfo.InvariantCulture)), "the first server never answered a ping\n" + holder.Output);

        // 600 frames: ten seconds, so a server that does not give up still ends.
        var second = Directory.CreateDirectory(Path.Combine(root.FullName, "second")).FullName;
        var result = AppRunner.Run(["--server", server, "--server-port", port, "--lan-address", "127.0.0.2", "--frames", "600", "--data-dir", second], TimeSpan.FromSeconds(40));
        Assert.False(result.TimedOut, result.Transcript);
        Assert.Contains(LanServerLines.CouldNotListen, result.Transcript, StringComparison.Ordinal);
        Assert.NotEqual(0, result.ExitCode);
    }

    /// <summary>Pings a server on loopback until it answers: at most 50 pings, 200 ms apart.</summary>
    private static bool Answers(int port)
    {
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp) { ReceiveTimeout = 200 };
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var buffer = new byte[512];
        for (var i = 0; i < 50; i++)
        {
            socket.SendTo("PING:ping!!!!"u8, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            try
            {
                if (socket.Receive(buffer) > 0) return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }
        return false;
    }
}
