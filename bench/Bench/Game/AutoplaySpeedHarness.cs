using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Bench.Game;

/// <summary>
/// Headless autoplay of CLASSIC from the menu (speed 2 at level 1, +0.2 per kept level, as the game
/// plays): the game is played until the stack holds each target size, then a window of play is
/// timed. Figures: seconds of play (frames at 1/60 s) per wall second, i.e. how many times faster
/// than real time the game steps, and game-time seconds per wall second.
/// Usage: harness game-speed [runs, default 5] [window seconds, default 20] [stacks, default 10,60,120] [seed, default 3] [assist, default 15] [assist in windows, 1 or 0, default 0] [paths, default full,exact].
/// One untimed warm-up run comes first; every run is a fresh engine on the same seed, once per
/// physics path, the paths taking turns within each run (see <see cref="PhysicsPaths"/>).
/// A tall stack under autoplay topples near 60 pancakes (its unfrozen top slides off and three
/// misses end the game within seconds), so the harness calls the game's own stack straightener
/// (GameplayManager.PowerUP, a loop over the stack) every "assist" frames while fast-forwarding to
/// a target; assist 0 turns it off. The timed windows are the game as it plays, unless the last
/// argument is 1 (straightening wakes the stack, so it costs time of its own). Misses during the
/// windows are counted.
/// </summary>
internal sealed class AutoplaySpeedHarness : IHarness
{
    /// <summary>Fast-forward limit per target: some 40 minutes of play.</summary>
    private const long MaxFramesToTarget = 60L * 60 * 40;

    public string Name => "game-speed";

    private sealed record Window(int Target, double Wall, double Play, double Game, float ScaleStart, float ScaleEnd,
        int StackStart, int StackEnd, int Bodies, long PhysicsSteps, long Allocated, int Gen0, int Gen2, double FastForwardWall, long FramesBefore, string Level, int Misses,
        double Frozen, double Loose, double Awake);

    /// <summary>Frames between two looks at the stack in a timed window (each look walks the stack).</summary>
    private const int CensusEvery = 30;

