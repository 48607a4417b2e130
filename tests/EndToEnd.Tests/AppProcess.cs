using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The built game running as a child process in the background, headless at the clock's pace, with
/// its own data folder so its log can be read while it runs. Stop it with <see cref="Terminate"/>
/// (SIGTERM, so its quit hooks run) or let <see cref="Dispose"/> kill what is left.
/// </summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private AppProcess(ProcessStartInfo start, string dataDir)
    {
        DataDir = dataDir;
        process = AppRunner.StartWatched(start, line => { lock (output) output.AppendLine(line); });
    }

    public string DataDir { get; }

    public bool HasExited => process.HasExited;

    public static AppProcess Start(params string[] arguments)
    {
        var dataDir = Directory.CreateTempSubdirectory("zorvic-e2e-").FullName;
        return new AppProcess(AppRunner.StartInfo([.. arguments, "--data-dir", dataDir]), dataDir);
    }

    /// <summary>The log file's lines so far, without their time stamps.</summary>
    public List<string> LogLines()
    {
        var path = Path.Combine(DataDir, "log.txt");
        var lines = new List<string>();
        if (!File.Exists(path)) return lines;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            lines.Add(space < 0 ? line : line[(space + 1)..]);
        }
        return lines;
    }

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>Waits until a log line satisfies the condition; false after the limit.</summary>
    public bool WaitForLog(Func<List<string>, bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (condition(LogLines())) return true;
            if (process.HasExited) return condition(LogLines());
            Thread.Sleep(100);
        }
        return condition(LogLines());
    }

    /// <summary>Asks the app to quit as a desktop logout would, and waits for it to end.</summary>
    public bool Terminate(TimeSpan limit)
    {
        if (!process.HasExited) _ = Kill(process.Id, 15);
        return process.WaitForExit(limit);
    }

    public void Dispose()
    {
        AppRunner.KillAndDispose(process);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A UDP port nobody uses right now.</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
