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
/// it ends. Episodes are also told apart by kind (a sunk pair where one is still landing, two caught
/// ones pressed together, two crossing; a tilted pancake still over the plate or falling off it) and
/// by how long they last, since one frame of a landing pancake pressed into the top one is not what a
/// player sees as a pancake standing on edge.
/// </summary>
internal sealed class StackSanityProbe
{
    /// <summary>Frames an episode must last to count as lasting: a quarter second of play.</summary>
    public const int LastingFrames = 15;

    /// <summary>Episodes of one kind: how many, how many lasted <see cref="LastingFrames"/> or more, the longest.</summary>
    public sealed class Tally
    {
        public int Count;
        public int Lasting;
        public long Longest;

        internal void End(long frames)
        {
            if (frames >= LastingFrames) Lasting++;
            Longest = Math.Max(Longest, frames);
        }

        public override string ToString() => $"{Count} ({Lasting} lasting, longest {Longest} frames)";
    }

    /// <summary>Open episodes of one kind of fault, keyed by what shows it, with the frame each began.</summary>
    private sealed class Episodes<T> where T : notnull
    {
        private Dictionary<T, (long Start, Tally Kind)> open = new();
        private Dictionary<T, (long Start, Tally Kind)> next = new();

        /// <summary>Marks <paramref name="key"/> as showing the fault this frame; true when that starts an episode.</summary>
        public bool Mark(T key, long frame, Tally kind)
        {
            if (next.ContainsKey(key)) return false;
            if (open.Remove(key, out var was))
            {
                next[key] = was;
                return false;
            }
            next[key] = (frame, kind);
            kind.Count++;
            return true;
        }

        /// <summary>Frames since the open episode of <paramref name="key"/> began (after it was marked this frame).</summary>
        public long Age(T key, long frame) => next.TryGetValue(key, out var e) ? frame - e.Start : -1;

        /// <summary>Ends the episodes not marked this frame.</summary>
        public void EndFrame(long frame)
        {
            foreach (var (_, e) in open) e.Kind.End(frame - e.Start);
            open.Clear();
            (open, next) = (next, open);
        }

        /// <summary>Ends every open episode with the last frame looked at, <paramref name="frame"/>.</summary>
        public void EndAll(long frame)
        {
            foreach (var (_, e) in open) e.Kind.End(frame + 1 - e.Start);
            open.Clear();
        }
    }

    private readonly Episodes<(SceneObject, SceneObject)> sunk = new();
    private readonly Episodes<SceneObject> tilted = new();
    private readonly Episodes<SceneObject> inPlate = new();
    private readonly List<Transform> pancakes = new();
    private long frame;
    /// <summary>With SLOPPY_VERBOSE: each pancake's last 40 frames, printed when a tilt lasts.</summary>
    private readonly Dictionary<SceneObject, Queue<string>> hist = new();

    private static readonly bool Verbose = Environment.GetEnvironmentVariable("SLOPPY_VERBOSE") == "1";
    private int shown;

    /// <summary>A sunk pair of which one was still landing (in flight until its settle ends).</summary>
    public readonly Tally Landing = new();
    /// <summary>A sunk pair of two caught pancakes lying alike, pressed together.</summary>
    public readonly Tally Pressed = new();
    /// <summary>Two pancakes crossing in an X.</summary>
    public readonly Tally Crossing = new();
    /// <summary>A caught pancake tilted past 45° while over the plate.</summary>
    public readonly Tally OnPlate = new();
    /// <summary>A caught pancake tilted past 45° off the plate's column: falling off a toppled stack.</summary>
    public readonly Tally FallingOff = new();
    public readonly Tally InPlate = new();

    public int Interpenetrations => Landing.Count + Pressed.Count + Crossing.Count;
    public int Tilts => OnPlate.Count + FallingOff.Count;
    public int InsidePlate => InPlate.Count;
    public double WorstSinkShare { get; private set; }

    /// <summary>Pancake-frames looked at (the stack's size summed over the frames): taller stacks give
    /// more to go wrong, so rates per thousand pancake-seconds compare runs that stacked differently.</summary>
    public long PancakeFrames { get; private set; }

    /// <summary>Episodes per thousand pancake-seconds on the stack (at 60 frames a second).</summary>
    public double Rate(int episodes) => PancakeFrames == 0 ? 0 : episodes * 1000.0 * 60 / PancakeFrames;

