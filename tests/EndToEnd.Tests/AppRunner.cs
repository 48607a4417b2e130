using System.Diagnostics;
using System.Text;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// Runs the built game (ZorvicPancake.dll) as a child process with the given arguments and a
/// time limit. The build the tests run against is the one of the same configuration as this
/// test assembly; ZORVIC_APP_DLL overrides it.
/// </summary>
public static class AppRunner
{
    private const string AssemblyFile = "ZorvicPancake.dll";

    /// <summary>Path of the app's main assembly.</summary>
    public static string AppDll { get; } = LocateApp();

    /// <param name="display">X display for the window backend; null leaves DISPLAY unset.</param>
    /// <param name="environment">Extra variables for the child (null value removes one).</param>
    public static AppRunResult Run(
        IEnumerable<string> arguments,
        TimeSpan timeout,
        string? display = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = StartInfo(arguments, display, environment);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        else
        {
            // Drains the asynchronous readers.
            process.WaitForExit();
        }
        clock.Stop();
        lock (stdout)
            lock (stderr)
                return new AppRunResult(exited ? process.ExitCode : -1, stdout.ToString(), stderr.ToString(), !exited, clock.Elapsed);
    }

    /// <summary>Starts the app with its output redirected, for a test that talks to it while it runs
    /// (reads its lines, sends it signals). The caller ends and disposes it.</summary>
    public static Process Start(IEnumerable<string> arguments, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = StartInfo(arguments, display, environment);
        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return process;
    }

    /// <summary>How to start the app with its output redirected; <paramref name="prefix"/> runs it
    /// through another command (for example "ip netns exec NAME").</summary>
    internal static ProcessStartInfo StartInfo(IEnumerable<string> arguments, string? display = null, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? prefix = null)
    {
        var start = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Path.GetDirectoryName(AppDll)!,
        };
        if (prefix is { Count: > 0 })
        {
            for (var i = 1; i < prefix.Count; i++) start.ArgumentList.Add(prefix[i]);
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(AppDll);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                    start.Environment.Remove(key);
                else
                    start.Environment[key] = value;
            }
        }

        return start;
    }

    /// <summary>Starts the app and hands each line of its output and errors to <paramref name="onLine"/>
    /// as it comes; its input is closed at once.</summary>
    internal static Process StartWatched(ProcessStartInfo start, Action<string> onLine)
    {
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) onLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) onLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Kills the app and its children if it still runs, then lets the process go.</summary>
    internal static void KillAndDispose(Process process)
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

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts, so the same SDK runs the app.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static string LocateApp()
    {
        string? overridden = Environment.GetEnvironmentVariable("ZORVIC_APP_DLL");
        if (!string.IsNullOrEmpty(overridden))
            return Path.GetFullPath(overridden);

        // This assembly lives in tests/EndToEnd.Tests/bin/<Configuration>/<tfm>/; the app's
        // output is the same pair under src/App.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string configuration = here.Parent?.Name ?? "";
        for (DirectoryInfo? dir = here; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ZorvicPancake.slnx")))
            {
                string built = Path.Combine(dir.FullName, "src", "App", "bin", configuration, tfm, AssemblyFile);
                if (File.Exists(built))
                    return built;
                break;
            }
        }
        // The project reference also copies the app next to the tests.
        string beside = Path.Combine(AppContext.BaseDirectory, AssemblyFile);
        if (File.Exists(beside))
            return beside;
        throw new FileNotFoundException(
            $"{AssemblyFile} not found for {configuration}/{tfm}; build src/App or set ZORVIC_APP_DLL", AssemblyFile);
    }
}
