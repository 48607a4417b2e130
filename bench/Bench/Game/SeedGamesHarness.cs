/*
 * Plays whole autoplay games for each pair of seed and physics path, and prints one table row per
 * game. Run checks the arguments and the bench conditions, then calls Play for each pair in turn.
 * Play builds a fresh world, applies the path, steps frame by frame until game over or the frame
 * limit, and returns a Result for the row. Stack losses come from comparing the stack count after
 * each step with the count a frame earlier, alongside how long the plate's Z has stayed unchanged.
 * The environment switches only add printed detail.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zorvic.Bench.Game;

/// <summary>
/// Unassisted autoplay of CLASSIC from the menu to game over on each seed, once per physics path:
/// the highest stack each game reached, and how often a caught pancake left the stack while the
/// plate had stood still for a second (a stack that loses pancakes on its own).
/// Usage: harness game-seeds [seeds, default 1-10] [paths, default full,lean] [play minutes per game, default 40].
/// Seeds as a range (1-10) or a list (1,4,7). The games share static slots, so they run one after
/// another; start several processes on parts of the seed range to use more cores.
/// GAME_SEEDS_VERBOSE=1 names each pancake lost from a still plate.
/// </summary>
internal sealed class SeedGamesHarness : IHarness
{
    /// <summary>Frames the plate must have stood still for a lost pancake to count against the physics.</summary>
    private const int StillFrames = 60;

    public string Name => "game-seeds";

    /// <summary>
    /// Holds a stack index as text; empty turns the trace off. The index is parsed only when a
    /// trace line is due, so a malformed one throws in the middle of a game.
    /// </summary>
    private static readonly string Trace = Environment.GetEnvironmentVariable("GAME_SEEDS_TRACE") ?? "";
    private static readonly long TraceFrom = long.Parse(Environment.GetEnvironmentVariable("GAME_SEEDS_TRACE_FROM") ?? "0", CultureInfo.InvariantCulture);
    private static readonly bool Verbose = Environment.GetEnvironmentVariable("GAME_SEEDS_VERBOSE") == "1";

    public int Run(string[] args)
    {
        var seeds = args.Length > 0 ? ParseSeeds(args[0]) : Enumerable.Range(1, 10).ToArray();
        var paths = args.Length > 1 ? args[1].Split(',') : ["full", "lean"];
        var minutes = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        // A reversed range such as 5-3 parses to no seeds and is turned away here, with exit code
        // 2; a number that does not parse throws before this check.
        if (seeds.Length == 0 || !paths.All(PhysicsPaths.IsKnown) || minutes <= 0)
        {
            Console.Error.WriteLine("usage: harness game-seeds [seeds: 1-10 or 1,4,7] [paths: " + string.Join(",", PhysicsPaths.Names) + "] [play minutes per game > 0]");
            return 2;
        }
        if (!BenchConditions.Check(Name)) return 1;
        // Minutes of play, not of wall time, at 60 frames a second: the default 40 gives 144,000
        // frames.
        var maxFrames = (long)(minutes * 60 * 60);
        Console.WriteLine("seed  path     highest  end stack  level      play s  wall s  x real  still-plate losses  errors");
        var failed = false;
        foreach (var seed in seeds)
            foreach (var path in paths)
            {
                var r = Play(seed, path, maxFrames);
                // One game with logged errors makes the exit code 1, but the remaining games still
                // run.
                failed |= r.Errors > 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{seed,4}  {path,-8} {r.Highest,7}  {r.EndStack,9}  {r.Level,-9} {r.Frames / 60.0,7:F0}  {r.Wall,6:F1}  {r.Frames / 60.0 / r.Wall,6:F1}  {r.StillLosses,18}  {r.Errors,6}{(r.GameOver ? "" : "  (time limit, no game over)")}"));
            }
        return failed ? 1 : 0;
    }

    private readonly record struct Result(int Highest, int EndStack, string Level, long Frames, double Wall, int StillLosses, int Errors, bool GameOver);

    private static Result Play(int seed, string path, long maxFrames)
    {
        using var world = new GameBenchWorld(seed);
        // Applied before the first step, so the whole game runs on the chosen path.
        PhysicsPaths.Apply(path, world.Engine);
        world.StartClassicFromMenu();
        var watch = Stopwatch.StartNew();
        var highest = 0;
        var last = 0;
        var stillLosses = 0;
        var lastMoved = 0L;
        // NaN differs from every number, so the first frame always counts as a plate movement.
        var plateZ = float.NaN;
        long f = 0;
        var before = new List<Zorvic.Engine.Transform>();
        for (; f < maxFrames && !GameBenchWorld.GameOver; f++)
        {
            if (Verbose)
            {
                // Taken before the step, because a pancake that leaves has another parent
                // afterwards and could no longer be found through the stack.
                before.Clear();
                var st = GameBenchWorld.Gm.Plate.GetChild(0);
                for (var i = 0; i < st.ChildCount; i++) before.Add(st.GetChild(i));
            }
            world.Step();
            // Prints on frames divisible by 5 within a 401-frame window, at most 81 lines a game.
            if (Trace.Length > 0 && f >= TraceFrom && f <= TraceFrom + 400 && f % 5 == 0)
            {
                var st = GameBenchWorld.Gm.Plate.GetChild(0);
                var idx = int.Parse(Trace, CultureInfo.InvariantCulture);
                if (idx < st.ChildCount)
                {
                    var t = st.GetChild(idx);
                    var rb = t.SceneObject.GetComponent<Zorvic.Engine.Physics.Rigidbody>()!;
                    var below = st.GetChild(idx - 1);
                    Console.WriteLine($"    f {f}: plate z {GameBenchWorld.Gm.Plate.Position.Z:F3}, p{idx} rel {t.Position - below.Position}, up {t.Up}, v {rb.Velocity}, asleep {rb.IsSleeping}, bounds z {t.SceneObject.GetComponent<Zorvic.Engine.Physics.Collider>()!.Bounds.Center.Z:F3} pos z {t.Position.Z:F3}, kin {rb.IsKinematic}, below asleep {below.SceneObject.GetComponent<Zorvic.Engine.Physics.Rigidbody>()!.IsSleeping}, n {st.ChildCount}");
                }
            }
            var z = GameBenchWorld.Gm.Plate.Position.Z;
            // The comparison is exact, so the slightest change in Z restarts the still period.
            if (z != plateZ) lastMoved = f;
            plateZ = z;
            var n = GameBenchWorld.StackCount;
            // With the last movement at frame 100, a loss counts from frame 161 on; a drop from 12
            // to 9 adds 3.
            if (n < last && f - lastMoved > StillFrames)
            {
                stillLosses += last - n;
                if (Verbose) Console.WriteLine($"  seed {seed} {path}: frame {f}, stack {last} -> {n}, plate still for {f - lastMoved} frames, {GameBenchWorld.Gm.gameUIManager.LevelText.Text}, keep panel {GameBenchWorld.Gm.gameUIManager.KeepStackPanel.ActiveInHierarchy}, playing {GameBenchWorld.Gm.IsPlaying}");
                if (Verbose)
                {
                    foreach (var t in before)
                    {
                        if (t.Parent == GameBenchWorld.Gm.Plate.GetChild(0)) continue;
                        var thrown = Zorvic.Pancake.Game.ProjectileHelper.Instance!.ThrownPancake.Contains(t.SceneObject);
                        Console.WriteLine($"    left: index {before.IndexOf(t)} at {t.Position} (plate {GameBenchWorld.Gm.Plate.Position}), in flight list {thrown}, exists {t.SceneObject.Exists}, up {t.Up}");
                    }
                }
            }
            // Updated on every frame, so a loss while the plate moves is absorbed and not charged
            // later.
            last = n;
            highest = Math.Max(highest, n);
        }
        return new Result(highest, GameBenchWorld.StackCount, GameBenchWorld.Gm.gameUIManager.LevelText.Text, f, watch.Elapsed.TotalSeconds,
            stillLosses, world.ErrorLines, GameBenchWorld.GameOver);
    }

    private static int[] ParseSeeds(string text)
    {
        var dash = text.IndexOf('-');
        // A leading minus is not a range: "-3" goes to the list branch as a negative seed.
        if (dash > 0)
        {
            var from = int.Parse(text[..dash], CultureInfo.InvariantCulture);
            var to = int.Parse(text[(dash + 1)..], CultureInfo.InvariantCulture);
            // Both ends are included: 1-10 gives ten seeds.
            return Enumerable.Range(from, Math.Max(0, to - from + 1)).ToArray();
        }
        return text.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }
}
