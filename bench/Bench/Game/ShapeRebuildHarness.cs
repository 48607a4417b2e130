using System.Globalization;
using System.Reflection;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;

namespace Zorvic.Bench.Game;

/// <summary>
/// A probe behind the allocation and speed figures: how many collider shapes the physics world
/// rebuilds per frame as the stack grows (a rebuild allocates a new Jitter shape and re-enters the
/// broad phase), and on which colliders. Reads the engine's internal collider list and each
/// collider's current shape by reflection, so it fails loudly if those are renamed.
/// Usage: harness game-shapes [seconds of play, default 180] [seed, default 3] [assist, default 15].
/// </summary>
internal sealed class ShapeRebuildHarness : IHarness
{
    private const int ReportFrames = 600;

    public string Name => "game-shapes";

    public int Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 180;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var assist = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 15;
        var listField = typeof(PhysicsWorld).GetField("colliders", BindingFlags.NonPublic | BindingFlags.Instance);
        var shapeProperty = typeof(Collider).GetProperty("Shape", BindingFlags.NonPublic | BindingFlags.Instance);
        if (listField is null || shapeProperty is null)
        {
            Console.Error.WriteLine("game-shapes: PhysicsWorld.colliders or Collider.Shape is gone; update the probe");
            return 1;
        }

        using var world = new GameBenchWorld(seed);
        world.StartClassicFromMenu();
        var colliders = (List<Collider>)listField.GetValue(world.Engine.Physics)!;
        var lastShape = new Dictionary<Collider, object?>();
        var byCollider = new Dictionary<string, int>(StringComparer.Ordinal);
        var rebuilt = 0;
        Console.WriteLine($"CLASSIC on autoplay, seed {seed}{(assist > 0 ? $", stack straightened every {assist} frames" : "")}; every {ReportFrames} frames (10 s of play):");
        Console.WriteLine("frame   stack  plate scale        colliders  shapes rebuilt/frame  B/frame (probe included)");
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 1; f <= seconds * 60 && !GameBenchWorld.GameOver; f++)
        {
            if (assist > 0 && f % assist == 0) GameplayManager.Instance?.PowerUP();
            world.Step();
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var shape = shapeProperty.GetValue(c);
                if (lastShape.TryGetValue(c, out var old) && old is not null && !ReferenceEquals(old, shape))
                {
                    rebuilt++;
                    var key = c.GetType().Name + " on " + c.SceneObject.Name + (c.Transform.Parent is { } p ? " (child of " + p.SceneObject.Name + ")" : "");
                    byCollider[key] = byCollider.GetValueOrDefault(key) + 1;
                }
                lastShape[c] = shape;
            }
            if (f % ReportFrames != 0) continue;
            var gm = GameplayManager.Instance!;
            var s = gm.Plate.LocalScale;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f,6}  {GameBenchWorld.StackCount,5}  ({s.X:F1}, {s.Y:F1}, {s.Z:F1})  {colliders.Count,12}  {rebuilt / (double)ReportFrames,20:F1}  {(GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)ReportFrames,10:F0}"));
            foreach (var (key, count) in byCollider.OrderByDescending(kv => kv.Value).Take(3))
                Console.WriteLine($"        {count,7} x {key}");
            rebuilt = 0;
            byCollider.Clear();
            bytes0 = GC.GetAllocatedBytesForCurrentThread();
        }
        return 0;
    }
}
