using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// Two home networks behind two routers that masquerade, and a public server, all in network
/// namespaces of this test: each home is a client "c1"/"c2" at 192.168.1.2 (the same private
/// address in both, as home routers hand out) behind a router "r1"/"r2" whose LAN side is
/// 192.168.1.1 and whose WAN side sits on a public switch (10.77.0.0/24) with the server "srv" at
/// <see cref="ServerAddress"/>. The server has no route to either home, so only the routers' NAT
/// lets an answer back. Names carry this process's id and a random tag; disposing removes them
/// all, and a new set first removes sets whose process is gone.
/// </summary>
public sealed class NatNamespaces : IDisposable
{
    private const string Prefix = "zpap-";
    public const string ServerAddress = "10.77.0.1";
    public const string HomeAddress = "192.168.1.2";

    private readonly string tag = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);

    public NatNamespaces()
    {
        NetnsTool.RemoveLeftovers(Prefix);
        try
        {
            foreach (var ns in All) Ip("netns", "add", ns);
            Ip("-n", Switch, "link", "add", "br0", "type", "bridge");
            Ip("-n", Switch, "link", "set", "br0", "up");
            Wan(Server, "ps", ServerAddress);
            Wan(RouterOne, "p1", "10.77.0.2");
            Wan(RouterTwo, "p2", "10.77.0.3");
            Home(RouterOne, ClientOne);
            Home(RouterTwo, ClientTwo);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Server => Prefix + tag + "-srv";
    public string ClientOne => Prefix + tag + "-c1";
    public string ClientTwo => Prefix + tag + "-c2";
    private string RouterOne => Prefix + tag + "-r1";
    private string RouterTwo => Prefix + tag + "-r2";
    private string Switch => Prefix + tag + "-sw";
    private string[] All => [Switch, Server, RouterOne, RouterTwo, ClientOne, ClientTwo];

    /// <summary>Why the test cannot run here (no root, no ip or iptables tool), or null.</summary>
    public static string? Unavailable()
    {
        if (NetNamespaces.Unavailable() is { } reason) return reason;
        try
        {
            Run("iptables", ["--version"]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "the iptables tool is not installed";
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var ns in All) Run("ip", ["netns", "del", ns], check: false);
    }

    // One side of the public switch: a veth whose far end is eth0 in the namespace.
    private void Wan(string ns, string port, string address)
    {
        Ip("-n", Switch, "link", "add", port, "type", "veth", "peer", "name", "wan", "netns", ns);
        Ip("-n", Switch, "link", "set", port, "master", "br0");
        Ip("-n", Switch, "link", "set", port, "up");
        Ip("-n", ns, "link", "set", "lo", "up");
        Ip("-n", ns, "addr", "add", address + "/24", "dev", "wan");
        Ip("-n", ns, "link", "set", "wan", "up");
    }

    // A home behind a router: the client's eth0 to the router's lan, the router masquerading out of wan.
    private static void Home(string router, string client)
    {
        Ip("-n", router, "link", "add", "lan", "type", "veth", "peer", "name", "eth0", "netns", client);
        Ip("-n", router, "addr", "add", "192.168.1.1/24", "dev", "lan");
        Ip("-n", router, "link", "set", "lan", "up");
        Ip("-n", client, "link", "set", "lo", "up");
        Ip("-n", client, "addr", "add", HomeAddress + "/24", "brd", "+", "dev", "eth0");
        Ip("-n", client, "link", "set", "eth0", "up");
        Ip("-n", client, "route", "add", "default", "via", "192.168.1.1");
        Run("ip", ["netns", "exec", router, "sysctl", "-qw", "net.ipv4.ip_forward=1"]);
        Run("ip", ["netns", "exec", router, "iptables", "-t", "nat", "-A", "POSTROUTING", "-o", "wan", "-j", "MASQUERADE"]);
    }

    private static void Ip(params string[] arguments) => NetnsTool.Ip(arguments);

    private static (int Code, string Output) Run(string file, string[] arguments, bool check = true) => NetnsTool.Run(file, arguments, check);
}
