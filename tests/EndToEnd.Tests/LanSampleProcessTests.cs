/*
 * Runs the samples and their servers as child processes and judges them from outside, by log
 * lines, datagrams and exit codes. The two multi-process tests start one process, wait until its
 * player is in the game, then start the rest on the same port and wait on conditions over the log.
 * Peers and Current read the peers lines of that log, and SeesMoving joins the two into one
 * condition. The two theories start a dedicated server instead, one talking to it over a raw UDP
 * socket, the other taking its port first.
 */
using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The arena and cube samples as separate headless app processes on loopback (LAN address
/// 127.0.0.2, a server port fresh from the system), each playing itself: every process sees the
/// others' avatars move, and one that quits disappears from the others.
/// </summary>
public class LanSampleProcessTests
{
    /// <summary>
    /// Bounds each single wait or run, so a test with several waits may take a multiple of it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);

    /// <summary>
    /// Processes meet by being given the same port, so one test passes one port to all its samples.
    /// The caller owns the returned process and must dispose it.
    /// </summary>
    private static AppProcess Sample(string scene, int port) => AppProcess.Start(
        "--scene", scene, "--headless", "--autoplay", "--lan-address", "127.0.0.2", "--server-port", port.ToString(CultureInfo.InvariantCulture));

    /// <summary>Per peer id, the positions the peers lines showed, in order.</summary>
    private static Dictionary<string, List<string>> Peers(List<string> lines, string prefix)
    {
        // Collects the whole history: "cube peers: a@1 b@5" followed by "cube peers: a@2" gives a
        // the list 1, 2 and b the list 5. A peer that has left stays in the result.
        var peers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            foreach (var part in line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = part.IndexOf('@', StringComparison.Ordinal);
                // Drops a part without '@' (-1) and one with an empty id (0).
                if (at <= 0) continue;
                var id = part[..at];
                if (!peers.TryGetValue(id, out var list)) peers[id] = list = [];
                list.Add(part[(at + 1)..]);
            }
        }
        return peers;
    }

    /// <summary>The ids in the newest peers line.</summary>
    private static HashSet<string> Current(List<string> lines, string prefix)
    {
        // Searches from the end because older lines may still name peers that have gone.
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (!lines[i].StartsWith(prefix, StringComparison.Ordinal)) continue;
            // Relies on an '@' in each part: without one the range end would be -1 and the slice
            // would throw.
            return [.. lines[i][prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p[..p.IndexOf('@', StringComparison.Ordinal)])];
        }
        // No peers line yet gives the same empty set as a peers line without ids, so an empty
        // result alone does not prove that somebody left.
        return [];
    }

    /// <summary>
    /// Three distinct positions mean at least two changes, so a single jump after the spawn is not
    /// enough: 1, 1, 2 fails and 1, 2, 2, 3 passes. Movement is judged over the whole log, but the
    /// newest line must also list exactly the expected number of peers.
    /// </summary>
    private static bool SeesMoving(List<string> lines, string prefix, int peers) =>
        Peers(lines, prefix).Count(p => p.Value.Distinct().Count() >= 3) >= peers && Current(lines, prefix).Count == peers;

    [Fact]
    public void Three_arena_processes_see_each_others_avatars_move_and_a_closed_one_goes()
    {
        const string prefix = "arena peers:";
        var port = AppProcess.FreePort();
        using var host = Sample("Arena", port);
        // Declared outside the try so that the finally can dispose whichever of them had started
        // when an assertion failed.
        AppProcess? one = null, two = null;
        try
        {
            // The condition gets the list of log lines, so Contains wants a line equal to this
            // text, not one that merely holds it. Waiting here lets the host enter the game before
            // the others start.
            Assert.True(host.WaitForLog(l => l.Contains("player in game"), Limit), "host: " + host.Output);
            one = Sample("Arena", port);
            two = Sample("Arena", port);
            Assert.True(host.WaitForLog(l => SeesMoving(l, prefix, 2), Limit), "host: " + string.Join("\n", host.LogLines().TakeLast(20)));
            Assert.True(one.WaitForLog(l => SeesMoving(l, prefix, 2), Limit), "client one: " + string.Join("\n", one.LogLines().TakeLast(20)));
            Assert.True(two.WaitForLog(l => SeesMoving(l, prefix, 2), Limit), "client two: " + string.Join("\n", two.LogLines().TakeLast(20)));

            // A process does not list itself: the host shows {one, two} and client two shows
            // {host, one}, so the difference is client two's id. It must be taken while client two
            // still runs, and Single throws unless exactly one id remains.
            var twoId = Current(host.LogLines(), prefix).Except(Current(two.LogLines(), prefix)).Single();
            Assert.True(two.Terminate(TimeSpan.FromSeconds(10)), "client two did not quit on SIGTERM");
            // The count alone would also pass if the wrong peer had vanished, so the id that
            // remains must not be client two's.
            Assert.True(host.WaitForLog(l => Current(l, prefix) is { Count: 1 } ids && !ids.Contains(twoId), Limit));
            Assert.True(one.WaitForLog(l => Current(l, prefix) is { Count: 1 } ids && !ids.Contains(twoId), Limit));
        }
        finally
        {
            one?.Dispose();
            two?.Dispose();
        }
    }

    [Fact]
    public void Two_cube_processes_see_each_others_cube_move_and_a_closed_one_goes()
    {
        const string prefix = "cube peers:";
        var port = AppProcess.FreePort();
        using var first = Sample("Cube", port);
        AppProcess? second = null;
        try
        {
            Assert.True(first.WaitForLog(l => l.Contains("player in game"), Limit), "first: " + first.Output);
            second = Sample("Cube", port);
            Assert.True(second.WaitForLog(l => SeesMoving(l, prefix, 1), Limit), "second: " + string.Join("\n", second.LogLines().TakeLast(20)));
            Assert.True(first.WaitForLog(l => SeesMoving(l, prefix, 1), Limit), "first: " + string.Join("\n", first.LogLines().TakeLast(20)));
            // Shows that the second process joined the first one's server instead of opening its
            // own. It is checked after both have seen each other move, since earlier the line
            // could simply not have been logged yet.
            Assert.DoesNotContain(second.LogLines(), l => l.StartsWith("UDP Server listening", StringComparison.Ordinal));

            Assert.True(second.Terminate(TimeSpan.FromSeconds(10)), "the second device did not quit on SIGTERM");
            // An empty newest peers line is not enough here; the log must also hold a line equal
            // to "disconnect!".
            Assert.True(first.WaitForLog(l => Current(l, prefix).Count == 0 && l.Contains("disconnect!"), Limit));
        }
        finally
        {
            second?.Dispose();
        }
    }

    [Theory]
    [InlineData("arena", "PING:ping!!!!", "PONG:pong!!!!")]
    [InlineData("cube", "PING:ping!!!!", "PONG:pong!!!!")]
    [InlineData("ping", "PING:ping!!!!", "PONG:3")]
    [InlineData("ping", "TEST2:1;2;3", "TEST:1;2;3")]
    [InlineData("cube", "JOIN_GAME:abcabcabcabcabcab", "JOIN_SUCCESS:abcabcabcabcabcab")]
    public void Each_sample_server_runs_headless_on_its_own(string server, string sent, string answer)
    {
        var port = AppProcess.FreePort();
        using var app = AppProcess.Start("--server", server, "--server-port", port.ToString(CultureInfo.InvariantCulture), "--lan-address", "127.0.0.2");
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // Keeps each Receive short so that the loop can send again; a datagram sent before the
        // server listens is lost.
        socket.ReceiveTimeout = 200;
        var buffer = new byte[512];
        string? heard = null;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Ends at the first answer, at the deadline or when the server dies. In the last two cases
        // heard stays null and the comparison below fails.
        while (heard is null && DateTime.UtcNow < deadline && !app.HasExited)
        {
            socket.SendTo(System.Text.Encoding.ASCII.GetBytes(sent), new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            try
            {
                // A timeout arrives as a SocketException, which the empty catch turns into another
                // round.
                var n = socket.Receive(buffer);
                heard = System.Text.Encoding.ASCII.GetString(buffer, 0, n);
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }
        Assert.Equal(answer, heard);
        Assert.True(app.Terminate(TimeSpan.FromSeconds(10)), "the server did not stop on SIGTERM");
    }

    [Theory]
    [InlineData("room")]
    [InlineData("arena")]
    [InlineData("shooter")]
    [InlineData("cube")]
    [InlineData("ping")]
    public void A_dedicated_server_whose_port_is_taken_says_why_and_exits_non_zero(string server)
    {
        // Holds the port on all IPv4 addresses until the test ends, so the server's own bind
        // collides whichever local address it picks.
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        holder.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        // Binding to port 0 let the system choose, so the real number has to be read back from the
        // socket.
        var port = ((System.Net.IPEndPoint)holder.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("zorvic-taken-").FullName;
        try
        {
            var run = AppRunner.Run(["--server", server, "--server-port", port, "--lan-address", "127.0.0.2", "--data-dir", dir], Limit);

            Assert.Equal(3, run.ExitCode);
            Assert.False(run.TimedOut, run.Transcript);
            // The text after the colon is the reason, which the next assertion checks only for "in
            // use", in any letter case.
            Assert.Contains("cannot listen on UDP port " + port + ": ", run.StdErr, StringComparison.Ordinal);
            Assert.Contains("in use", run.StdErr, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
