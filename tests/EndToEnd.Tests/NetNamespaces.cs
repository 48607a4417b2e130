using System.Diagnostics;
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
    private const string Prefix = "zptp-";
    public const string AddressA = "10.213.7.1";
    public const string AddressB = "10.213.7.2";

    private readonly string tag = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);

    public NetNamespaces()
    {
        RemoveLeftovers(Prefix);
        try
        {
            Ip("netns", "add", Switch);
            Ip("netns", "add", A);
            Ip("netns", "add", B);
            Ip("-n", Switch, "link", "add", "br0", "type", "bridge");
            Ip("-n", Switch, "link", "add", "sa", "type", "veth", "peer", "name", "eth0", "netns", A);
            Ip("-n", Switch, "link", "add", "sb", "type", "veth", "peer", "name", "eth0", "netns", B);
            foreach (var port in new[] { "sa", "sb" })
            {
                Ip("-n", Switch, "link", "set", port, "master", "br0");
                Ip("-n", Switch, "link", "set", port, "up");
            }
            Ip("-n", Switch, "link", "set", "br0", "up");
            foreach (var (ns, address) in new[] { (A, AddressA), (B, AddressB) })
            {
                Ip("-n", ns, "link", "set", "lo", "up");
                Ip("-n", ns, "addr", "add", address + "/24", "brd", "+", "dev", "eth0");
                Ip("-n", ns, "link", "set", "eth0", "up");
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
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces need Linux";
        if (Environment.UserName != "root" && !IsRoot()) return "network namespaces need root";
        try
        {
            Run("ip", ["-V"]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "the ip tool (iproute2) is not installed";
        }
        return null;
    }

    public static IEnumerable<string> Exec(string ns) => ["ip", "netns", "exec", ns];

    public void Dispose()
    {
        foreach (var ns in new[] { A, B, Switch }) TryIp("netns", "del", ns);
    }

    /// <summary>Removes namespaces named with <paramref name="prefix"/> whose process is gone.</summary>
    internal static void RemoveLeftovers(string prefix)
    {
        var (_, list) = Run("ip", ["netns", "list"], check: false);
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = line.Split(' ')[0];
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var pidText = name[prefix.Length..].Split('-')[0];
            if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && IsAlive(pid)) continue;
            TryIp("netns", "del", name);
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool IsRoot() => Run("id", ["-u"], check: false).Output.Trim() == "0";

    private static void Ip(params string[] arguments) => Run("ip", arguments);

    private static void TryIp(params string[] arguments) => Run("ip", arguments, check: false);

    internal static (int Code, string Output) Run(string file, string[] arguments, bool check = true)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new InvalidOperationException(file + " " + string.Join(' ', arguments) + " did not finish");
        }
        if (check && p.ExitCode != 0)
            throw new InvalidOperationException(file + " " + string.Join(' ', arguments) + " failed: " + error);
        return (p.ExitCode, output);
    }
}
