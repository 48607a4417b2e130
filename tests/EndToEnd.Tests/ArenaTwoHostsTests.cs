using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>Two arena devices that both host (here: each could not hear the other when it pressed
/// HOST) end with one server that both play on: the one with the higher address gives way.</summary>
[Collection(LanProcessCollection.Name)]
public sealed class ArenaTwoHostsTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    private const string Stops = "this one stops";
    private readonly string dir = Directory.CreateTempSubdirectory("arena-two-hosts-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Two_hosts_at_once_end_with_one_server_and_see_each_other()
    {
        var reason = NatNamespaces.Unavailable();
        Skip.If(reason is not null && !XServer.IsCi, reason);
        Assert.True(reason is null, reason);

        using var nets = new NetNamespaces();
        // B does not hear A until both host.
        Iptables(nets.B, "-A", "INPUT", "-s", NetNamespaces.AddressA, "-j", "DROP");
        using var a = new LiveApp(Arguments(NetNamespaces.AddressA, "a"), NetNamespaces.Exec(nets.A));
        using var b = new LiveApp(Arguments(NetNamespaces.AddressB, "b"), NetNamespaces.Exec(nets.B));
        Assert.True(a.WaitForLine("UDP Server listening", Limit), a.Output);
        Assert.True(b.WaitForLine("UDP Server listening", Limit), b.Output);
        Iptables(nets.B, "-F", "INPUT");

        Assert.True(b.WaitForLine(Stops, Limit), ArenaNatTests.Tail(b));
        Assert.True(ArenaNatTests.WaitForMovingPeer(a, Limit), "a: " + ArenaNatTests.Tail(a));
        Assert.True(ArenaNatTests.WaitForMovingPeer(b, Limit), "b: " + ArenaNatTests.Tail(b));
        Assert.DoesNotContain(a.Lines, l => l.Contains(Stops, StringComparison.Ordinal));
    }

    private static void Iptables(string ns, params string[] rule) => NetnsTool.Run("ip", ["netns", "exec", ns, "iptables", .. rule]);

    private string[] Arguments(string address, string name) =>
    [
        "--headless", "--verbose", "--autoplay", "--scene", "Arena", "--lan-address", address, "--server-port", "3310",
        "--data-dir", Directory.CreateDirectory(Path.Combine(dir, name)).FullName,
    ];
}