    public void Look(GameplayManager gm)
    {
        frame++;
        pancakes.Clear();
        var stack = gm.Plate.GetChild(0);
        for (var i = 0; i < stack.ChildCount; i++) pancakes.Add(stack.GetChild(i));
        PancakeFrames += pancakes.Count;
        var thrown = ProjectileHelper.Instance?.ThrownPancake;

        var cos45 = MathF.Cos(MathF.PI / 4f);
        var plateBox = gm.Plate.SceneObject.GetComponent<BoxCollider>()?.Bounds;
        for (var i = 0; i < pancakes.Count; i++)
        {
            var a = pancakes[i];
            var thickness = PancakeTemplate.Thickness * a.LossyScale.Y;
            var radius = PancakeTemplate.Radius * MathF.Max(a.LossyScale.X, a.LossyScale.Z);
            var up = a.Up;
            var caught = thrown is null || !thrown.Contains(a.SceneObject);
            if (Verbose)
            {
                if (!hist.TryGetValue(a.SceneObject, out var q)) hist[a.SceneObject] = q = new Queue<string>();
                q.Enqueue($"f{frame} i{i} y {a.Position.Y - gm.Plate.Position.Y:F2} dz {a.Position.Z - gm.Plate.Position.Z:F2} up.y {up.Y:F2}");
                if (q.Count > 40) q.Dequeue();
            }
            if (caught && MathF.Abs(up.Y) < cos45)
            {
                // Over the plate: above its top and within its width across the screen.
                var over = plateBox is { } box && a.Position.Y > box.Max.Y && MathF.Abs(a.Position.Z - box.Center.Z) < box.Extents.Z;
                if (tilted.Mark(a.SceneObject, frame, over ? OnPlate : FallingOff) && Verbose && shown++ < 60)
                    Console.WriteLine($"  tilted: {i} of {pancakes.Count}, up.y {up.Y:F2}, a.y {a.Position.Y - gm.Plate.Position.Y:F2}, dz {a.Position.Z - gm.Plate.Position.Z:F2}, over the plate {over}");
                if (Verbose && tilted.Age(a.SceneObject, frame) == LastingFrames)
                {
                    Console.WriteLine($"  tilted for {LastingFrames} frames: {i} of {pancakes.Count}, up.y {up.Y:F2}, a.y {a.Position.Y - gm.Plate.Position.Y:F2}, dz {a.Position.Z - gm.Plate.Position.Z:F2}, {State(a)}, below: {Below(i, a)}");
                    Console.WriteLine("    " + string.Join("\n    ", hist[a.SceneObject]));
                }
            }
            if (plateBox is { } pb && a.Position.Y < pb.Max.Y + thickness * 0.4f && a.Position.Y > pb.Min.Y - thickness &&
                MathF.Abs(a.Position.Z - pb.Center.Z) < pb.Extents.Z && MathF.Abs(a.Position.X - pb.Center.X) < pb.Extents.X)
            {
                if (inPlate.Mark(a.SceneObject, frame, InPlate) && Verbose && shown++ < 60)
                    Console.WriteLine($"  in plate: {i} of {pancakes.Count}, above top {a.Position.Y - pb.Max.Y:F3}, T {thickness:F3}, up.y {up.Y:F2}, dz {a.Position.Z - pb.Center.Z:F2} of {pb.Extents.Z:F2}, caught {caught}");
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
                    var landing = !caught || (thrown is not null && thrown.Contains(b.SceneObject));
                    var kind = crossing ? Crossing : landing ? Landing : Pressed;
                    if (sunk.Mark((a.SceneObject, b.SceneObject), frame, kind) && Verbose && shown++ < 40)
                        Console.WriteLine($"  sunk: {i}/{j} of {pancakes.Count}, sink {sink:P0}, along {along:F3}, across {across:F2}, parallel {parallel:F2}, caught {caught}/{thrown is null || !thrown.Contains(b.SceneObject)}, {State(a)}/{State(b)}, a.y {a.Position.Y - gm.Plate.Position.Y:F2}, T {thickness:F3}/{other:F3}");
                    WorstSinkShare = Math.Max(WorstSinkShare, sink);
                }
            }
        }
        sunk.EndFrame(frame);
        tilted.EndFrame(frame);
        inPlate.EndFrame(frame);
    }

    /// <summary>Ends the open episodes (at the end of a game or of the run), so their lengths count.</summary>
    public void Finish()
    {
        sunk.EndAll(frame);
        tilted.EndAll(frame);
        inPlate.EndAll(frame);
    }

    /// <summary>The pancakes just under <paramref name="a"/> in the stack's order: their tilt and offset.</summary>
    private string Below(int i, Transform a)
    {
        var parts = new List<string>();
        for (var k = Math.Max(0, i - 3); k < Math.Min(pancakes.Count, i + 2); k++)
        {
            if (k == i) continue;
            var p = pancakes[k];
            parts.Add($"#{k} up.y {p.Up.Y:F2} dy {p.Position.Y - a.Position.Y:F2} dz {p.Position.Z - a.Position.Z:F2} {State(p)}");
        }
        return string.Join("; ", parts);
    }

    private static string State(Transform t) => t.SceneObject.GetComponent<Rigidbody>() is not { } rb ? "none" :
        rb.IsKinematic ? "kin" : rb.IsSleeping ? "asleep" : "awake";
}
