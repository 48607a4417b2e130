using System.Diagnostics;
using System.Globalization;
using Zorvic.EndToEnd.Tests;

namespace Zorvic.Bench.Net;

/// <summary>
/// Whole app processes on a lossy LAN in network namespaces (the end-to-end tests' fixture):
/// two autoplaying devices play the board and the pancake game for a fixed time at each loss
/// rate, and the harness counts the games both devices ended (and agree on), the longest time
/// without a new result, and whether the pair was stuck at the end; then the hosting device is
/// killed mid-game and the time until the other device shows that the room went is taken.
/// Needs root (namespaces, iptables). Usage:
/// harness lan-loss [seconds per run=120] [losses in %=0,2,5,15,30] [games=board,pancake] [deaths per game=3]
/// Every run stops by its time limit; every process and namespace is removed at its end.
/// </summary>
internal sealed class LossyLanHarness : IHarness
{
    private const int Port = 3310;
    /// <summary>A pair with no new result for this long, at the end of its run, is stuck.</summary>
    private static readonly Dictionary<string, TimeSpan> StuckAfter = new()
    {
        [LanGames.Board] = TimeSpan.FromSeconds(30),
        [LanGames.Pancake] = TimeSpan.FromSeconds(60),
    };
    private static readonly TimeSpan DeathLimit = TimeSpan.FromSeconds(20);

    public string Name => "lan-loss";

    public int Run(string[] args)
    {
        if (LossyLan.Unavailable() is { } reason)
        {
            Console.Error.WriteLine("lan-loss cannot run here: " + reason);
            return 1;
        }
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        var losses = (args.Length > 1 ? args[1] : "0,2,5,15,30").Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var games = (args.Length > 2 ? args[2] : "board,pancake").Split(',');
        var deaths = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        var root = Directory.CreateTempSubdirectory("lan-loss-bench-");
        try
        {
            Console.WriteLine($"games finished per minute, two autoplaying devices, {seconds} s per run (the loss rates of one game side by side)");
            Console.WriteLine("| game | loss | games ended on both | agreeing | per minute | of loss-free | longest without a result | stuck at the end |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
            foreach (var game in games)
            {
                var runs = losses.Select((loss, i) => Task.Run(() => Play(game, loss / 100, TimeSpan.FromSeconds(seconds), root.FullName, i + 1))).ToArray();
                Task.WaitAll(runs);
                var clean = runs[0].Result.PerMinute;
                foreach (var run in runs.Select(r => r.Result))
                {
                    var share = clean > 0 ? (run.PerMinute / clean * 100).ToString("0", CultureInfo.InvariantCulture) + " %" : "-";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {game} | {run.Loss * 100:0} % | {run.Ended} | {run.Agreeing} | {run.PerMinute:0.0} | {share} | {run.LongestGap.TotalSeconds:0} s | {(run.Stuck ? "yes" : "no")} |"));
                }
            }

            Console.WriteLine();
            Console.WriteLine($"hosting device killed mid-game: time until the other shows \"{LivenessTexts.RoomLost(LanGames.Board)}\" (limit {DeathLimit.TotalSeconds:0} s)");
            Console.WriteLine("| game | trial | noticed after |");
            Console.WriteLine("| --- | --- | --- |");
            foreach (var game in games)
            {
                for (var trial = 1; trial <= deaths; trial++)
                {
                    var after = Death(game, root.FullName, trial);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {game} | {trial} | {(after is { } t ? t.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "not within " + DeathLimit.TotalSeconds + " s")} |"));
                }
            }
            return 0;
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private sealed record Outcome(double Loss, int Ended, int Agreeing, double PerMinute, TimeSpan LongestGap, bool Stuck);

    private static Outcome Play(string game, double loss, TimeSpan length, string root, int seed)
    {
        using var lan = new LossyLan(devices: 2, loss, port: Port);
        var devices = LanGames.StartPair(lan, game, Port, root, seed);
        try
        {
            var start = DateTime.UtcNow;
            Thread.Sleep(length);
            var end = DateTime.UtcNow;
            var logs = devices.Select(d => d.Log()).ToArray();
            var results = logs.Select(l => LanGames.Results(l.ConvertAll(x => x.Text))).ToArray();
            var ended = Math.Min(results[0].Count, results[1].Count);
            var agreeing = Enumerable.Range(0, ended).Count(k => LanGames.Disagreement([results[0][k]], [results[1][k]], 1) is null);
            // Times of the results on either device, with the start and the end as bounds.
            var times = logs.SelectMany(l => l.Where(x => x.Text.StartsWith(LanGames.ResultLine, StringComparison.Ordinal) && x.Text.EndsWith("!!!", StringComparison.Ordinal)).Select(x => x.At))
                .Append(start).Append(end).Order().ToList();
            var gap = TimeSpan.Zero;
            for (var i = 1; i < times.Count; i++) gap = TimeSpan.FromTicks(Math.Max(gap.Ticks, (times[i] - times[i - 1]).Ticks));
            var last = times.Count > 2 ? times[^2] : start;
            return new Outcome(loss, ended, agreeing, agreeing / (end - start).TotalMinutes, gap, end - last > StuckAfter[game]);
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    private static TimeSpan? Death(string game, string root, int seed)
    {
        using var lan = new LossyLan(devices: 2, loss: 0, port: Port);
        var devices = LanGames.StartPair(lan, game, Port, root, seed);
        try
        {
            if (!LanGames.WaitUntilPlaying(devices, game, TimeSpan.FromSeconds(45))) return null;
            var killed = DateTime.UtcNow;
            devices[0].Kill();
            var text = LivenessTexts.RoomLost(game);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < DeathLimit)
            {
                var hit = devices[1].Log().FirstOrDefault(l => l.At >= killed && l.Text.Contains(text, StringComparison.Ordinal));
                if (hit.Text is not null) return hit.At - killed;
                Thread.Sleep(100);
            }
            return null;
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }
}
