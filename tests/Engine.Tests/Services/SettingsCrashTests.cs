using System.Diagnostics;
using Zorvic.Engine.Services;
using Writer = Zorvic.SettingsWriter.Program;

namespace Zorvic.Engine.Tests.Services;

/// <summary>
/// The settings file under the worst a desktop does to it: a writer process killed outright
/// (SIGKILL) at a random moment, and two writers on one folder. Whatever moment the kill lands
/// on, the next start must read every key, each with a value some writer wrote.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Kills = 200;
    private const int Keys = 40;
    // A few folders at a time keep the run short without crowding a shared machine.
    private const int Parallel = 4;
    private const string Seed = "seed";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    private readonly string root = Directory.CreateTempSubdirectory("zp-settings-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file_of_written_values()
    {
        var failures = new List<string>();
        System.Threading.Tasks.Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, run =>
        {
            // Two writers on one folder in every other run.
            var writers = run % 2 == 0 ? 1 : 2;
            var problem = KillOnce(run, writers);
            if (problem is not null) lock (failures) failures.Add($"run {run} ({writers} writer(s)): {problem}");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    private string? KillOnce(int run, int writerCount)
    {
        var folder = Path.Combine(root, run.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var path = Path.Combine(folder, "settings.json");
        SeedFile(path);
        var random = new Random(run);
        var writers = new List<Process>();
        try
        {
            for (var w = 0; w < writerCount; w++) writers.Add(StartWriter(path, "w" + w));
            foreach (var writer in writers)
            {
                var line = writer.StandardOutput.ReadLineAsync().WaitAsync(StartLimit).GetAwaiter().GetResult();
                if (line != "ready") return $"a writer did not start (said '{line}')";
            }
            // Each writer dies on its own random moment, most often in the middle of a write.
            var deaths = writers.Select(_ => random.Next(0, 60)).ToArray();
            var clock = Stopwatch.StartNew();
            for (var w = 0; w < writers.Count; w++)
            {
                var wait = deaths[w] - (int)clock.ElapsedMilliseconds;
                if (wait > 0) Thread.Sleep(wait);
                // SIGKILL: no handler, no flush, no clean-up of any kind.
                writers[w].Kill();
            }
            foreach (var writer in writers) writer.WaitForExit();
        }
        finally
        {
            foreach (var writer in writers)
            {
                if (!writer.HasExited) writer.Kill();
                writer.Dispose();
            }
        }
        return Check(path, writerCount);
    }

    private static string? Check(string path, int writerCount)
    {
        if (!File.Exists(path)) return "settings.json is gone";
        var log = new CapturingLog();
        using var store = new FileSettingsStore(path, log, TimeSpan.FromDays(1));
        if (log.Entries.Count > 0) return "reading it logged: " + string.Join(" | ", log.Lines);
        var folder = Path.GetDirectoryName(path)!;
        if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) return "it was set aside as corrupt";
        if (Directory.GetFiles(folder, "*.tmp").Length > 0) return "temp files of the dead writers are left";
        for (var k = 0; k < Keys; k++)
        {
            if (!store.HasKey(Writer.IntKey(k)) || !store.HasKey(Writer.TextKey(k))) return $"key {k} is missing";
            var number = store.GetInt(Writer.IntKey(k));
            if (number != 0 && (number % 100 != k || number < Writer.Number(1, k)))
                return $"{Writer.IntKey(k)} = {number} was never written";
            var text = store.GetString(Writer.TextKey(k));
            if (text == Seed) continue;
            var written = Enumerable.Range(0, writerCount).Any(w => text.StartsWith("w" + w + ":", StringComparison.Ordinal)
                && int.TryParse(text.AsSpan(3, text.IndexOf(':', 3) - 3), out var r) && r >= 1 && text == Writer.Text("w" + w, r));
            if (!written) return $"{Writer.TextKey(k)} = '{text}' was never written";
        }
        return null;
    }

    private static void SeedFile(string path)
    {
        using var store = new FileSettingsStore(path, new CapturingLog(), TimeSpan.FromDays(1));
        for (var k = 0; k < Keys; k++)
        {
            store.SetInt(Writer.IntKey(k), 0);
            store.SetString(Writer.TextKey(k), Seed);
        }
    }

    private static Process StartWriter(string path, string name)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorvic.SettingsWriter.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(name);
        start.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts, so the same runtime runs the writer.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
