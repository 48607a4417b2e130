using System.Diagnostics;
using System.Globalization;
using Zorvic.Pancake.Game;

namespace Zorvic.Bench.Game;

/// <summary>
/// Autoplay with the sloppy hand (late, swinging, shaking, flicking) for a span of play on each
/// seed, a new game after each game over, with <see cref="StackSanityProbe"/> looking at every
/// frame: interpenetrating pairs, caught pancakes tilted past 45°, pancakes inside the plate.
/// Usage: harness game-sloppy [seeds, default 1,2,3] [play minutes per seed, default 10] [paths, default full,lean] [hand: sloppy or smooth, default sloppy].
/// Under each seed's line, the episodes by kind, with how many lasted a quarter second of play or more.
/// SLOPPY_VERBOSE=1 prints the first episodes (sinking, tilted, inside the plate) with their measures.
/// </summary>
internal sealed class SloppyPlayHarness : IHarness
{
    public string Name => "game-sloppy";


    public int Run(string[] args)
    {
        var seeds = args.Length > 0 ? args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [1, 2, 3];
        var minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var paths = args.Length > 2 ? args[2].Split(',') : ["full", "lean"];
        // The smooth autoplayer under the same probe, for comparison.
        var smooth = args.Length > 3 && args[3] == "smooth";
        if (seeds.Length == 0 || minutes <= 0 || !paths.All(PhysicsPaths.IsKnown) || (args.Length > 3 && args[3] is not ("smooth" or "sloppy")))
        {
            Console.Error.WriteLine("usage: harness game-sloppy [seeds, e.g. 1,2,3] [play minutes > 0] [paths: " + string.Join(",", PhysicsPaths.Names) + "] [sloppy|smooth]");
            return 2;
        }
        if (!BenchConditions.Check(Name)) return 1;
        Console.WriteLine((smooth ? "smooth" : "sloppy") + " hand");
        Console.WriteLine("seed  path     games  highest  interpenetrating pairs  tilted past 45  inside the plate  worst sink  wall s  errors");
        var errors = 0;
        foreach (var seed in seeds)
            foreach (var path in paths)
            {
                var probe = new StackSanityProbe();
                var frames = (long)(minutes * 60 * 60);
                var games = 0;
                var highest = 0;
                var watch = Stopwatch.StartNew();
                long f = 0;
                while (f < frames)
                {
                    using var world = new GameBenchWorld(seed + 1000 * games);
                    PhysicsPaths.Apply(path, world.Engine);
                    world.StartClassicFromMenu();
                    games++;
                    for (; f < frames && !GameBenchWorld.GameOver; f++)
                    {
                        if (!smooth && world.Engine.FindComponent<AutoPlayer>() is { Sloppy: false } player)
                        {
                            player.Sloppy = true;
                            player.SloppySeed = seed * 7919 + games;
                        }
                        world.Step();
                        probe.Look(GameBenchWorld.Gm);
                        highest = Math.Max(highest, GameBenchWorld.StackCount);
                    }
                    errors += world.ErrorLines;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{seed,4}  {path,-8} {games,5}  {highest,7}  {probe.Interpenetrations,22}  {probe.Tilts,14}  {probe.InsidePlate,16}  {probe.WorstSinkShare,10:P0}  {watch.Elapsed.TotalSeconds,6:F0}  {errors,6}"));
                probe.Finish();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"      sunk pairs: landing {probe.Landing}, pressed {probe.Pressed}, crossing {probe.Crossing}; tilted: over the plate {probe.OnPlate}, falling off {probe.FallingOff}; inside the plate {probe.InPlate}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"      per 1000 pancake-seconds on the stack ({probe.PancakeFrames / 60.0:F0} in all): sunk pairs {probe.Rate(probe.Interpenetrations):F2}, tilted {probe.Rate(probe.Tilts):F2}, inside the plate {probe.Rate(probe.InsidePlate):F2}"));
            }
        return errors > 0 ? 1 : 0;
    }
}
