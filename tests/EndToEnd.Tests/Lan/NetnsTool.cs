using System.Diagnostics;
using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The ip and iptables calls the namespace fixtures share: run a tool with a time limit,
/// and remove namespaces a crashed earlier run left behind (their name carries a dead process id).</summary>
public static class NetnsTool
{
    /// <summary>Why namespace tests cannot run here, or null when they can (root and the ip tool).</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces need Linux";
        if (Environment.UserName != "root" && Run("id", ["-u"], check: false).Output.Trim() != "0") return "network namespaces need root";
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

    /// <summary>The command prefix that runs a program inside namespace <paramref name="ns"/>.</summary>
    public static IEnumerable<string> Exec(string ns) => ["ip", "netns", "exec", ns];

    public static void Ip(params string[] arguments) => Run("ip", arguments);

    public static void TryIp(params string[] arguments) => Run("ip", arguments, check: false);

    /// <summary>Removes namespaces named <paramref name="prefix"/>PID-... whose process is gone.</summary>
    public static void RemoveLeftovers(string prefix)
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

    public static (int Code, string Output) Run(string file, string[] arguments, bool check = true)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new InvalidOperationException(file + " " + string.Join(' ', arguments) + " did not finish");
        }
        if (check && p.ExitCode != 0)
            throw new InvalidOperationException(file + " " + string.Join(' ', arguments) + " failed: " + error.Result);
        return (p.ExitCode, output);
    }
}
