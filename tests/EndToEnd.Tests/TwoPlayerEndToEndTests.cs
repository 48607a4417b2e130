/*
 * Runs live app processes and follows their output while they play. In both game tests the host
 * must report a running server before the guest is started, which settles who hosts and who joins;
 * then both outputs are awaited for the end of the game. The last test talks to a dedicated room
 * through a plain UDP socket, stops it with a signal and checks that it exits cleanly and gives up
 * its port. Failed waits show the process's whole output as the message.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorvic.EndToEnd.Tests;

/// <summary>Two headless app processes play each other over loopback (LAN address 127.0.0.2, so
/// the broadcasts go to 127.0.0.255), each run on its own server port; and the dedicated room.</summary>
public sealed class TwoPlayerEndToEndTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, not to a whole test, so a game test with three waits can
    /// take longer than this.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    /// <summary>
    /// A new folder for each test, since xUnit creates one instance per test. The processes keep
    /// their data inside it, so it can be removed in one go.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("two-player-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds the command line and also creates the player's data folder, so host and guest must
    /// have different names to keep their data apart.
    /// </summary>
    private string[] Player(string scene, int port, string name, int seed) =>
    [
        "--headless", "--verbose", "--autoplay", "--scene", scene, "--lan-address", "127.0.0.2", "--server-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Directory.CreateDirectory(Path.Combine(dir, name)).FullName,
    ];

    [Fact]
    public void A_board_game_between_two_processes_ends_in_a_win_and_a_loss()
    {
        var port = Ports.FreeUdp();
        using var host = new LiveApp(Player("TwoPlayerBoard", port, "host", 11));
        // Starting the guest earlier could let it find no server and host a game itself, which the
        // assertions at the end rule out.
        Assert.True(host.WaitForLine("------- server is running -------", Limit), host.Output);
        Assert.Contains(host.Lines, l => l.Contains("Two-player autoplay: hosting", StringComparison.Ordinal));
        using var guest = new LiveApp(Player("TwoPlayerBoard", port, "guest", 22));

        // The text stops at "YOU " so that it matches a win as well as a loss. Which side wins is
        // left open.
        Assert.True(host.WaitForLine("Two-player autoplay: YOU ", Limit), host.Output);
        Assert.True(guest.WaitForLine("Two-player autoplay: YOU ", Limit), guest.Output);

        var results = new[] { FirstResult(host), FirstResult(guest) };
        // Sorted because either side may win: ordinal order puts LOSE before WIN, so two wins or
        // two losses fail.
        Array.Sort(results, StringComparer.Ordinal);
        Assert.Equal(["YOU LOSE!!!", "YOU WIN!!!"], results);
        Assert.Contains(guest.Lines, l => l.Contains("Two-player autoplay: joining", StringComparison.Ordinal));
        Assert.DoesNotContain(guest.Lines, l => l.Contains("Two-player autoplay: hosting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pancake_game_between_two_processes_ends_when_a_pancake_falls()
    {
        var port = Ports.FreeUdp();
        using var host = new LiveApp(Player("TwoPlayerPancake", port, "host", 31));
        Assert.True(host.WaitForLine("------- server is running -------", Limit), host.Output);
        using var guest = new LiveApp(Player("TwoPlayerPancake", port, "guest", 42));

        // Both sides are awaited, because a game over seen by the host alone would not show that
        // it reached the guest.
        Assert.True(host.WaitForLine("Two-player autoplay: GAME_OVER", Limit), host.Output);
        Assert.True(guest.WaitForLine("Two-player autoplay: GAME_OVER", Limit), guest.Output);
        Assert.Contains(host.Lines, l => l.Contains("receive game over", StringComparison.Ordinal));
        // Both devices threw: the room relayed throws from each of them.
        Assert.Contains(guest.Lines, l => l.Contains("game is runing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dedicated_room_answers_until_SIGTERM_and_then_closes()
    {
        var port = Ports.FreeUdp();
        // No frame limit is passed, so the room is expected to run until Terminate is called
        // below.
        using var room = new LiveApp(["--verbose", "--server", "room", "--server-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir]);
        Assert.True(room.WaitForLine("------- server is running -------", Limit), room.Output);
        using var player = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 1000 };
        player.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, port);

        // A ping may be asked again (a busy machine can be slow to answer the first); the join once.
        string? pong = null;
        // Each try waits up to the one second receive timeout, so a silent room is given about 15
        // seconds. The loop stops at the first reply, whatever its text, and the assertion below
        // checks it.
        for (var attempt = 0; attempt < 15 && pong is null; attempt++) pong = TryExchange(player, to, "PING:ping!!!!");
        Assert.Equal("PONG:pong!!!!", pong);
        // The join is not repeated, so this single wait is made ten times longer.
        player.ReceiveTimeout = 10000;
        Assert.Equal("JOIN_SUCCESS:player joined!", Exchange(player, to, "JOIN_GAME:0123456789abcdef0"));

        // An exit code of 0 shows that the signal led to an orderly shutdown within 20 seconds.
        Assert.Equal(0, room.Terminate(TimeSpan.FromSeconds(20)));
        Assert.Contains(room.Lines, l => l.Contains("[INFO] player 0123456789abcdef0: logged!", StringComparison.Ordinal));
        Assert.Contains(room.Lines, l => l.Contains("Dedicated room server stopped", StringComparison.Ordinal));
        // The port is free again.
        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bind throws if another socket still holds the port, which fails the test. Binding to Any
        // covers every local IPv4 address, not just loopback.
        again.Bind(new IPEndPoint(IPAddress.Any, port));
    }

    /// <summary>
    /// Returns the result from "YOU " to the end of the line, such as "YOU WIN!!!". First throws if
    /// there is no such line, so call it after WaitForLine has succeeded.
    /// </summary>
    private static string FirstResult(LiveApp app)
    {
        var line = app.Lines.First(l => l.Contains("Two-player autoplay: YOU ", StringComparison.Ordinal));
        return line[(line.IndexOf("YOU ", StringComparison.Ordinal))..].Trim();
    }

    /// <summary>
    /// Turns just a timeout into null, so the caller can ask again. Other socket errors still fail
    /// the test.
    /// </summary>
    private static string? TryExchange(Socket socket, EndPoint to, string text)
    {
        try
        {
            return Exchange(socket, to, text);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return null;
        }
    }

    /// <summary>
    /// Sends one datagram and returns the next one to arrive, without checking its sender. If
    /// nothing comes within the socket's ReceiveTimeout, ReceiveFrom throws.
    /// </summary>
    private static string Exchange(Socket socket, EndPoint to, string text)
    {
        socket.SendTo(Encoding.ASCII.GetBytes(text), to);
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        var length = socket.ReceiveFrom(buffer, ref from);
        return Encoding.ASCII.GetString(buffer, 0, length);
    }
}
