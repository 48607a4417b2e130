using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The shooter and the cubes between two network namespaces on one bridge, each dropping 15 % of
/// the UDP datagrams it receives: the shooter's two copies play one game to its end and agree on
/// who won; two cube devices sit at one table and each shows the other's cube.
/// </summary>
[Collection(LanProcessCollection.Name)]
public sealed class SampleLossTests : IDisposable
{
    private const double Loss = 0.15;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string dir = Directory.CreateTempSubdirectory("sample-loss-").FullName;
    private bool keep;

    // The message shows the output only as far as it fits: a failure keeps the logs whole.
    public void Dispose()
    {
        if (!keep) Directory.Delete(dir, recursive: true);
    }

    private string[] Arguments(string scene, string address, string name, int seed) =>
    [
        "--headless", "--verbose", "--autoplay", "--scene", scene, "--lan-address", address, "--server-port", "3310",
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Directory.CreateDirectory(Path.Combine(dir, name)).FullName,
    ];

    private static NetNamespaces Lossy()
    {
        var reason = NetNamespaces.Unavailable();
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);
        var nets = new NetNamespaces();
        try
        {
            NetNamespaces.DropUdp(nets.A, Loss);
            NetNamespaces.DropUdp(nets.B, Loss);
        }
        catch
        {
            nets.Dispose();
            throw;
        }
        return nets;
    }

    [SkippableFact]
    public void Two_shooters_losing_15_percent_end_one_game_and_agree_on_its_winner()
    {
        using var nets = Lossy();
        using var a = new LiveApp(Arguments("Shooter", NetNamespaces.AddressA, "a", 1), NetNamespaces.Exec(nets.A));
        using var b = new LiveApp(Arguments("Shooter", NetNamespaces.AddressB, "b", 2), NetNamespaces.Exec(nets.B));

        MustEnd(a);
        MustEnd(b);
        string[] endings = [Ending(a), Ending(b)];
        Array.Sort(endings, StringComparer.Ordinal);
        Assert.Equal(["YOU LOSE!!!", "YOU WIN!!!"], endings);
    }

    [SkippableFact]
    public void Two_cube_devices_losing_15_percent_sit_at_one_table_and_see_each_other()
    {
        using var nets = Lossy();
        using var a = new LiveApp(Arguments("Cube", NetNamespaces.AddressA, "a", 1), NetNamespaces.Exec(nets.A));
        using var b = new LiveApp(Arguments("Cube", NetNamespaces.AddressB, "b", 2), NetNamespaces.Exec(nets.B));

        // Each device's autoplay names the other cubes it shows, once a second.
        Assert.True(a.WaitForLine("cube peers: ", Limit), a.Output);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline && !(Sees(a) && Sees(b))) Thread.Sleep(200);
        Assert.True(Sees(a) && Sees(b), "a: " + Last(a) + "\nb: " + Last(b));
        // Started together, both may have hosted: then one gave way, once, and joined the other's table.
        Assert.True(new[] { a, b }.Count(app => app.Lines.Any(l => l.Contains("closing this one and joining it", StringComparison.Ordinal))) <= 1);
    }

    private void MustEnd(LiveApp app)
    {
        if (app.WaitForLine("Game over: ", Limit)) return;
        keep = true;
        Assert.Fail(app.Output + "\nfull logs: " + dir);
    }

    private static bool Sees(LiveApp app) => Last(app).Contains('@', StringComparison.Ordinal);

    private static string Last(LiveApp app) => app.Lines.LastOrDefault(l => l.Contains("cube peers:", StringComparison.Ordinal)) ?? "";

    private static string Ending(LiveApp app)
    {
        var line = app.Lines.First(l => l.Contains("Game over: ", StringComparison.Ordinal));
        return line[(line.IndexOf("Game over: ", StringComparison.Ordinal) + "Game over: ".Length)..].Trim();
    }
}
