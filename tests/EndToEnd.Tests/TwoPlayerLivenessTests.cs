using System.Diagnostics;
using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>Two autoplaying app processes on loopback (LAN address 127.0.0.2) when one of them, or
/// the room, dies: the other screen says so within 5 s and play goes on in a new room.</summary>
[Collection(LanProcessCollection.Name)]
public sealed class TwoPlayerLivenessTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private const string Result = "Two-player autoplay: YOU ";
    private readonly string dir = Directory.CreateTempSubdirectory("two-player-live-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] Player(string scene, int port, string name, int seed) =>
    [
        "--headless", "--verbose", "--autoplay", "--scene", scene, "--lan-address", "127.0.0.2", "--server-port", port.ToString(CultureInfo.InvariantCulture),
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Directory.CreateDirectory(Path.Combine(dir, name)).FullName,
    ];

    private string[] Room(int port) =>
        ["--verbose", "--server", "room", "--server-port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", Directory.CreateDirectory(Path.Combine(dir, "room")).FullName];

    [Fact]
    public void Board_games_go_on_one_after_another_and_both_devices_agree_on_each()
    {
        var port = Ports.FreeUdp();
        using var host = new LiveApp(Player("TwoPlayerBoard", port, "host", 11));
        using var guest = new LiveApp(Player("TwoPlayerBoard", port, "guest", 22));
        Assert.True(WaitFor(() => Results(host).Count >= 3 && Results(guest).Count >= 3, Limit), host.Output);

        // Game by game, one device won and the other lost (the results are logged in order).
        var games = Math.Min(Results(host).Count, Results(guest).Count);
        for (var k = 0; k < games; k++)
            Assert.NotEqual(Results(host)[k], Results(guest)[k]);
    }

    [Fact]
    public void A_guest_killed_mid_game_is_noticed_by_the_host_within_five_seconds()
    {
        var port = Ports.FreeUdp();
        using var host = new LiveApp(Player("TwoPlayerBoard", port, "host", 11));
        Assert.True(host.WaitForLine("------- server is running -------", Limit), host.Output);
        var guest = new LiveApp(Player("TwoPlayerBoard", port, "guest", 22));
        Assert.True(guest.WaitForLine("game is runing", Limit), guest.Output);
        // The host takes the friend for gone only once it has heard its first still-here message,
        // about a second into the game (a peer that sends none is never dropped): die after it.
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        var before = host.Lines.Count;

        var killed = Stopwatch.StartNew();
        guest.Dispose();
        Assert.True(WaitFor(() => host.Lines.Skip(before).Any(FriendGone), TimeSpan.FromSeconds(8)), host.Output);
        Assert.InRange(killed.Elapsed.TotalSeconds, 0, 5.5);
    }

    [Fact]
    public void A_host_killed_mid_game_is_noticed_within_five_seconds_and_the_guest_hosts_a_new_room()
    {
        var port = Ports.FreeUdp();
        var host = new LiveApp(Player("TwoPlayerPancake", port, "host", 31));
        Assert.True(host.WaitForLine("------- server is running -------", Limit), host.Output);
        using var guest = new LiveApp(Player("TwoPlayerPancake", port, "guest", 42));
        Assert.True(guest.WaitForLine("game is runing", Limit), guest.Output);

        var killed = Stopwatch.StartNew();
        host.Dispose();
        Assert.True(guest.WaitForLine("Two-player autoplay: The room stopped answering", TimeSpan.FromSeconds(8)), guest.Output);
        Assert.InRange(killed.Elapsed.TotalSeconds, 0, 5.5);
        Assert.True(WaitFor(() => guest.Lines.Exists(l => l.Contains("------- server is running -------", StringComparison.Ordinal))
            && guest.Lines.Exists(l => l.Contains("Two-player autoplay: hosting", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)), guest.Output);
    }

    [Fact]
    public void A_room_killed_and_restarted_on_its_port_is_found_again_and_a_new_game_ends()
    {
        var port = Ports.FreeUdp();
        var room = new LiveApp(Room(port));
        Assert.True(room.WaitForLine("------- server is running -------", Limit), room.Output);
        using var a = new LiveApp(Player("TwoPlayerBoard", port, "a", 11));
        using var b = new LiveApp(Player("TwoPlayerBoard", port, "b", 22));
        Assert.True(a.WaitForLine("game is runing", Limit) && b.WaitForLine("game is runing", Limit), a.Output);

        room.Dispose();
        // Back before either player gives up on it and hosts a room of its own.
        using var again = new LiveApp(Room(port));
        Assert.True(again.WaitForLine("------- server is running -------", Limit), again.Output);
        // Back so soon that the room may never have looked silent: then the game it forgot ends instead.
        Assert.True(WaitFor(() => a.Lines.Exists(l => l.Contains("The room stopped answering", StringComparison.Ordinal)
            || l.Contains("The room no longer holds this game", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)), a.Output);
        var doneA = Results(a).Count;
        var doneB = Results(b).Count;

        Assert.True(WaitFor(() => Results(a).Count > doneA && Results(b).Count > doneB, Limit), again.Output);
        Assert.Contains(again.Lines, l => l.Contains("receive game over", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Lines, l => l.Contains("Two-player autoplay: hosting", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_devices_that_host_at_once_end_in_one_room_and_play()
    {
        var port = Ports.FreeUdp();
        // The same seed: both wait the same time before they host, so they press HOST together. The
        // second starts a moment later, so its client port, drawn alike, is seen taken and drawn again.
        using var a = new LiveApp(Player("TwoPlayerBoard", port, "a", 7));
        Thread.Sleep(150);
        using var b = new LiveApp(Player("TwoPlayerBoard", port, "b", 7));
        Assert.True(WaitFor(() => Results(a).Count >= 1 && Results(b).Count >= 1, Limit), a.Output + "\n----\n" + b.Output);

        var running = new[] { a, b }.Count(app => app.Lines.Exists(l => l.Contains("------- server is running -------", StringComparison.Ordinal)));
        Assert.Equal(1, running);
        Assert.NotEqual(Results(a)[0], Results(b)[0]);
        // Mostly both press HOST (the second a fraction of a second after the first): then the
        // loser's bind failed and it joined the winner's room. Now and then the second device's
        // search hears the first room just before its own HOST, and it joins without hosting.
        var hosts = new[] { a, b }.Count(app => app.Lines.Exists(l => l.Contains("Two-player autoplay: hosting", StringComparison.Ordinal)));
        var failed = new[] { a, b }.Count(app => app.Lines.Exists(l => l.Contains("could not listen", StringComparison.Ordinal)));
        Assert.Equal(hosts - 1, failed);
    }

    private static bool FriendGone(string line) =>
        line.Contains("Two-player autoplay: Your friend stopped answering", StringComparison.Ordinal)
        || line.Contains("Two-player autoplay: ANOTHER PLAYER GET OUT!", StringComparison.Ordinal);

    private static List<string> Results(LiveApp app) =>
        [.. app.Lines.Where(l => l.Contains(Result, StringComparison.Ordinal)).Select(l => l[l.IndexOf("YOU ", StringComparison.Ordinal)..].Trim())];

    private static bool WaitFor(Func<bool> done, TimeSpan limit, int pollMilliseconds = 100)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (done()) return true;
            Thread.Sleep(pollMilliseconds);
        }
        return done();
    }
}