    public int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var windowSeconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var targets = args.Length > 2 ? args[2].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [10, 60, 120];
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        var assist = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 15;
        var assistWindows = args.Length > 5 && args[5] == "1";
        var paths = args.Length > 6 ? args[6].Split(',') : ["full", "exact"];
        if (runs < 1 || windowSeconds <= 0 || targets.Length == 0 || assist < 0 || !paths.All(PhysicsPaths.IsKnown)) return Usage();
        if (!BenchConditions.Check(Name)) return 1;
        var windowFrames = (int)Math.Round(windowSeconds / GameBenchWorld.Frame);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CLASSIC on autoplay from the menu, seed {seed}, windows of {windowFrames} frames ({windowSeconds} s of play at 1/60 s), {runs} runs after 1 warm-up, ") +
            (assist > 0 ? $"stack straightened every {assist} frames{(assistWindows ? "" : " while fast-forwarding (not in the windows)")}" : "no assistance"));
        foreach (var path in paths)
        {
            if (PlayOnce(seed, [targets[0]], windowFrames, assist, assistWindows, path, out _).Count == 0) return 1;
        }

        var results = new List<Window>[paths.Length, targets.Length];
        for (var p = 0; p < paths.Length; p++)
            for (var t = 0; t < targets.Length; t++) results[p, t] = new List<Window>();
        var failed = false;
        for (var r = 0; r < runs; r++)
        {
            for (var p = 0; p < paths.Length; p++)
            {
                var got = PlayOnce(seed, targets, windowFrames, assist, assistWindows, paths[p], out var why);
                foreach (var w in got) results[p, Array.IndexOf(targets, w.Target)].Add(w);
                Console.WriteLine($"run {r + 1}, {paths[p]}: " + string.Join("; ", got.Select(w => string.Create(CultureInfo.InvariantCulture,
                    $"stack {w.StackStart}: {w.Play / w.Wall:F1}x{(w.Misses > 0 ? $" ({w.Misses} misses)" : "")}"))) + (why is null ? "" : " — " + why));
                if (why is not null) failed = true;
            }
        }
        for (var p = 0; p < paths.Length; p++) Report(paths[p], p == 0 ? null : paths[0], Row(results, p), Row(results, 0), targets, windowFrames);
        return failed ? 1 : 0;
    }

    private static List<Window>[] Row(List<Window>[,] results, int path) =>
        Enumerable.Range(0, results.GetLength(1)).Select(t => results[path, t]).ToArray();

    private static void Report(string path, string? basePath, List<Window>[] results, List<Window>[] baseline, int[] targets, int windowFrames)
    {

        Console.WriteLine();
        Console.WriteLine($"physics path: {path} ({PhysicsPaths.Describe(path)})");
        Console.WriteLine("stack  level     scale  bodies  phys/frame  reached after  play x real time (median, min-max, sd)    game s / wall s   ms/frame  B/frame  gen0  gen2  frozen  loose  awake  us/step  us/step per awake" +
                          (basePath is null ? "" : $"  against {basePath}"));
        for (var t = 0; t < targets.Length; t++)
        {
            var list = results[t];
            if (list.Count == 0)
            {
                Console.WriteLine($"{targets[t],5}  not reached");
                continue;
            }
            var play = new Spread(list.Select(w => w.Play / w.Wall).ToArray());
            var game = new Spread(list.Select(w => w.Game / w.Wall).ToArray());
            var msPerFrame = new Spread(list.Select(w => w.Wall * 1000 / windowFrames).ToArray());
            var w0 = list[0];
            var usPerStep = new Spread(list.Select(w => w.Wall * 1e6 / Math.Max(1, w.PhysicsSteps)).ToArray());
            var ratio = basePath is null || baseline[t].Count == 0
                ? ""
                : string.Create(CultureInfo.InvariantCulture, $"  {play.Median / new Spread(baseline[t].Select(w => w.Play / w.Wall).ToArray()).Median,6:F2}x");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{w0.StackStart,3}-{w0.StackEnd,-3} {w0.Level,-9} {w0.ScaleStart:F1}-{w0.ScaleEnd:F1} {w0.Bodies,6}  {(double)w0.PhysicsSteps / windowFrames,10:F2}  {w0.FramesBefore / 60.0,9:F0} s    {play.Median,7:F1} ({play.Min:F1}-{play.Max:F1}, sd {play.StdDev:F1}, n {play.Count})" +
                $"      {game.Median,8:F0}      {msPerFrame.Median,8:F3}  {(double)w0.Allocated / windowFrames,7:F1}  {w0.Gen0,4}  {w0.Gen2,4}" +
                $"  {list.Average(w => w.Frozen),6:F1}  {list.Average(w => w.Loose),5:F1}  {list.Average(w => w.Awake),5:F1}  {usPerStep.Median,7:F0}  {usPerStep.Median / Math.Max(1.0, list.Average(w => w.Awake)),13:F1}{ratio}"));
        }
        var goal = Array.IndexOf(targets, 60);
        if (goal >= 0 && results[goal].Count > 0)
        {
            var median = new Spread(results[goal].Select(w => w.Play / w.Wall).ToArray()).Median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"goal at a stack of 60: >= 50x real time; measured {median:F1}x: {(median >= 50 ? "met" : "NOT met")}"));
        }
    }

    private static List<Window> PlayOnce(int seed, int[] targets, int windowFrames, int assist, bool assistWindows, string path, out string? failure)
    {
        failure = null;
        var windows = new List<Window>();
        using var world = new GameBenchWorld(seed);
        PhysicsPaths.Apply(path, world.Engine);
        world.StartClassicFromMenu();
        var clock = world.Engine.Time;
        foreach (var target in targets)
        {
            var ff = Stopwatch.StartNew();
            if (!world.PlayUntilStack(target, MaxFramesToTarget, assist))
            {
                failure = $"stack {target} not reached: {(GameBenchWorld.GameOver ? "game over" : "time limit")} at a stack of {GameBenchWorld.StackCount}, {GameBenchWorld.Gm.gameUIManager.LevelText.Text}";
                break;
            }
            var fastForward = ff.Elapsed.TotalSeconds;
            var framesBefore = world.Frames;
            var stackStart = GameBenchWorld.StackCount;
            var scaleStart = clock.Scale;
            var level = GameBenchWorld.Gm.gameUIManager.LevelText.Text;
            var misses = GameBenchWorld.Gm.ErrorsCount;
            BenchConditions.SettleHeap();
            var steps0 = clock.PhysicsStepCount;
            var gen0 = GC.CollectionCount(0);
            var gen2 = GC.CollectionCount(2);
            var game = 0.0;
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var census = new StackCensus();
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < windowFrames; f++)
            {
                if (assistWindows && assist > 0 && f % assist == 0) GameBenchWorld.Gm.PowerUP();
                world.Engine.Step(GameBenchWorld.Frame);
                game += clock.FrameDeltaTime;
                if (f % CensusEvery == 0) census.Look();
            }
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            windows.Add(new Window(target, wall, windowFrames * (double)GameBenchWorld.Frame, game, scaleStart, clock.Scale,
                stackStart, GameBenchWorld.StackCount, world.Engine.Physics.BodyCount, clock.PhysicsStepCount - steps0, allocated,
                GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2, fastForward, framesBefore, level, GameBenchWorld.Gm.ErrorsCount - misses,
                census.Frozen, census.Loose, census.Awake));
            world.AddFrames(windowFrames);
            if (GameBenchWorld.GameOver)
            {
                failure = "the game ended during the window at stack " + GameBenchWorld.StackCount;
                break;
            }
        }
        if (world.ErrorLines > 0) failure = (failure is null ? "" : failure + "; ") + world.ErrorLines + " game errors logged";
        return windows;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: harness game-speed [runs >= 1] [window seconds > 0] [stacks, e.g. 10,60,120] [seed] [assist frames >= 0] [assist in windows 1|0] [paths: " +
                                string.Join(",", PhysicsPaths.Names) + "]");
        return 2;
    }
}

/// <summary>
/// What the stack's pancakes are doing, averaged over the looks taken: frozen (kinematic, kept from
/// an earlier level), loose (dynamic), and how many of the loose ones are awake (not asleep).
/// </summary>
internal sealed class StackCensus
{
    private long looks;
    private long frozen;
    private long loose;
    private long awake;

    public double Frozen => looks == 0 ? 0 : (double)frozen / looks;
    public double Loose => looks == 0 ? 0 : (double)loose / looks;
    public double Awake => looks == 0 ? 0 : (double)awake / looks;

    public void Look()
    {
        looks++;
        var stack = GameBenchWorld.Gm.Plate.GetChild(0);
        for (var i = 0; i < stack.ChildCount; i++)
        {
            if (stack.GetChild(i).SceneObject.GetComponent<Zorvic.Engine.Physics.Rigidbody>() is not { } body) continue;
            if (body.IsKinematic) frozen++;
            else
            {
                loose++;
                if (!body.IsSleeping) awake++;
            }
        }
    }
}
