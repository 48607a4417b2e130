using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Drops 15 pancakes on a kinematic plate and drags it about; returns every final pose.
    /// <paramref name="history"/> static boxes far away come and (half of them) go first, so the
    /// library's broad-phase slots differ as they do from one process to the next.</summary>
    private static (Vector3 Position, Quaternion Rotation)[] DraggedStack(int history)
    {
        var f = new EngineFixture();
        var earlier = new List<SceneObject>();
        for (var i = 0; i < history; i++)
        {
            var box = f.Engine.CreateObject("far" + i);
            box.Transform.Position = new Vector3(100f + 3f * i, 0, 100f);
            box.AddComponent<BoxCollider>();
            earlier.Add(box);
        }
        f.Step();
        for (var i = 0; i < earlier.Count; i += 2) f.Engine.Destroy(earlier[i]);
        f.Step();
        var plate = f.Engine.CreateObject("plate");
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 0.2f, 2.5f));
        var stack = f.Engine.CreateObject("stack", plate.Transform);
        var pancakes = new List<Rigidbody>();
        for (var i = 0; i < 15; i++)
        {
            // Slightly off-centre and turned, so the contacts between layers differ and their solving order shows.
            var p = PhysicsScene.Pancake(f.Engine, "p" + i, new Vector3(0.03f * (i % 3), 0.2f + i * 0.13f, -0.02f * (i % 2)), stack.Transform);
            p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f * (i % 4));
            pancakes.Add(p);
        }
        for (var frame = 0; frame < 680; frame++)
        {
            plate.Transform.Position = new Vector3(2.5f * MathF.Sin(frame / 150f * MathF.PI), 0, 0.8f * MathF.Sin(frame / 95f * MathF.PI));
            f.Step();
            // Now and then lift the stack apart and put it back in line a moment later, as the game
            // straightens it: every contact in it is found again in one step, in the library's order.
            if (frame % 200 == 180 || frame % 200 == 199)
            {
                var gap = frame % 200 == 180 ? 0.4f : 0.1f;
                for (var i = 0; i < pancakes.Count; i++)
                {
                    pancakes[i].Transform.LocalPosition = new Vector3(0.01f * (i % 2), 0.16f + i * gap, 0);
                    pancakes[i].Transform.LocalRotation = Quaternion.Identity;
                }
            }
        }
        var poses = new (Vector3, Quaternion)[pancakes.Count];
        for (var i = 0; i < pancakes.Count; i++) poses[i] = (pancakes[i].Transform.Position, pancakes[i].Transform.Rotation);
        return poses;
    }

    [Fact]
    public void The_same_scene_ends_bit_for_bit_the_same_whatever_the_world_held_before()
    {
        var first = DraggedStack(0);
        var second = DraggedStack(7);
        var third = DraggedStack(40);

        for (var i = 0; i < first.Length; i++)
        {
            Assert.True(first[i] == second[i] && first[i] == third[i],
                $"pancake {i}: {first[i]} / {second[i]} / {third[i]}");
        }
    }
}
