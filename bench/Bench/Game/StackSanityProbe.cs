using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Bench.Game;

/// <summary>
/// Looks at the stack after a frame for what a player sees as broken: two pancakes sunk into each
/// other by more than a tenth of their thickness (or crossing in an X), a caught pancake tilted past
/// 45°, a pancake inside the plate. Each counts once per episode: from the frame it starts until
/// it ends.
/// </summary>
internal sealed class StackSanityProbe
{
    private readonly HashSet<(SceneObject, SceneObject)> sunk = new();
    private readonly HashSet<SceneObject> tilted = new();
    private readonly HashSet<SceneObject> inPlate = new();
    private readonly HashSet<(SceneObject, SceneObject)> sunkNow = new();
    private readonly HashSet<SceneObject> tiltedNow = new();
    private readonly HashSet<SceneObject> inPlateNow = new();
    private readonly List<Transform> pancakes = new();

    private static readonly bool Verbose = Environment.GetEnvironmentVariable("SLOPPY_VERBOSE") == "1";
    private int shown;

    public int Interpenetrations { get; private set; }
    public int Tilts { get; private set; }
    public int InsidePlate { get; private set; }
    public double WorstSinkShare { get; private set; }

    public void Look(GameplayManager gm)
    {
        pancakes.Clear();
        var stack = gm.Plate.GetChild(0);
        for (var i = 0; i < stack.ChildCount; i++) pancakes.Add(stack.GetChild(i));
        var thrown = ProjectileHelper.Instance?.ThrownPancake;

        sunkNow.Clear();
        tiltedNow.Clear();
        inPlateNow.Clear();
        var cos45 = MathF.Cos(MathF.PI / 4f);
        var plateBox = gm.Plate.SceneObject.GetComponent<BoxCollider>()?.Bounds;
        for (var i = 0; i < pancakes.Count; i++)
        {
            var a = pancakes[i];
            var thickness = PancakeTemplate.Thickness * a.LossyScale.Y;
            var radius = PancakeTemplate.Radius * MathF.Max(a.LossyScale.X, a.LossyScale.Z);
            var up = a.Up;
            var caught = thrown is null || !thrown.Contains(a.SceneObject);
            if (caught && MathF.Abs(up.Y) < cos45)
            {
                if (Verbose && !tilted.Contains(a.SceneObject) && shown++ < 60)
                    Console.WriteLine($"  tilted: {i} of {pancakes.Count}, up.y {up.Y:F2}, a.y {a.Position.Y - gm.Plate.Position.Y:F2}, dz {a.Position.Z - gm.Plate.Position.Z:F2}");
                tiltedNow.Add(a.SceneObject);
            }
            if (plateBox is { } pb && a.Position.Y < pb.Max.Y + thickness * 0.4f && a.Position.Y > pb.Min.Y - thickness &&
                MathF.Abs(a.Position.Z - pb.Center.Z) < pb.Extents.Z && MathF.Abs(a.Position.X - pb.Center.X) < pb.Extents.X)
            {
                if (Verbose && !inPlate.Contains(a.SceneObject) && shown++ < 60)
                    Console.WriteLine($"  in plate: {i} of {pancakes.Count}, above top {a.Position.Y - pb.Max.Y:F3}, T {thickness:F3}, up.y {up.Y:F2}, dz {a.Position.Z - pb.Center.Z:F2} of {pb.Extents.Z:F2}, caught {caught}");
                inPlateNow.Add(a.SceneObject);
            }
            for (var j = i + 1; j < pancakes.Count; j++)
            {
                var b = pancakes[j];
                var d = b.Position - a.Position;
                if (d.LengthSquared() > 4f * radius * radius) continue;
                // Along the lower one's axis the two should be a thickness apart; across it, close
                // enough for their faces to overlap. Crossed or tilted into each other counts too.
                var along = MathF.Abs(Vector3.Dot(d, up));
                var across = (d - Vector3.Dot(d, up) * up).Length();
                var parallel = MathF.Abs(Vector3.Dot(up, b.Up));
                // Each is as thick as its own scale makes it (later pancakes are thrown thinner).
                var other = PancakeTemplate.Thickness * b.LossyScale.Y;
                var sink = (0.5f * (thickness + other) - along) / MathF.Min(thickness, other);
                var crossing = parallel < cos45 && along < 0.5f * (thickness + other) && across < radius;
                if ((across < 1.6f * radius && sink > 0.1f) || crossing)
                {
                    if (Verbose && !sunk.Contains((a.SceneObject, b.SceneObject)) && shown++ < 40)
                        Console.WriteLine($"  sunk: {i}/{j} of {pancakes.Count}, sink {sink:P0}, along {along:F3}, across {across:F2}, parallel {parallel:F2}, caught {caught}/{thrown is null || !thrown.Contains(b.SceneObject)}, {State(a)}/{State(b)}, body along {BodyAlong(a, b, up):F3}, a.y {a.Position.Y - gm.Plate.Position.Y:F2}, T {thickness:F3}/{other:F3}");
                    sunkNow.Add((a.SceneObject, b.SceneObject));
                    WorstSinkShare = Math.Max(WorstSinkShare, sink);
                }
            }
        }
        Interpenetrations += CountNew(sunkNow, sunk);
        Tilts += CountNew(tiltedNow, tilted);
        InsidePlate += CountNew(inPlateNow, inPlate);
    }

    private static float BodyAlong(Transform a, Transform b, Vector3 up) =>
        a.SceneObject.GetComponent<Rigidbody>() is { } ra && b.SceneObject.GetComponent<Rigidbody>() is { } rb2
            ? MathF.Abs(Vector3.Dot(rb2.Position - ra.Position, up)) : float.NaN;

    private static string State(Transform t) => t.SceneObject.GetComponent<Rigidbody>() is not { } rb ? "none" :
        rb.IsKinematic ? "kin" : rb.IsSleeping ? "asleep" : "awake";

    private static int CountNew<T>(HashSet<T> now, HashSet<T> before)
    {
        var added = 0;
        foreach (var x in now)
        {
            if (!before.Contains(x)) added++;
        }
        before.Clear();
        before.UnionWith(now);
        return added;
    }
}
