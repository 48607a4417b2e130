/*
 * Checks how rigid bodies move when they are dynamic, kinematic, teleported by code, or carried as
 * children of a dragged plate, and how collider shapes follow the scale of their parents. Each
 * test builds its own EngineFixture, places bodies through the PhysicsScene helpers, then
 * alternates transform or velocity writes with Step or RunFor and reads poses back. Nothing is
 * shared between tests, so order matters only inside one: a stack has to settle before it is
 * dragged. Expected numbers come from collider half sizes, and time from 1/60 s frames unless a
 * test passes the physics step itself.
 */
using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Runs the same drag with QuietCarry on and off. The sleeping state after the drag must equal
    /// the flag, while the poses and the later landing have to come out alike in both runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stack_carried_on_a_dragged_plate_sleeps_only_with_a_quiet_carry_and_wakes_for_a_pancake_dropped_on_it(bool quiet)
    {
        var f = new EngineFixture();
        f.Engine.Physics.SubstepCount = 8;
        f.Engine.Physics.QuietCarry = quiet;
        var plateObject = f.Engine.CreateObject("plate");
        plateObject.Tag = "Plate";
        plateObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 0.2f, 3));
        plateObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var plate = plateObject.Transform;
        var stack = new List<Rigidbody>();
        // The plate's top face is at y 0.1 and a pancake is 0.1 thick, so the centres start at
        // 0.15, 0.25 and 0.35 with the faces just touching.
        for (var i = 0; i < 3; i++)
            stack.Add(PhysicsScene.Pancake(f.Engine, "p" + i, new Vector3(0, 0.15f + 0.1f * i, 0), plate));
        f.RunFor(2f);
        // Sleep has to be reached before the drag, otherwise the comparison with the flag
        // afterwards would say nothing about the carry.
        Assert.All(stack, b => Assert.True(b.IsSleeping, "the stack did not settle on the still plate"));

        // Dragged along z at 2 units a second, in short pulls as a hand does.
        for (var frame = 0; frame < 180; frame++)
        {
            // Moves in 12 frames of every 20, so the plate keeps starting and stopping. Over 180
            // frames that is 108 moves of 1/30, or 3.6 units along z.
            if (frame % 20 < 12) plate.Position += new Vector3(0, 0, 2f / 60f);
            f.Step();
        }
        Assert.All(stack, b => Assert.Equal(quiet, b.IsSleeping));
        for (var i = 0; i < 3; i++)
        {
            // Measured from the plate, because the world position includes the 3.6 units
            // travelled. Plain subtraction is enough, as the plate is neither turned nor scaled.
            var local = stack[i].Transform.Position - plate.Position;
            // Allows 0.05 either way around the starting height, half a pancake's thickness, so
            // two pancakes cannot have swapped places or merged.
            Assert.InRange(local.Y, 0.1f + 0.1f * i, 0.2f + 0.1f * i);
            Assert.InRange(MathF.Abs(local.X) + MathF.Abs(local.Z), 0f, 0.05f);
        }

        // The plate stops under a free pancake falling onto the stack: a stack left asleep by the carry
        // wakes before it lands, as one the carry woke would be awake, and it comes to rest on top.
        var dropped = PhysicsScene.Pancake(f.Engine, "dropped", plate.Position + new Vector3(0, 3f, 0));
        var wokeBeforeLanding = false;
        for (var frame = 0; frame < 150; frame++)
        {
            f.Step();
            // The stack's top is 0.4 above the plate's centre, and a pancake centred at 0.6 has
            // its underside at 0.55. Waking counts only while that gap of 0.15 or more remains, so
            // a wake caused by the impact itself does not pass.
            if (dropped.Transform.Position.Y - plate.Position.Y > 0.6f && !stack[2].IsSleeping) wokeBeforeLanding = true;
        }
        Assert.True(wokeBeforeLanding, "the stack still slept when the pancake reached it");
        var onTop = dropped.Transform.Position - stack[2].Transform.Position;
        // Resting centres are one thickness apart, 0.1, with 0.02 allowed for solver error.
        Assert.InRange(onTop.Y, 0.08f, 0.12f);
    }

    /// <summary>
    /// Reads the sweep flag straight from the underlying body. No step runs after the first one, so
    /// each property change has to show at the very next read.
    /// </summary>
    [Fact]
    public void A_swept_body_is_swept_only_while_dynamic_unless_the_world_sweeps_kinematic_bodies_too()
    {
        var f = new EngineFixture();
        var body = PhysicsScene.Pancake(f.Engine, "p", new Vector3(0, 2, 0));
        f.Step();
        Assert.True(body.Body!.EnableCcd);
        body.IsKinematic = true;
        Assert.False(body.Body!.EnableCcd);
        // The world setting is changed while the body already exists and is kinematic, so it must
        // reach existing bodies and not just those created later.
        f.Engine.Physics.SweepKinematic = true;
        Assert.True(body.Body!.EnableCcd);
        f.Engine.Physics.SweepKinematic = false;
        body.IsKinematic = false;
        Assert.True(body.Body!.EnableCcd);
        // The body's own switch is tested last, on a dynamic body with the world setting off, so
        // nothing else can account for the flag dropping.
        body.ContinuousCollision = false;
        Assert.False(body.Body!.EnableCcd);
    }

    /// <summary>
    /// Walks one body through kinematic, dynamic and kinematic again, so state left over from one
    /// mode would show up in the next.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_ignore_gravity_move_by_velocity_and_switch_both_ways_at_run_time()
    {
        var f = new EngineFixture();
        var body = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 10, 0));
        body.IsKinematic = true;
        f.RunFor(0.5f);
        PhysicsScene.Near(new Vector3(0, 10, 0), body.Transform.Position);

        body.Velocity = new Vector3(2, 0, 0);
        f.RunFor(0.5f);
        // Half a second at 2 units a second is 1 unit. The tolerance of 0.05 covers a physics step
        // more or less, about 0.04 units.
        PhysicsScene.Near(new Vector3(1, 10, 0), body.Transform.Position, 0.05f);

        body.IsKinematic = false; // now it falls
        var y = body.Transform.Position.Y;
        f.RunFor(0.5f);
        // Only the height is checked, since the body may still drift along x with the speed it had
        // while kinematic.
        Assert.True(body.Transform.Position.Y < y - 0.5f, $"dynamic body should fall, y={body.Transform.Position.Y}");
        Assert.True(body.Velocity.Y < -3f);

        body.IsKinematic = true; // frozen where it is, its speed gone
        // Read before any step, so the switch itself has to clear the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var frozen = body.Transform.Position;
        f.RunFor(0.5f);
        PhysicsScene.Near(frozen, body.Transform.Position);
    }

    /// <summary>
    /// Covers a contact that already exists when it starts to matter: neither body moves into the
    /// other after the switch, so the pair must be picked up from rest or the upper box falls
    /// through.
    /// </summary>
    [Fact]
    public void A_frozen_body_that_is_made_dynamic_again_rests_on_the_frozen_one_below_it()
    {
        var f = new EngineFixture();
        var below = PhysicsScene.Body(f.Engine, "below", new Vector3(0, 0.5f, 0));
        // The boxes are one unit high, so their faces meet at y 1. There is no floor; the lower
        // box stays up only because it is kinematic.
        var above = PhysicsScene.Body(f.Engine, "above", new Vector3(0, 1.5f, 0));
        below.IsKinematic = true;
        above.IsKinematic = true; // two frozen bodies touching: nothing to solve between them
        f.RunFor(1f);

        above.IsKinematic = false;
        f.RunFor(1f);

        PhysicsScene.Near(new Vector3(0, 1.5f, 0), above.Transform.Position, 0.02f);
        PhysicsScene.Near(new Vector3(0, 0.5f, 0), below.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed_by_a_dynamic_one_landing_on_it()
    {
        var f = new EngineFixture();
        var plate = PhysicsScene.Body(f.Engine, "plate", Vector3.Zero, o => o.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 0.2f, 4)));
        plate.IsKinematic = true;
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 2, 0));
        // Made heavy so that any push leaking into the plate would be easy to see.
        box.Mass = 50f;
        f.RunFor(1.5f);
        PhysicsScene.Near(Vector3.Zero, plate.Transform.Position);
        // The plate's top at 0.1 plus half the box's height gives 0.6.
        PhysicsScene.Near(new Vector3(0, 0.6f, 0), box.Transform.Position, 0.02f);
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_the_body_and_keeps_its_speed()
    {
        var f = new EngineFixture();
        PhysicsScene.Floor(f.Engine);
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(0, 0.5f, 0));
        f.RunFor(2f);
        // The box must be asleep first, so that the move below also proves a sleeping body wakes.
        Assert.True(box.IsSleeping);

        box.Transform.Position = new Vector3(5, 3, 0);
        box.Velocity = new Vector3(1, 0, 0);
        f.Step();
        // One frame at 1 unit a second adds about 0.02 at most. The lower bound is exactly 5,
        // since a 1/60 s frame is shorter than a physics step and may contain none.
        Assert.InRange(box.Transform.Position.X, 5f, 5.1f);
        Assert.InRange(box.Transform.Position.Y, 2.9f, 3f);
        f.RunFor(2f);
        // It fell from the new place and landed on the floor, not back at the old one.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // Getting past 5.5 takes half a second of travel at 1 unit a second, so the speed has to
        // last through the fall.
        Assert.True(box.Transform.Position.X > 5.5f);
    }

    /// <summary>
    /// The pancakes hang under an intermediate object, not directly under the plate, so the carry
    /// has to work through more than one level of parents.
    /// </summary>
    [Fact]
    public void A_dragged_kinematic_plate_carries_a_stack_of_child_bodies_and_none_falls_off()
    {
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate");
        plate.Tag = "Plate";
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 0.2f, 2.5f));
        var stack = f.Engine.CreateObject("stack", plate.Transform);
        var pancakes = new List<Rigidbody>();
        for (var i = 0; i < 10; i++)
            pancakes.Add(PhysicsScene.Pancake(f.Engine, "p" + i, new Vector3(0, 0.15f + i * 0.1f, 0), stack.Transform));
        f.RunFor(1f);

        // Drag the plate back and forth by code, as the pointer does, for four seconds.
        for (var frame = 0; frame < 240; frame++)
        {
            // One full sine of amplitude 3 in four seconds: the speed peaks near 4.7 units a
            // second in the middle, and the pull reverses at both ends.
            var x = 3f * MathF.Sin(frame / 240f * 2 * MathF.PI);
            plate.Transform.Position = new Vector3(x, 0, 0);
            f.Step();
            foreach (var p in pancakes)
            {
                // Taken in the stack's own space, where a pancake that is carried perfectly does
                // not move at all.
                var local = stack.Transform.InverseTransformPoint(p.Transform.Position);
                // Checked in every frame, so the message names the moment a pancake slips. The
                // lowest centre rests at 0.15, so a local y of 0.05 or less means it sank into the
                // plate.
                Assert.True(MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f && local.Y > 0.05f,
                    $"{p.SceneObject.Name} left the plate at frame {frame}: local {local}");
            }
        }
        // The tenth pancake starts at 0.15 + 0.9 = 1.05, so the range also rejects a column that
        // has been squeezed together or pushed apart.
        Assert.InRange(pancakes[^1].Transform.Position.Y, 0.9f, 1.2f);
    }

    /// <summary>
    /// At 17 units a second a pancake covers 0.34 in a 0.02 s step, almost twice its thickness of
    /// 0.176. The drop heights vary where within a step it meets the stack: leaving gravity out,
    /// 1.0 leaves a gap of 0.824, or 2.4 steps, and 1.13 leaves 0.954, or 2.8 steps.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.07f)]
    [InlineData(1.13f)]
    [InlineData(1.29f)]
    [InlineData(1.41f)]
    public void A_fast_pancake_falling_on_a_stack_that_is_being_dragged_lands_on_top_instead_of_passing_into_it(float dropHeight)
    {
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate");
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.2f, 3f));
        var stack = f.Engine.CreateObject("stack", plate.Transform);
        // Reassigned on each pass, so after the loop it holds the highest pancake, centred at
        // 0.188 + 9 × 0.176 = 1.772.
        Rigidbody top = null!;
        for (var i = 0; i < 10; i++)
            top = PhysicsScene.Pancake(f.Engine, "p" + i, new Vector3(0, 0.188f + i * 0.176f, 0), stack.Transform, 0.68f, 0.176f);
        // Frames as long as the physics step keep the two in pace, so each plate move below is
        // paired with one step.
        f.RunFor(1.2f, GameClock.PhysicsStepSeconds);

        var falling = PhysicsScene.Pancake(f.Engine, "falling", top.Transform.Position + new Vector3(0, dropHeight, 0), null, 0.68f, 0.176f);
        falling.Velocity = new Vector3(0, -17f, 0);
        for (var step = 0; step < 30; step++)
        {
            plate.Transform.Position += new Vector3(0, 0, 0.05f); // dragged at 2.5 units a second
            // Pointer routing may cast a ray between the move and the step; the move must still be swept.
            f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(0, 10, -5), Vector3.UnitY), 1f, out _);
            f.Step(1, GameClock.PhysicsStepSeconds);
        }

        // Lying on top puts the centres 0.176 apart. Asking for 0.1 forgives some overlap but
        // fails a pancake that ended level with the top one or below it.
        Assert.True(falling.Transform.Position.Y > top.Transform.Position.Y + 0.1f,
            $"the falling pancake went into the stack: at {falling.Transform.Position}, top at {top.Transform.Position}");
    }

    [Fact]
    public void World_pose_and_shape_go_through_a_scaled_and_moved_parent_and_follow_scale_changes()
    {
        var f = new EngineFixture();
        var holder = f.Engine.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var plate = f.Engine.CreateObject("plate", holder.Transform);
        plate.Transform.LocalPosition = new Vector3(1, 0, 0); // world x = 12
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.1f, 1)); // world 2 × 0.2 × 2

        // The top face is at world y 0.1: a downward ray finds it, over the scaled width only.
        Assert.True(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(12.9f, 5, 0), -Vector3.UnitY), 10, out var hit));
        // The local half height of 0.05 doubles under the holder's scale. No step has run yet, so
        // the query has to see the new colliders by itself.
        Assert.Equal(0.1f, hit.Point.Y, 3);
        // The scaled half width is 1, so the plate ends at x 13 and this ray passes just outside.
        Assert.False(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(13.1f, 5, 0), -Vector3.UnitY), 10, out _));

        // A body dropped on it rests on the scaled top, over the moved parent.
        var box = PhysicsScene.Body(f.Engine, "box", new Vector3(12, 1, 0), o => o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.2f)));
        f.RunFor(1f);
        PhysicsScene.Near(new Vector3(12, 0.2f, 0), box.Transform.Position, 0.02f);

        // Shrinking the parent at run time shrinks and moves the plate's shape with it.
        holder.Transform.LocalScale = new Vector3(1, 1, 1); // plate now at x 11, 1 × 0.1 × 1
        f.Step();
        Assert.True(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(11.4f, 5, 0), -Vector3.UnitY), 10, out hit));
        Assert.Equal(0.05f, hit.Point.Y, 3);
        // The plate now ends at 11.5. The small box near x 12 begins at about 11.9, so it cannot
        // be what this ray hits.
        Assert.False(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(11.6f, 5, 0), -Vector3.UnitY), 10, out _));
    }

    /// <summary>
    /// Under a parent scaled unevenly, a tilting child's world scale changes slightly with its
    /// angle. The shape must not be replaced for such small changes.
    /// </summary>
    [Fact]
    public void A_body_wobbling_under_a_shrunk_parent_keeps_its_shape_instead_of_rebuilding_it_every_step()
    {
        var f = new EngineFixture();
        var plate = f.Engine.CreateObject("plate");
        plate.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f); // as the shrinking plate has it
        var pancake = PhysicsScene.Pancake(f.Engine, "spinning", new Vector3(0, 3, 0), plate.Transform);
        var settle = f.Engine.CreateObject("settle", pancake.Transform);
        var trigger = settle.AddComponent<CylinderCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        var solid = pancake.SceneObject.GetComponent<CylinderCollider>()!;
        pancake.UseGravity = false;
        pancake.AngularVelocity = new Vector3(0.1f, 0f, 0.1f); // a few degrees of tilt, as in a stack
        // Two frames, because one of 1/60 s is shorter than a physics step of 0.02 s.
        f.Step(2);
        var shapes = (solid.Shape, trigger.Shape);
        Assert.NotNull(shapes.Item1);

        for (var frame = 0; frame < 60; frame++)
        {
            plate.Transform.Position += new Vector3(0.01f, 0, 0); // dragged, so it is synced every frame
            f.Step();
        }

        // Proves the pancake really turned; without a tilt the shape checks below would pass
        // trivially.
        Assert.NotEqual(Quaternion.Identity, pancake.Transform.Rotation);
        // Compares references, so a new shape of equal size would fail too.
        Assert.Same(shapes.Item1, solid.Shape);
        Assert.Same(shapes.Item2, trigger.Shape);
    }

    [Fact]
    public void A_thrown_pancake_with_a_smaller_scale_gets_a_smaller_shape()
    {
        var f = new EngineFixture();
        var pancake = PhysicsScene.Pancake(f.Engine, "small", new Vector3(0, 5, 0));
        // Kinematic, so it stays at y 5 while the rays are cast. No step runs between a scale
        // change and its rays, so the queries have to pick up the new scale themselves.
        pancake.IsKinematic = true;
        pancake.Transform.LocalScale = new Vector3(0.6f, 1f, 0.6f); // radius 0.5 → 0.3
        Assert.True(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(0.25f, 10, 0), -Vector3.UnitY), 20, out _));
        Assert.False(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(0.35f, 10, 0), -Vector3.UnitY), 20, out _));
        // Squashed unevenly it becomes elliptic: wider along x than along z.
        pancake.Transform.LocalScale = new Vector3(1f, 1f, 0.4f);
        Assert.True(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(0.45f, 10, 0), -Vector3.UnitY), 20, out _));
        // The radius along z is now 0.5 × 0.4 = 0.2, so a ray at 0.25 misses, while along x the
        // full 0.5 remains.
        Assert.False(f.Engine.Physics.Raycast(new Rendering.Ray(new Vector3(0, 10, 0.25f), -Vector3.UnitY), 20, out _));
    }
}
