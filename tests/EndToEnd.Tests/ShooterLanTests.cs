/*
 * Starts the app as separate processes and judges them by exit code, log file and UDP replies. In
 * the first test two autoplaying games share a server port number but not a data folder; once both
 * have ended, their logs must agree on who hosted, who lost and how each player's health fell. In
 * the second a plain socket acts as a device, pinging the dedicated server until it answers and
 * then joining. Each test deletes its folder only after its processes were awaited, unless an
 * assertion fails earlier.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The shooter across real processes on loopback: two headless autoplaying games find each other,
/// one hosts, and they play a game to its end; and the dedicated server answers a raw device.
/// Every process gets its own server port, data folder and a time limit.
/// </summary>
public class ShooterLanTests
{
    /// <summary>
    /// Shorter than the 200 second test timeout, so a stuck game is reported through TimedOut with
    /// the end of its log before xUnit gives up on the test.
    /// </summary>
    private static readonly TimeSpan GameLimit = TimeSpan.FromSeconds(120);

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 asks the system to pick an unused port. The probe is closed on return, which
        // frees the port for the app to listen on.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static string[] Game(int port, string dataDir, int seed) =>
    [
        "--headless", "--scene", "Shooter", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--lan-address", "127.0.0.2", "--server-port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
    ];

    private static string[] LogOf(string dataDir)
    {
        var path = Path.Combine(dataDir, "log.txt");
        // A process that never wrote a log gives an empty array, so the assertions on its content
        // fail rather than the file read.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>The health values each player id went through, as one device showed them.</summary>
    private static Dictionary<string, List<int>> Healths(string[] log)
    {
        var healths = new Dictionary<string, List<int>>();
        // Local and network lines both count, so one log yields the values of both players. The $
        // rejects lines with anything after the number.
        var line = new Regex(@"Health of (?:local|network) player (\w+): (\d+)$");
        foreach (var text in log)
        {
            var m = line.Match(text);
            if (!m.Success) continue;
            // The list is created at an id's first line, so a player with no health line has no
            // key at all. Values keep log order.
            if (!healths.TryGetValue(m.Groups[1].Value, out var list)) healths[m.Groups[1].Value] = list = [];
            list.Add(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        return healths;
    }

    [Fact(Timeout = 200000)]
    public async Task Two_autoplaying_games_on_loopback_play_a_shooter_game_to_its_end()
    {
        var port = FreePort();
        var root = Directory.CreateTempSubdirectory("shooter-e2e-");
        try
        {
            var dirA = Directory.CreateDirectory(Path.Combine(root.FullName, "a")).FullName;
            var dirB = Directory.CreateDirectory(Path.Combine(root.FullName, "b")).FullName;
            // Both games are started before either is awaited, since each needs the other to
            // finish a game.
            var a = Task.Run(() => AppRunner.Run(Game(port, dirA, 1), GameLimit));
            var b = Task.Run(() => AppRunner.Run(Game(port, dirB, 2), GameLimit));
            // WhenAll keeps the order of its arguments, so results[0] belongs to logA and
            // results[1] to logB.
            var results = await Task.WhenAll(a, b);

            var logA = LogOf(dirA);
            var logB = LogOf(dirB);
            foreach (var (result, log) in new[] { (results[0], logA), (results[1], logB) })
            {
                Assert.False(result.TimedOut, "a game did not finish:\n" + string.Join("\n", log.TakeLast(40)));
                Assert.Equal(0, result.ExitCode);
            }

            // One of them hosts. Both may have tried, when both pressed JOIN before any server
            // answered; the second could not take the port and joined the first one's room.
            static bool Hosted(string[] log) =>
                log.Any(t => t.EndsWith("------- server is running -------", StringComparison.Ordinal)) &&
                !log.Any(t => t.Contains("UDP Server could not listen", StringComparison.Ordinal));
            Assert.Equal(1, new[] { logA, logB }.Count(Hosted));
            // Cuts off whatever the log puts before "Game over: ", so that the two endings can be
            // compared as plain text.
            var endings = new[] { logA, logB }
                .Select(l => l.Where(t => t.Contains("Game over: ", StringComparison.Ordinal)).Select(t => t[t.IndexOf("Game over: ", StringComparison.Ordinal)..]).ToList())
                .ToList();
            Assert.All(endings, e => Assert.Single(e));
            // Either game may win, so the endings are sorted first; LOSE comes before WIN.
            Assert.Equal(["Game over: YOU LOSE!!!", "Game over: YOU WIN!!!"], endings.Select(e => e[0]).Order());

            // Both show the loser's nine counts in order, and the same counts for both players.
            var healthsA = Healths(logA);
            var healthsB = Healths(logB);
            Assert.Equal(healthsA.Keys.Order(), healthsB.Keys.Order());
            // endings[0] came from logA, so if it is not the losing one, logB is.
            var losingLog = endings[0][0].EndsWith("LOSE!!!", StringComparison.Ordinal) ? logA : logB;
            // On the loser's own device the local player is the loser, so keeping just the local
            // lines must leave one id.
            var loser = Assert.Single(Healths(losingLog.Where(t => t.Contains("Health of local player", StringComparison.Ordinal)).ToArray())).Key;
            int[] nine = [90, 80, 70, 60, 50, 40, 30, 20, 10];
            Assert.Equal(nine, healthsA[loser]);
            Assert.Equal(nine, healthsB[loser]);
            foreach (var id in healthsA.Keys)
            {
                Assert.Equal(healthsA[id], healthsB[id]);
                // Each logged value is ten below the one before, starting at 90. A winner hit
                // three times must show 90, 80, 70, so a skipped or repeated count fails.
                Assert.Equal(Enumerable.Range(1, healthsA[id].Count).Select(i => 100 - 10 * i), healthsA[id]);
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact(Timeout = 60000)]
    public async Task The_dedicated_shooter_server_answers_pings_and_seats_a_player()
    {
        var port = FreePort();
        var root = Directory.CreateTempSubdirectory("shooter-server-");
        try
        {
            // 240 frames at 60 a second: the server runs for about four seconds, then stops by itself.
            var server = Task.Run(() => AppRunner.Run(
                ["--server", "shooter", "--server-port", port.ToString(CultureInfo.InvariantCulture), "--lan-address", "127.0.0.2",
                    "--frames", "240", "--data-dir", root.FullName],
                TimeSpan.FromSeconds(40)));
            using var device = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 200 };
            device.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var to = new IPEndPoint(IPAddress.Loopback, port);
            string? pong = null;
            // The server may not be listening yet, so the ping is repeated. Fifty waits of 200 ms
            // allow about ten seconds, and the loop ends early if the server process has already
            // exited.
            for (var attempt = 0; attempt < 50 && pong is null && !server.IsCompleted; attempt++)
            {
                device.SendTo(Encoding.ASCII.GetBytes("PING:ping!!!!"), to);
                pong = Receive(device);
            }
            Assert.Equal("PONG:pong!!!!", pong);
            device.SendTo(Encoding.ASCII.GetBytes("JOIN_GAME:a0000000000000001:Ann:3"), to);
            // The join is sent once, so its answer gets a longer wait than a ping. The reply
            // repeats the id, name and number sent, and adds a last field, 0.
            Assert.Equal("JOIN_SUCCESS:a0000000000000001:Ann:3:0", Receive(device, 2000));

            // The server is not told to stop: it has to reach its frame limit and exit with 0 by
            // itself.
            var result = await server;
            Assert.False(result.TimedOut, result.Transcript);
            Assert.Equal(0, result.ExitCode);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns the next datagram as text, or null on any socket error. A timeout therefore reads as
    /// "no answer" and lets the ping loop try again.
    /// </summary>
    private static string? Receive(Socket socket, int milliseconds = 200)
    {
        socket.ReceiveTimeout = milliseconds;
        var buffer = new byte[2048];
        try
        {
            var length = socket.Receive(buffer);
            return Encoding.ASCII.GetString(buffer, 0, length);
        }
        catch (SocketException)
        {
            return null;
        }
    }
}
