using System.Diagnostics;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// The app on a data folder it cannot write: a small tmpfs mounted in a mount namespace of the
/// app's own (it goes away with the app, whatever happens), holding the old settings file, then
/// filled to the last byte or made read-only.
/// </summary>
public sealed class UnwritableDataFolderTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string OldSettings = "{\"ints\":{\"HighscoreID\":77,\"CLASSIC\":4}}";

    // Mounts, fills or makes read-only, runs the app in the background (its id in app.pid) and
    // copies the settings file out at the end.
    private const string Script = """
        set -e
        mount -t tmpfs -o size=64k tmpfs "$DATA"
        cp "$OUT/settings.before" "$DATA/settings.json"
        if [ "$DISK" = full ]; then dd if=/dev/zero of="$DATA/fill" bs=4k 2>/dev/null || true; fi
        if [ "$DISK" = read-only ]; then mount -o remount,ro "$DATA"; fi
        set +e
        "$@" &
        echo $! > "$OUT/app.pid"
        wait $!
        rc=$?
        cp "$DATA/settings.json" "$OUT/settings.after"
        exit $rc
        """;

    private readonly string data = Directory.CreateTempSubdirectory("full-disk-data-").FullName;
    private readonly string output = Directory.CreateTempSubdirectory("full-disk-out-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(output, recursive: true);
    }

    [SkippableTheory]
    [InlineData("full", null, "the disk of the data folder")]
    [InlineData("full", "TERM", "the disk of the data folder")]
    [InlineData("full", "HUP", "the disk of the data folder")]
    [InlineData("read-only", null, "is on a read-only disk")]
    public void The_game_runs_and_quits_says_what_is_wrong_once_and_the_old_settings_stay_whole(string disk, string? signal, string reason)
    {
        RequireMountNamespaces();
        File.WriteAllText(Path.Combine(output, "settings.before"), OldSettings);
        // Play is counted on the first frame: a change the disk refuses to store.
        string[] arguments = signal is null
            ? ["--headless", "--scene", "CLASSIC", "--frames", "60", "--verbose", "--data-dir", data]
            : ["--headless", "--scene", "CLASSIC", "--verbose", "--data-dir", data];
        using var app = new LiveApp(arguments, ["unshare", "--map-root-user", "--mount", "sh", "-c", Script, "sh"],
            environment: new Dictionary<string, string?> { ["DATA"] = data, ["OUT"] = output, ["DISK"] = disk });
        if (signal is not null)
        {
            Assert.True(app.WaitForLine("Zorvic Pancake: scene CLASSIC", Limit), app.Output);
            Thread.Sleep(400);
            string pid = File.ReadAllText(Path.Combine(output, "app.pid")).Trim();
            using (Process kill = Process.Start("kill", ["-" + signal, pid])!) kill.WaitForExit();
        }
        Assert.True(app.WaitForExit(Limit), app.Output);

        string said = app.Output;
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{said}");
        Assert.Contains("Headless run ended", said, StringComparison.Ordinal);
        // Said once, for all the saves of the run; no save waits for a lock that cannot be had.
        Assert.Single(app.Lines, l => l.Contains("Settings could not be saved", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain("has held", said, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
        Assert.Equal(OldSettings, File.ReadAllText(Path.Combine(output, "settings.after")));
    }

    private static void RequireMountNamespaces()
    {
        string probe = Directory.CreateTempSubdirectory("full-disk-probe-").FullName;
        try
        {
            using Process test = Process.Start(new ProcessStartInfo("unshare", ["--map-root-user", "--mount", "mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            string why = test.StandardError.ReadToEnd();
            test.WaitForExit();
            bool ok = test.ExitCode == 0;
            Assert.False(!ok && XServer.IsCi, "CI must mount a tmpfs in a mount namespace: " + why);
            Skip.IfNot(ok, "cannot mount a tmpfs in a mount namespace here: " + why.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.False(XServer.IsCi, "CI needs unshare (util-linux): " + e.Message);
            Skip.If(true, "no unshare here: " + e.Message);
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}
