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

    /// <param name="display">X display for a window; null runs it with DISPLAY unset.</param>
    /// <param name="environment">Extra variables for the child (null value removes one).</param>
    public LiveApp(IEnumerable<string> arguments, IEnumerable<string>? prefix = null, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        process = AppRunner.StartWatched(AppRunner.StartInfo(arguments, display, environment, prefix is null ? null : [.. prefix]), Add);
    }

    public int Id => process.Id;

    /// <summary>Waits for the process to end; false when the limit passed first.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return false;
        // Drains the output readers.
        process.WaitForExit();
        return true;
    }

    public int ExitCode => process.ExitCode;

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
    public int WaitForExitCode(TimeSpan limit) => WaitForExit(limit) ? process.ExitCode : -1;

    public void Dispose() => AppRunner.KillAndDispose(process);

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
    }
}
