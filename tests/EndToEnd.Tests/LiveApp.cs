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
        var command = new List<string>(prefix ?? []);
        var start = new ProcessStartInfo(command.Count > 0 ? command[0] : DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Path.GetDirectoryName(AppRunner.AppDll)!,
        };
        for (var i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        if (command.Count > 0) start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(AppRunner.AppDll);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("DISPLAY");
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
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

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (lines) lines.Add(line);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
