/*
 * Runs a dedicated server and two headless players as processes in separate network namespaces and
 * judges the outcome from the lines they log. The server has to be up before the players start,
 * and each player's settings file is written before its process is launched. Every process gets
 * its own data folder under one temporary folder, which Dispose deletes after the test. The
 * polling and log-tail helpers are internal because the two-hosts test uses them too.
 */
using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>Two arena players behind two home routers join a dedicated arena server on a public
/// address by that address, and each sees the other's avatar move.</summary>
[Collection(LanProcessCollection.Name)]
public sealed class ArenaNatTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string PeersLine = "arena peers:";
    private readonly string dir = Directory.CreateTempSubdirectory("arena-nat-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Two_players_behind_two_routers_join_a_public_arena_by_address_and_see_each_other()
    {
        var reason = NatNamespaces.Unavailable();
        // On CI a missing prerequisite is not skipped: it falls through to the assertion below and
        // fails with the reason.
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);

        // Declared first so it is disposed last, after the processes running inside its
        // namespaces.
        using var nets = new NatNamespaces();
        const string port = "3310";
        using var server = new LiveApp(["--server", "arena", "--server-port", port, "--lan-address", NatNamespaces.ServerAddress, "--verbose",
            "--data-dir", DataDir("server")], NetNamespaces.Exec(nets.Server));
        Assert.True(server.WaitForLine("UDP Server receive buffer", Limit), server.Output);
        using var one = new LiveApp(Player("one", port), NetNamespaces.Exec(nets.ClientOne));
        using var two = new LiveApp(Player("two", port), NetNamespaces.Exec(nets.ClientTwo));

        Assert.True(one.WaitForLine("player in game", Limit), one.Output);
        Assert.True(two.WaitForLine("player in game", Limit), two.Output);
        Assert.True(WaitForMovingPeer(one, Limit), "one: " + Tail(one));
        Assert.True(WaitForMovingPeer(two, Limit), "two: " + Tail(two));
        // A player that logs this has opened a server of its own instead of joining the public
        // one.
        Assert.DoesNotContain(one.Lines, l => l.Contains("UDP Server listening", StringComparison.Ordinal));
        Assert.DoesNotContain(two.Lines, l => l.Contains("UDP Server listening", StringComparison.Ordinal));
        Assert.Contains(server.Lines, l => l.Contains("[INFO] Total players: 2", StringComparison.Ordinal));
    }

    private string DataDir(string name) => Directory.CreateDirectory(Path.Combine(dir, name)).FullName;

    // The address is given as the lobby keeps a typed one: in the settings.
    private string[] Player(string name, string port)
    {
        var data = DataDir(name);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\":{},\"strings\":{\"LanJoinAddress\":\"" + NatNamespaces.ServerAddress + "\"}}");
        return ["--headless", "--verbose", "--autoplay", "--scene", "Arena", "--lan-address", NatNamespaces.HomeAddress, "--server-port", port, "--data-dir", data];
    }

    /// <summary>Peers lines, among the newest twenty, showing the other avatar at three places in turn.</summary>
    internal static bool WaitForMovingPeer(LiveApp app, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline && !app.HasExited)
        {
            // Lines without an '@' list no avatar and are dropped before the newest twenty are
            // taken, so they use up none of those places. The rest of each line is compared as
            // text: A, B, A, B counts 2 and keeps waiting, A, A, B, C counts 3 and passes.
            var places = app.Lines.Where(l => l.Contains(PeersLine, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(PeersLine, StringComparison.Ordinal) + PeersLine.Length)..].Trim())
                .Where(p => p.Contains('@', StringComparison.Ordinal)).TakeLast(20).Distinct().Count();
            if (places >= 3) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    internal static string Tail(LiveApp app) => string.Join("\n", app.Lines.TakeLast(30));
}
