using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Services;

namespace Zorvic.App;

/// <summary>
/// The desktop behind the game: links open in the user's default handler (xdg-open), text goes to
/// the clipboard of the game's own window (the window library serves the X11 clipboard) or else
/// through whichever clipboard tool is installed, quit ends the frame loop. Nothing is ever passed
/// through a shell: programs get their arguments as a list.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>How long xdg-open may take to say whether it found a handler.</summary>
    private static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(3);

    private readonly ILog log;
    private readonly Func<string, string?> findProgram;
    private readonly Func<string, string?> environment;
    private volatile bool quitRequested;

    /// <param name="findProgram">Looks a program up on PATH (tests swap it); PATH search by default.</param>
    /// <param name="environment">Reads an environment variable (which desktop: X11 or Wayland); the process's by default.</param>
    public DesktopPlatform(ILog log, Func<string, string?>? findProgram = null, Func<string, string?>? environment = null)
    {
        this.log = log;
        this.findProgram = findProgram ?? FindOnPath;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The open window's own clipboard (true when it took the text); tried before any tool.
    /// Set once the window is open, called on the frame thread.</summary>
    public Func<string, bool>? WindowClipboard { get; set; }

    public string PackageIdentifier => PancakeApp.PackageIdentifier;
    public bool QuitRequested => quitRequested;
    public void Quit() => quitRequested = true;

    public bool OpenLink(string url)
    {
        if (!IsOpenableLink(url))
        {
            log.Warning($"Not opening '{url}': not an absolute link");
            return false;
        }
        var opener = findProgram("xdg-open");
        if (opener is null)
        {
            log.Warning($"Cannot open {url}: xdg-open is not installed");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // xdg-open hands the link over and exits; non-zero means no handler took it.
            if (!process.WaitForExit(OpenerWait)) return true;
            if (process.ExitCode == 0) return true;
            log.Warning($"No program took the link {url} (xdg-open exit {process.ExitCode})");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot open {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute URI with a scheme, which no opener could mistake for one of its options.</summary>
    public static bool IsOpenableLink(string url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.StartsWith('-')
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && !uri.IsFile
        && url.IndexOfAny(['\n', '\r', '\0']) < 0;

    public bool CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (WindowClipboard is { } window)
        {
            try
            {
                if (window(text)) return true;
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException)
            {
                log.Warning($"The window's clipboard failed: {e.Message}");
            }
        }
        foreach (var (program, arguments) in ClipboardTools())
        {
            var path = findProgram(program);
            if (path is null) continue;
            var start = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            try
            {
                using var process = Process.Start(start);
                if (process is null) continue;
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.StandardInput.Write(text);
                process.StandardInput.Close();
                // The tools fork a child that keeps the selection; the parent exits at once.
                if (!process.WaitForExit(OpenerWait) || process.ExitCode == 0) return true;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                log.Warning($"Clipboard via {program} failed: {e.Message}");
            }
        }
        return false;
    }

    private IEnumerable<(string Program, string[] Arguments)> ClipboardTools()
    {
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            yield return ("wl-copy", []);
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            yield return ("xclip", ["-selection", "clipboard"]);
            yield return ("xsel", ["--clipboard", "--input"]);
        }
    }

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
