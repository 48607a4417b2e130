using System.Globalization;
using Zorvic.Pancake.Game;

namespace Zorvic.Bench.Game;

/// <summary>
/// Bytes allocated per frame in steady play: CLASSIC on autoplay from the menu, warmed up through
/// a whole level and its KEEP choice, then windows of 600 frames (10 s of play) are measured with
/// GC.GetAllocatedBytesForCurrentThread. Each frame's own bytes are kept too and charged to what
/// happened in it (a throw, a catch, the timer's second changing, a level end), and the runtime's
/// allocation ticks name the types.
/// Usage: harness game-alloc [windows, default 10] [seed, default 3].
/// </summary>
internal sealed class FrameAllocationHarness : IHarness
{
    private const int WindowFrames = 600;
    private const double BudgetBytesPerFrame = 64;

    public string Name => "game-alloc";

    [Flags]
    private enum Happened : byte
    {
        None = 0,
        Throw = 1,
        Catch = 2,
        TimerSecond = 4,
        LevelFlow = 8,
        Miss = 16,
    }

    public int Run(string[] args)
    {
        var windows = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        if (windows < 1) return 2;
        if (!BenchConditions.Check(Name)) return 1;

        // Level 1 before the first plate shrink (at 12 pancakes): the game's own allocations, with the
        // stack's collider shapes still stable. A first, untimed level-1 game warms the code up.
        PlayLevelOne(seed, record: false);
        Console.WriteLine($"Level 1 of CLASSIC on autoplay, seed {seed}, from 20 s of play to the 11th pancake (before the plate first shrinks):");
        var early = PlayLevelOne(seed, record: true);
        if (early is null) return 1;
        early.Print();

        using var world = new GameBenchWorld(seed);
        world.StartClassicFromMenu();
        // Warm-up: level 1 to its end, the KEEP choice, and the first seconds of level 2, so every
        // per-frame path has run (and been recompiled by the tiered JIT) before anything counts.
        var warm = 0;
        while (!(GameBenchWorld.Gm.IsPlaying && GameBenchWorld.Gm.gameUIManager.LevelText.Text == "Level 2" && GameBenchWorld.Gm.Timer < 40f))
        {
            world.Step();
            if (++warm > 60 * 60 * 5 || GameBenchWorld.GameOver)
            {
                Console.Error.WriteLine($"game-alloc: level 2 never started ({GameBenchWorld.StackCount} stacked, game over {GameBenchWorld.GameOver})");
                return 1;
            }
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Steady play: CLASSIC on autoplay, seed {seed}, warmed up for {warm} frames ({warm / 60.0:F0} s of play) into level 2; {windows} windows of {WindowFrames} frames:"));
        var steady = Measure(world, windows, stopAtStack: int.MaxValue);
        steady.Print();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal 0 B/frame, budget {BudgetBytesPerFrame} B/frame averaged over 10 s: {(steady.Windows.Max <= BudgetBytesPerFrame ? "within budget" : "OVER budget")}{(steady.Windows.Max == 0 ? ", goal met" : "")}"));

        NameTypes(world, seed);
        return world.ErrorLines > 0 ? 1 : 0;
    }

    private static Recording? PlayLevelOne(int seed, bool record)
    {
        using var world = new GameBenchWorld(seed);
        world.StartClassicFromMenu();
        var frames = 0;
        while (!(GameplayManager.Instance is { IsPlaying: true } gm && gm.Timer < 25f))
        {
            world.Step();
            if (++frames > 60 * 60 * 2)
            {
                Console.Error.WriteLine("game-alloc: level 1 never got going");
                return null;
            }
        }
        if (!record)
        {
            world.PlayUntilStack(11, 60 * 60);
            return null;
        }
        return Measure(world, 100, stopAtStack: 11);
    }

    /// <summary>The bytes of each frame and of each window, and what happened in each frame.</summary>
    private sealed class Recording(long[] perFrame, Happened[] what, int frames, double[] windows, long gen0, string state)
    {
        public Spread Windows { get; } = new(windows);

        public void Print()
        {
            Console.WriteLine("B/frame per 10 s window: " + string.Join(" ", windows.Select(v => v.ToString("F0", CultureInfo.InvariantCulture))));
            Console.WriteLine("bytes per frame over a 10 s window: " + Windows.Format("F1"));
            var total = 0L;
            for (var f = 0; f < frames; f++) total += perFrame[f];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"all {frames} frames: {total} bytes, {total / (double)Math.Max(1, frames):F1} B/frame, {gen0} gen0 collections; then {state}"));
            PrintByHappening(perFrame.AsSpan(0, frames), what.AsSpan(0, frames));
        }
    }

    /// <summary>Whole windows of play until <paramref name="windows"/> are done or the stack reaches
    /// <paramref name="stopAtStack"/> (a window cut short there is dropped from the window figures).</summary>
    private static Recording Measure(GameBenchWorld world, int windows, int stopAtStack)
    {
        var capacity = windows * WindowFrames;
        var perFrame = new long[capacity];
        var what = new Happened[capacity];
        var perWindow = new List<double>(windows);
        BenchConditions.SettleHeap();
        var gm = GameBenchWorld.Gm;
        var launcher = ProjectileHelper.Instance!;
        var engine = world.Engine;
        var stack = gm.Plate.GetChild(0);
        var thrown = launcher.ThrownPancake.Count;
        var caught = stack.ChildCount;
        var second = (int)gm.Timer;
        var misses = gm.ErrorsCount;
        var flow = FlowState(gm);
        var gen0 = GC.CollectionCount(0);
        var f = 0;
        for (var w = 0; w < windows && caught < stopAtStack; w++)
        {
            var window0 = GC.GetAllocatedBytesForCurrentThread();
            var i = 0;
            for (; i < WindowFrames && caught < stopAtStack; i++, f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                engine.Step(GameBenchWorld.Frame);
                perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - before;
                var h = Happened.None;
                if (launcher.ThrownPancake.Count > thrown) h |= Happened.Throw;
                if (stack.ChildCount > caught) h |= Happened.Catch;
                if ((int)gm.Timer != second) h |= Happened.TimerSecond;
                if (gm.ErrorsCount != misses) h |= Happened.Miss;
                var nowFlow = FlowState(gm);
                if (nowFlow != flow) h |= Happened.LevelFlow;
                what[f] = h;
                thrown = launcher.ThrownPancake.Count;
                caught = stack.ChildCount;
                second = (int)gm.Timer;
                misses = gm.ErrorsCount;
                flow = nowFlow;
            }
            if (i == WindowFrames) perWindow.Add((GC.GetAllocatedBytesForCurrentThread() - window0) / (double)WindowFrames);
        }
        world.AddFrames(f);
        if (perWindow.Count == 0) perWindow.Add(double.NaN);
        return new Recording(perFrame, what, f, perWindow.ToArray(), GC.CollectionCount(0) - gen0,
            $"stack {caught}, {gm.gameUIManager.LevelText.Text}");
    }

    private static int FlowState(GameplayManager gm)
    {
        var ui = gm.gameUIManager;
        return (gm.IsPlaying ? 1 : 0) | (ui.KeepStackPanel.ActiveInHierarchy ? 2 : 0) | (gm.ending ? 4 : 0) | (ui.GameOverPanel.ActiveInHierarchy ? 8 : 0);
    }

    /// <summary>Charges each frame's bytes to what happened in it.</summary>
    private static void PrintByHappening(ReadOnlySpan<long> perFrame, ReadOnlySpan<Happened> what)
    {
        var groups = new SortedDictionary<string, (int Frames, int Allocating, long Bytes, long Max)>(StringComparer.Ordinal);
        for (var f = 0; f < perFrame.Length; f++)
        {
            var key = what[f] == Happened.None ? "nothing else" : what[f].ToString().Replace(", ", "+", StringComparison.Ordinal);
            groups.TryGetValue(key, out var g);
            groups[key] = (g.Frames + 1, g.Allocating + (perFrame[f] > 0 ? 1 : 0), g.Bytes + perFrame[f], Math.Max(g.Max, perFrame[f]));
        }
        Console.WriteLine("frames by what happened in them    frames  allocating    bytes  bytes/frame  largest frame");
        foreach (var (key, g) in groups.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{key,-34} {g.Frames,6}  {g.Allocating,10} {g.Bytes,8}  {g.Bytes / (double)g.Frames,11:F1}  {g.Max,13}"));
    }

    /// <summary>A longer run of play with the allocation-tick listener on, to name the types.</summary>
    private static void NameTypes(GameBenchWorld world, int seed)
    {
        using var listener = new AllocationTickListener(AllocationTickListener.CurrentOsThreadId());
        const int maxFrames = 60 * 60 * 3;
        var engine = world.Engine;
        listener.Start();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var run = 0;
        for (; run < maxFrames && !GameBenchWorld.GameOver; run++) engine.Step(GameBenchWorld.Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        listener.Stop();
        world.AddFrames(run);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocation ticks over {run} more frames of play (seed {seed}, {bytes} bytes, {bytes / (double)Math.Max(1, run):F1} B/frame): {listener.Ticks} ticks on the frame thread"));
        foreach (var (type, ticks, sampled) in listener.Top(15))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ticks,5} ticks  {sampled / 1024.0,9:F0} KB  {type}"));
    }
}
