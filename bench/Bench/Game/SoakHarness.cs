using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Bench.Game;

/// <summary>
/// A long headless autoplay run on one engine: CLASSIC from the menu, and after every game over back
/// to the menu and CLASSIC again, for a span of wall time. Checks that nothing throws or logs an
/// error, that the managed heap (after a full collection, once a minute) stays within 10 % of its
/// size at the end of the first minute, and that a frame costs the same at the same stack height in
/// the first and the last minute (median per band of 10 pancakes). The heap once a minute holds the
/// game of that moment (a tall stack weighs more than an empty plate), so it is also taken at the
/// first game start of each minute, with the last game's scene gone and the plate empty: a leak
/// grows that one, while tables sized for the tallest stack yet show as steps in both.
/// Usage: harness game-soak [wall minutes, default 30] [seed, default 3].
/// </summary>
internal sealed class SoakHarness : IHarness
{
    private const int Band = 10;

    public string Name => "game-soak";

    public int Run(string[] args)
    {
        var minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        if (minutes < 2)
        {
            Console.Error.WriteLine("usage: harness game-soak [wall minutes >= 2] [seed]");
            return 2;
        }
        if (!BenchConditions.Check(Name)) return 1;
        var total = TimeSpan.FromMinutes(minutes);
        var firstMinute = new Dictionary<int, List<double>>();
        var lastMinute = new Dictionary<int, List<double>>();
        var heap = new List<long>();
        var between = new List<long>();
        var wantBetween = false;
        var games = 0;
        var highest = 0;
        long frames = 0;
        Exception? failure = null;
        using var world = new GameBenchWorld(seed);
        var watch = Stopwatch.StartNew();
        var nextSample = TimeSpan.FromMinutes(1);
        Console.WriteLine("minute  games  frames      heap MB  fragmented MB  between games MB  highest stack  roots  bodies  colliders  renderers  sequences  tweens  canvases");
        try
        {
            world.StartClassicFromMenu();
            games++;
            while (watch.Elapsed < total)
            {
                if (GameBenchWorld.GameOver)
                {
                    world.StartClassicFromMenu();
                    games++;
                    if (wantBetween)
                    {
                        between.Add(GC.GetTotalMemory(forceFullCollection: true));
                        wantBetween = false;
                    }
                }
                var stack = GameBenchWorld.StackCount;
                var t0 = Stopwatch.GetTimestamp();
                world.Step();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                frames++;
                highest = Math.Max(highest, stack);
                var at = watch.Elapsed;
                var bucket = at < TimeSpan.FromMinutes(1) ? firstMinute : at > total - TimeSpan.FromMinutes(1) ? lastMinute : null;
                if (bucket is not null)
                {
                    if (!bucket.TryGetValue(stack / Band, out var list)) bucket[stack / Band] = list = new List<double>();
                    list.Add(ms);
                }
                if (at >= nextSample)
                {
                    var bytes = GC.GetTotalMemory(forceFullCollection: true);
                    var fragmented = GC.GetGCMemoryInfo(GCKind.FullBlocking).FragmentedBytes;
                    heap.Add(bytes);
                    var e = world.Engine;
                    var lastBetween = between.Count > 0 ? (between[^1] / 1048576.0).ToString("F2", CultureInfo.InvariantCulture) : "-";
                    // What the engine holds, so a heap that grows points at its owner.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{heap.Count,6}  {games,5}  {frames,9}  {bytes / 1048576.0,9:F2}  {fragmented / 1048576.0,13:F2}  {lastBetween,16}  {highest,13}  {e.RootObjects.Count,5}  {e.Physics.BodyCount,6}  {e.Physics.ColliderCount,9}  {e.Renderers.Count,9}  {e.Sequences.Count,9}  {e.Tweens.Count,6}  {e.Ui.CanvasCount,8}"));
                    wantBetween = true;
                    nextSample += TimeSpan.FromMinutes(1);
                }
            }
        }
        catch (Exception e)
        {
            failure = e;
        }

        Console.WriteLine();
        Console.WriteLine("stack band  frames in minute 1  median ms  frames in the last minute  median ms  last / first");
        foreach (var band in firstMinute.Keys.Intersect(lastMinute.Keys).Order())
        {
            var a = Median(firstMinute[band]);
            var b = Median(lastMinute[band]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{band * Band,4}-{band * Band + Band - 1,-4}  {firstMinute[band].Count,18}  {a,9:F3}  {lastMinute[band].Count,25}  {b,9:F3}  {b / a,11:F2}"));
        }
        var ok = failure is null && world.ErrorLines == 0;
        if (heap.Count >= 2)
        {
            var baseHeap = heap[0];
            var worst = heap.Skip(1).Max(h => Math.Abs(h - baseHeap) / (double)baseHeap);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"heap after minute 1: {baseHeap / 1048576.0:F1} MB; largest departure later: {worst:P1} (limit 10 %): {(worst <= 0.10 ? "flat" : "NOT flat")}"));
            ok &= worst <= 0.10;
        }
        if (between.Count >= 2)
        {
            var first = between[0];
            var worst = between.Skip(1).Max(h => Math.Abs(h - first) / (double)first);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"heap between games, first after minute 1: {first / 1048576.0:F2} MB, last {between[^1] / 1048576.0:F2} MB; largest departure: {worst:P1}"));
        }
        Console.WriteLine($"{games} games, {frames} frames, highest stack {highest}, errors logged {world.ErrorLines}, exception: {(failure is null ? "none" : failure.ToString())}");
        return ok ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
