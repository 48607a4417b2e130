/*
 * Plays the board game with host and guest in separate network namespaces, so the guest has to
 * find the host by broadcast across a bridge. The namespaces are set up first, then the host is
 * started and must report a running server before the guest joins. The test passes when one side
 * wins, the other loses and the guest logs the expected broadcast address.
 */
using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The board game between two network namespaces on one bridge, found by a real subnet
/// broadcast (10.213.7.255) instead of loopback.</summary>
public sealed class TwoPlayerNetnsTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string dir = Directory.CreateTempSubdirectory("two-player-netns-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void A_board_game_between_two_namespaces_over_a_bridge()
    {
        var reason = NetNamespaces.Unavailable();
        // Without namespace support the test is skipped on a developer's machine, but on CI it
        // goes on to the next line and fails with the reason, so the gap is noticed.
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);

        using var nets = new NetNamespaces();
        // A fixed port will do, because each network namespace has its own set of ports.
        const string port = "3310";
        using var host = new LiveApp(Arguments(NetNamespaces.AddressA, port, "host", 5), NetNamespaces.Exec(nets.A));
        Assert.True(host.WaitForLine("------- server is running -------", Limit), host.Output);
        using var guest = new LiveApp(Arguments(NetNamespaces.AddressB, port, "guest", 6), NetNamespaces.Exec(nets.B));

        Assert.True(host.WaitForLine("Two-player autoplay: YOU ", Limit), host.Output);
        Assert.True(guest.WaitForLine("Two-player autoplay: YOU ", Limit), guest.Output);
        // Shows that the address was worked out from the bridge's subnet and that loopback was not
        // used.
        Assert.Contains(guest.Lines, l => l.Contains("broadcast address 10.213.7.255", StringComparison.Ordinal));
        var results = new[] { Result(host), Result(guest) };
        Array.Sort(results, StringComparer.Ordinal);
        Assert.Equal(["YOU LOSE!!!", "YOU WIN!!!"], results);
    }

    private string[] Arguments(string address, string port, string name, int seed) =>
    [
        "--headless", "--verbose", "--autoplay", "--scene", "TwoPlayerBoard", "--lan-address", address, "--server-port", port,
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Directory.CreateDirectory(Path.Combine(dir, name)).FullName,
    ];

    /// <summary>
    /// Call it after WaitForLine has seen the result: First throws when no line matches.
    /// </summary>
    private static string Result(LiveApp app)
    {
        var line = app.Lines.First(l => l.Contains("Two-player autoplay: YOU ", StringComparison.Ordinal));
        return line[line.IndexOf("YOU ", StringComparison.Ordinal)..].Trim();
    }
}
