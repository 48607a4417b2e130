using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The X display window tests draw on: the one DISPLAY names when it accepts a connection,
/// otherwise a private Xvfb started on first use and stopped when the test run ends.
/// Under CI (CI=true) a window test that cannot get a display fails; elsewhere it is skipped
/// with the reason.
/// </summary>
public static partial class XServer
{
    private static readonly Lazy<(string? Display, string Reason)> Acquired = new(Acquire);
    private static Process? ownXvfb;

    /// <summary>The display name (":99") to hand to child processes, or null.</summary>
    public static string? Display => Acquired.Value.Display;

    /// <summary>Why <see cref="Display"/> is null; what was chosen otherwise.</summary>
    public static string Reason => Acquired.Value.Reason;

    public static bool IsCi =>
        Environment.GetEnvironmentVariable("CI") is { } ci &&
        (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>
    /// Returns the display for a window test. Without one, fails the test under CI and skips it
    /// elsewhere (call from a [SkippableFact]).
    /// </summary>
    public static string Require()
    {
        if (Display is { } display)
            return display;
        if (IsCi)
            Assert.Fail($"CI=true and no X server could be had: {Reason}");
        Skip.If(true, $"no X server: {Reason}");
        throw new UnreachableException();
    }

    /// <summary>True when an X client could connect to <paramref name="display"/> just now.</summary>
    public static bool Accepts(string display)
    {
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    private static (string? Display, string Reason) Acquire()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (Accepts(fromEnvironment))
                return (fromEnvironment, $"DISPLAY={fromEnvironment}");
            fromEnvironment = $"DISPLAY={fromEnvironment} refuses connections; ";
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
            return (null, fromEnvironment + "DISPLAY is not usable and Xvfb is not installed (apt-get install xvfb)");
        (string? display, string reason, Process? server) = StartXvfb(xvfb, fromEnvironment ?? "");
        if (server is not null)
        {
            ownXvfb = server;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => StopOwnXvfb();
        }
        return (display, reason);
    }

    /// <summary>Starts an Xvfb on a free display number and waits until it takes clients.</summary>
    internal static (string? Display, string Reason, Process? Server) StartXvfb(string xvfb, string prefix)
    {
        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            string display = ":" + number;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // -noreset: the server would otherwise reset each time its last client leaves, and
            // the next app launch could land in the reset and fail to open its window.
            foreach (string arg in new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(arg);
            var process = Process.Start(start);
            if (process is null)
                return (null, prefix + "Xvfb would not start", null);
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                if (Accepts(display))
                    return (display, prefix + $"started Xvfb on {display}", process);
                Thread.Sleep(50);
            }
            // Lost a race for this number to another server, or it hung: try the next one.
            Stop(process);
        }
        return (null, prefix + "Xvfb did not come up on any display number tried", null);
    }

    private static void StopOwnXvfb()
    {
        if (Interlocked.Exchange(ref ownXvfb, null) is { } process)
            Stop(process);
    }

    /// <summary>Stops a server started here; politely first, so it removes its lock file and socket.</summary>
    internal static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                const int sigterm = 15;
                // A signal that cannot be sent leaves only the hard stop.
                if (kill(server.Id, sigterm) != 0 || !server.WaitForExit(3000))
                {
                    server.Kill();
                    server.WaitForExit();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    internal static string? FindOnPath(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
