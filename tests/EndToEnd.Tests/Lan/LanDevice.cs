using System.Globalization;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// One autoplaying (or serving) app process on a host of a <see cref="LossyLan"/>, with its own
/// data folder, whose log (log.txt, each line stamped with the time it was written) is read while
/// it runs. Disposing kills what is left and removes the folder.
/// </summary>
public sealed class LanDevice : IDisposable
{
    private readonly LiveApp app;

    public LanDevice(LanHost host, string name, IEnumerable<string> arguments, string root)
    {
        Host = host;
        Name = name;
        DataDir = Directory.CreateDirectory(Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        app = new LiveApp([.. arguments, "--data-dir", DataDir], host.Exec);
    }

    public LanHost Host { get; }
    public string Name { get; }
    public string DataDir { get; }
    public bool HasExited => app.HasExited;
    public string Output => app.Output;

    /// <summary>The log so far: when each line was written (UTC) and its text.</summary>
    public List<(DateTime At, string Text)> Log()
    {
        var lines = new List<(DateTime, string)>();
        var path = Path.Combine(DataDir, "log.txt");
        if (!File.Exists(path)) return lines;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var at = DateTime.MinValue;
        while (reader.ReadLine() is { } line)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // A message with line breaks continues on lines without a stamp: they keep the last one.
            if (space > 0 && DateTime.TryParse(line[..space], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stamp))
            {
                at = stamp;
                lines.Add((at, line[(space + 1)..]));
            }
            else
            {
                lines.Add((at, line));
            }
        }
        return lines;
    }

    public List<string> Texts() => Log().ConvertAll(l => l.Text);

    /// <summary>Waits until the log satisfies the condition; false after the limit, or once the
    /// process ended without it.</summary>
    public bool WaitFor(Func<List<string>, bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (condition(Texts())) return true;
            if (app.HasExited) break;
            Thread.Sleep(100);
        }
        return condition(Texts());
    }

    public bool WaitForLine(string text, TimeSpan limit) => WaitFor(l => l.Exists(t => t.Contains(text, StringComparison.Ordinal)), limit);

    /// <summary>The last lines of the log, for a failure message; the pings and pongs every second
    /// would hide the rest.</summary>
    public string Tail(int count = 40) => Name + " (" + Host.Address + "):\n  "
        + string.Join("\n  ", Texts().Where(t => t is not ("receive ping" or "receive pong") && t.Trim().Length > 0).TakeLast(count));

    /// <summary>Quits as a service manager asks (SIGTERM); the exit code, or -1 when it did not end in time.</summary>
    public int Terminate(TimeSpan limit) => app.Terminate(limit);

    /// <summary>Ends the process at once (SIGKILL), as a crash or a pulled plug would.</summary>
    public void Kill() => app.Kill();

    public int WaitForExit(TimeSpan limit) => app.WaitForExitCode(limit);

    public void Dispose() => app.Dispose();
}
