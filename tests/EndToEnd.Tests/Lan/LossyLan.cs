using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// A small LAN in network namespaces that loses, and optionally repeats and reorders, datagrams.
/// Every device (and the optional server host) is a namespace with one interface "eth0" on a
/// bridge in a switch namespace; an iptables statistic rule drops each UDP datagram arriving on
/// eth0 from another host with probability <c>loss</c>, so a datagram from one device to another
/// is lost at that rate and a device's own broadcasts to itself never are.
///
/// With the relay the LAN is two segments, 10.77.1.0/24 (device 0 and the server host) and
/// 10.77.2.0/24 (the other devices), joined only by a relay namespace at .254 on both: nothing
/// crosses but what <see cref="DatagramRelay"/> forwards, each datagram 1 to 3 times after random
/// delays. Names carry this process's id; disposing removes them all, and a new LAN first removes
/// what a crashed earlier run left behind.
/// </summary>
public sealed class LossyLan : IDisposable
{
    public const string Prefix = "zplh-";
    private const string SideOne = "10.77.1.";
    private const string SideTwo = "10.77.2.";
    private const string RelayHost = "254";
    private static int made;

    private readonly string tag;
    private readonly List<string> namespaces = new();

    /// <param name="devices">Device namespaces, 1 to 8.</param>
    /// <param name="loss">Share of datagrams each host drops on arrival, 0 to 1.</param>
    /// <param name="relay">Split the LAN in two segments joined by the repeating, reordering relay on <paramref name="port"/>.</param>
    /// <param name="server">Add a host for a dedicated server, on the first segment.</param>
    public LossyLan(int devices, double loss, bool relay = false, bool server = false, int port = 3310, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(devices, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(devices, 8);
        if (loss is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(loss));
        Loss = loss;
        tag = Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Interlocked.Increment(ref made).ToString(CultureInfo.InvariantCulture);
        NetnsTool.RemoveLeftovers(Prefix);
        try
        {
            var bridge = Add("s");
            foreach (var br in new[] { "br1", "br2" })
            {
                NetnsTool.Ip("-n", bridge, "link", "add", br, "type", "bridge");
                NetnsTool.Ip("-n", bridge, "link", "set", br, "up");
            }
            var hosts = new List<LanHost>();
            for (var i = 0; i < devices; i++)
                hosts.Add(Plug(bridge, "d" + i.ToString(CultureInfo.InvariantCulture), relay && i > 0 ? SideTwo : SideOne, (i + 1).ToString(CultureInfo.InvariantCulture)));
            Devices = hosts;
            if (server) Server = Plug(bridge, "srv", SideOne, "100");
            if (relay)
            {
                var ns = Add("r");
                Link(bridge, "r1", "br1", ns, "eth1", SideOne + RelayHost);
                Link(bridge, "r2", "br2", ns, "eth2", SideTwo + RelayHost);
                NetnsTool.Ip("-n", ns, "link", "set", "lo", "up");
                // Only the relay carries datagrams across; the kernel must not route between the segments.
                NetnsTool.Run("ip", ["netns", "exec", ns, "sysctl", "-q", "-w", "net.ipv4.ip_forward=0"]);
                Relay = new DatagramRelay(ns, port, SideOne + RelayHost, SideTwo + RelayHost, seed);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public double Loss { get; }
    public IReadOnlyList<LanHost> Devices { get; } = [];
    public LanHost? Server { get; }
    public DatagramRelay? Relay { get; }

    /// <summary>Why these tests cannot run here (no root, no ip or iptables), or null.</summary>
    public static string? Unavailable()
    {
        if (NetnsTool.Unavailable() is { } reason) return reason;
        try
        {
            NetnsTool.Run("iptables", ["-V"]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "iptables is not installed";
        }
        return null;
    }

    public void Dispose()
    {
        Relay?.Dispose();
        for (var i = namespaces.Count - 1; i >= 0; i--) NetnsTool.TryIp("netns", "del", namespaces[i]);
        namespaces.Clear();
    }

    private string Add(string role)
    {
        var ns = tag + "-" + role;
        NetnsTool.Ip("netns", "add", ns);
        namespaces.Add(ns);
        return ns;
    }

    private LanHost Plug(string bridge, string role, string side, string host)
    {
        var ns = Add(role);
        var address = side + host;
        Link(bridge, "p" + role, side == SideOne ? "br1" : "br2", ns, "eth0", address);
        NetnsTool.Ip("-n", ns, "link", "set", "lo", "up");
        if (Loss > 0)
        {
            NetnsTool.Run("ip",
            [
                "netns", "exec", ns, "iptables", "-w", "-A", "INPUT", "-i", "eth0", "-p", "udp", "!", "-s", address,
                "-m", "statistic", "--mode", "random", "--probability", Loss.ToString("0.#####", CultureInfo.InvariantCulture), "-j", "DROP",
            ]);
        }
        return new LanHost(ns, address, side + "255");
    }

    private static void Link(string bridge, string port, string br, string ns, string inside, string address)
    {
        NetnsTool.Ip("-n", bridge, "link", "add", port, "type", "veth", "peer", "name", inside, "netns", ns);
        NetnsTool.Ip("-n", bridge, "link", "set", port, "master", br);
        NetnsTool.Ip("-n", bridge, "link", "set", port, "up");
        NetnsTool.Ip("-n", ns, "addr", "add", address + "/24", "brd", "+", "dev", inside);
        NetnsTool.Ip("-n", ns, "link", "set", inside, "up");
    }
}

/// <summary>One host of a <see cref="LossyLan"/>: its namespace, address and subnet broadcast.</summary>
public sealed record LanHost(string Namespace, string Address, string Broadcast)
{
    /// <summary>The command prefix that runs a program on this host.</summary>
    public IEnumerable<string> Exec => NetnsTool.Exec(Namespace);
}
