using System.Diagnostics;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The built app running as a child process while the test watches its output line by line.
/// Disposing it kills the process (and its children) if it still runs. <paramref name="prefix"/>
/// runs it through another command (for example "ip netns exec NAME").
/// </summary>
public sealed class LiveApp : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    public LiveApp(IEnumerable<string> arguments, IEnumerable<string>? prefix = null)
    {
        process = AppRunner.StartWatched(AppRunner.StartInfo(arguments, prefix: prefix is null ? null : [.. prefix]), Add);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (lines) return string.Join('\n', lines);
        }
    }

    public List<string> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>Waits for a line that holds <paramref name="text"/>; false when the limit passed or the process ended first.</summary>
    public bool WaitForLine(string text, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (Lines.Exists(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        return Lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Asks the app to stop as a service manager would (SIGTERM) and waits for it.</summary>
    public int Terminate(TimeSpan limit)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(limit)) return -1;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the process at once (SIGKILL), with no chance to say goodbye.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
    }

    /// <summary>Waits for the process to end by itself; its exit code, or -1 when the limit passed.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return -1;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose() => AppRunner.KillAndDispose(process);

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
    }
}
