using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// Two network namespaces "a" and "b" on one bridge that lives in a third namespace, addressed
/// 10.213.7.1/24 and 10.213.7.2/24, so their broadcasts reach each other and nothing else: no
/// interface of the machine itself is touched. Names carry this process's id; disposing removes
/// all three, and making a new set first removes what a crashed earlier run left behind.
/// </summary>
public sealed class NetNamespaces : IDisposable
{
    /// <summary>
    /// RemoveLeftovers recognises its namespaces by this text and expects the process id right
    /// behind it, up to the next dash.
    /// </summary>
    private const string Prefix = "zptp-";
    public const string AddressA = "10.213.7.1";
    public const string AddressB = "10.213.7.2";

    /// <summary>
    /// Gives names such as "zptp-4242-1234-a". The process id lets a later run see whether the
    /// owner still lives, and the random number tells apart several sets made by one process.
    /// </summary>
    private readonly string tag = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);

    public NetNamespaces()
    {
        NetnsTool.RemoveLeftovers(Prefix);
        try
        {
            NetnsTool.Ip("netns", "add", Switch);
            NetnsTool.Ip("netns", "add", A);
            NetnsTool.Ip("netns", "add", B);
            NetnsTool.Ip("-n", Switch, "link", "add", "br0", "type", "bridge");
            NetnsTool.Ip("-n", Switch, "link", "add", "sa", "type", "veth", "peer", "name", "eth0", "netns", A);
            NetnsTool.Ip("-n", Switch, "link", "add", "sb", "type", "veth", "peer", "name", "eth0", "netns", B);
            foreach (var port in new[] { "sa", "sb" })
            {
                NetnsTool.Ip("-n", Switch, "link", "set", port, "master", "br0");
                NetnsTool.Ip("-n", Switch, "link", "set", port, "up");
            }
            NetnsTool.Ip("-n", Switch, "link", "set", "br0", "up");
            foreach (var (ns, address) in new[] { (A, AddressA), (B, AddressB) })
            {
                NetnsTool.Ip("-n", ns, "link", "set", "lo", "up");
                NetnsTool.Ip("-n", ns, "addr", "add", address + "/24", "brd", "+", "dev", "eth0");
                NetnsTool.Ip("-n", ns, "link", "set", "eth0", "up");
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string A => Prefix + tag + "-a";
    public string B => Prefix + tag + "-b";
    private string Switch => Prefix + tag + "-s";

    /// <summary>Why the test cannot run here, or null when it can (root and the ip tool).</summary>
    public static string? Unavailable() => NetnsTool.Unavailable();

    public static IEnumerable<string> Exec(string ns) => NetnsTool.Exec(ns);

    public void Dispose()
    {
        foreach (var ns in new[] { A, B, Switch }) NetnsTool.TryIp("netns", "del", ns);
    }
}
