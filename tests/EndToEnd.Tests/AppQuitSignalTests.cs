using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The app told to stop by the desktop (a logout, `kill`, a closed terminal, Ctrl+C) keeps what just changed.</summary>
public sealed class AppQuitSignalTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string dir = Directory.CreateTempSubdirectory("app-signal-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async Task A_quit_signal_right_after_a_change_saves_it_and_ends_the_run_cleanly(string signal)
    {
        if (signal == "INT") RestoreDefaultInterruptIfIgnored();
        // A CLASSIC game counts its play on its first frame; the signal comes a moment later,
        // sooner than the write-behind would have stored it.
        using Process app = AppRunner.Start(["--headless", "--scene", "CLASSIC", "--verbose", "--data-dir", dir]);
        Task<string> errors = app.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            do line = await app.StandardOutput.ReadLineAsync().WaitAsync(Limit);
            while (line is not null && !line.StartsWith("Zorvic Pancake: scene CLASSIC", StringComparison.Ordinal));
            Assert.NotNull(line);
            // The line comes once the scene is loaded; its first frame follows at once.
            await Task.Delay(400);
            using (Process kill = Process.Start("kill", ["-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            string rest = await app.StandardOutput.ReadToEndAsync().WaitAsync(Limit);
            await app.WaitForExitAsync().WaitAsync(Limit);

            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{rest}\n{await errors}");
            Assert.Contains("Headless run ended", rest, StringComparison.Ordinal);
            using JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            Assert.Equal(1, saved.RootElement.GetProperty("ints").GetProperty("CLASSIC").GetInt32());
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
    }

    private const int SigInt = 2;

    [DllImport("libc", EntryPoint = "signal")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint SetSignalHandler(int signal, nint handler);

    /// <summary>A test run started as a background job of a shell without job control ignores
    /// Ctrl+C, and the app would inherit that (as it should under nohup); put the default back so
    /// the app's own handling is what is tested.</summary>
    private static void RestoreDefaultInterruptIfIgnored()
    {
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (ignored is null) return;
        var mask = ulong.Parse(ignored["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if ((mask & (1UL << (SigInt - 1))) != 0) SetSignalHandler(SigInt, 0);
    }
}
