/*
 * Drops or throws pancakes in a full GameWorld and steps it until they land, score, fall or
 * vanish. A pancake starts out listed in the launcher's ThrownPancake; on landing it becomes a
 * child of the Stack, and after a delay it scores, leaves that list and has its height noted in
 * HighestY. StepSeconds counts real seconds, while these delays run in game time at speed 2, so
 * 0.5 real seconds are one game second. Waits for an event are loops with a step limit, so an
 * event that never comes fails the assertion after the loop instead of hanging the run.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>Pancakes in the real physics world: sticking, settling, scoring, the column, the zones.</summary>
[Collection(GameCollection.Name)]
public sealed class PancakeBodyTests
{
    /// <summary>Drops a pancake of a kind from <paramref name="height"/> above the plate, listed as thrown.</summary>
    private static SceneObject Drop(GameWorld w, int kind, float height = 1.5f, float dz = 0f)
    {
        // A dz of 0 drops it over the plate's centre; larger values shift it along world z, the
        // direction the plate is dragged in.
        var at = w.Plate.Position + new Vector3(0, height, dz);
        var p = w.Engine.Instantiate(w.Launcher.Ball, at, Quaternion.Identity);
        w.Launcher.ThrownPancake.Add(p);
        w.Step();
        // The kind is drawn when the pancake starts; pin it afterwards.
        p.Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.Sprite = w.Kinds[kind];
        return p;
    }

    /// <summary>Within a few hundredths: the solver nudges resting bodies a little after the snap.</summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.04f, expected + 0.04f);

    /// <summary>
    /// Gives a world with the intro already played out; the caller owns it and has to dispose it.
    /// </summary>
    private static GameWorld Ready()
    {
        var w = new GameWorld();
        w.FinishIntro();
        return w;
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    public void A_pancake_resting_on_the_plate_sticks_at_once_and_scores_once_by_kind_after_settling(int kind, int points)
    {
        using var w = Ready();
        var p = Drop(w, kind);
        for (var i = 0; i < 60 && p.Transform.Parent is null; i++) w.Step();
        // Sticking shows as a change of parent, well before any points: the score is still 0 here.
        Assert.Same(w.Stack, p.Transform.Parent);
        Assert.Contains("Swish", w.Sounds);
        Assert.True(p.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.Equal(0, w.Gm.score);

        // Two game seconds of overlap: one real second at speed 2.
        w.StepSeconds(0.8f);
        Assert.Equal(0, w.Gm.score);
        // The first wait made 1.6 game seconds, short of the two needed; this one brings it to
        // 2.4, so the points fall between the two checks.
        w.StepSeconds(0.4f);
        Assert.Equal(points, w.Gm.score);
        Assert.Equal(1, w.Gm.stackCount);
        Assert.DoesNotContain(p, w.Launcher.ThrownPancake);
        // The height is noted in a step later than the score, so it needs its own wait.
        w.StepSeconds(0.4f);
        Assert.Single(w.Launcher.HighestY);
        Assert.Equal(p.Transform.Position.Y, w.Launcher.HighestY[0], 2);
        // A pancake still overlapping the stack must not score again, so the total is read once
        // more after three further seconds.
        w.StepSeconds(3f);
        Assert.Equal(points, w.Gm.score);
        Assert.Equal(1, w.Stack.ChildCount);
        Assert.Same(p, w.Stack.GetChild(0).SceneObject);
    }

    [Fact]
    public void A_second_pancake_landing_off_centre_is_moved_over_the_first_which_stays()
    {
        using var w = Ready();
        var first = Drop(w, 0, 1f, dz: 0.3f);
        w.StepSeconds(1.5f);
        var bottom = first.Transform.Position;
        // The drops are 0.6 apart in z, far beyond the 0.04 that Near allows, so the checks below
        // pass only if the second one was moved and the first was not.
        var second = Drop(w, 1, 1.2f, dz: 0.9f);
        for (var i = 0; i < 90 && second.Transform.Parent is null; i++) w.Step();
        Assert.Same(w.Stack, second.Transform.Parent);
        w.StepSeconds(0.2f);
        Near(bottom.Z, first.Transform.Position.Z);
        Near(bottom.Z, second.Transform.Position.Z);
        Near(bottom.X, second.Transform.Position.X);
        Assert.True(second.Transform.Position.Y > bottom.Y + 0.1f);
        w.StepSeconds(2f);
        // Kind 0 gives 10 and kind 1 gives 20.
        Assert.Equal(30, w.Gm.score);
        Assert.Equal(2, w.Stack.ChildCount);
        Assert.Equal(1, second.Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void A_pancake_landing_on_its_rim_is_moved_over_the_stack_lying_flat()
    {
        using var w = Ready();
        var first = Drop(w, 0, 1f);
        w.StepSeconds(1.5f);
        var second = Drop(w, 1, 1.4f, dz: 0.5f);
        // Nearly on its side, as one knocked off the edge of the stack comes down: left alone it
        // would stay standing on its rim.
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.48f);
        for (var i = 0; i < 90 && second.Transform.Parent is null; i++) w.Step();
        Assert.Same(w.Stack, second.Transform.Parent);
        w.StepSeconds(2.5f);
        Assert.Equal(2, w.Stack.ChildCount);
        Assert.True(second.Transform.Up.Y > 0.99f, $"left tilted: up {second.Transform.Up}");
        Near(first.Transform.Position.Z, second.Transform.Position.Z);
        Near(first.Transform.Position.Y + PancakeTemplate.Thickness, second.Transform.Position.Y);
    }

    [Fact]
    public void Pancakes_resting_in_a_column_lie_their_thickness_apart_and_on_top_of_the_plate()
    {
        using var w = Ready();
        for (var n = 0; n < 6; n++)
        {
            // The drop height grows by one thickness per pancake already down, so each falls about
            // the same distance onto the column.
            Drop(w, 0, 0.4f + PancakeTemplate.Thickness * n);
            w.StepSeconds(0.6f);
        }
        w.StepSeconds(2f);
        Assert.Equal(6, w.Stack.ChildCount);
        var top = w.Plate.SceneObject.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        // How far each sank into what it rests on (the plate for the bottom one), loaded by those above.
        var sinks = new float[6];
        // A position is the pancake's centre, so one resting exactly on the plate has it half a
        // thickness above the plate's top. A centre 0.002 lower gives a sink of 0.002, which is
        // too much; a gap gives a negative number.
        sinks[0] = 0.5f * PancakeTemplate.Thickness - (w.Stack.GetChild(0).Position.Y - top);
        // Two touching pancakes have their centres one full thickness apart. The subtraction
        // relies on the stack's children being in order from the bottom up.
        for (var i = 1; i < 6; i++)
            sinks[i] = PancakeTemplate.Thickness - (w.Stack.GetChild(i).Position.Y - w.Stack.GetChild(i - 1).Position.Y);
        var shown = string.Join(", ", sinks.Select(x => x.ToString("F4", System.Globalization.CultureInfo.InvariantCulture)));
        // Not sunk (the physics' own allowed sinking is taken up by the skin), and apart by no more than the skin.
        Assert.True(sinks.Max() <= 0.001f && sinks.Min() >= -PancakeTemplate.CollisionSkin, $"sunk by {shown}");
    }

    [Fact]
    public void A_pancake_past_the_plate_is_a_miss_and_the_end_zone_removes_it()
    {
        using var w = Ready();
        // Four units aside puts it clear of the plate, so it falls through the miss zone first and
        // the end zone after it.
        var p = Drop(w, 0, 1f, dz: 4f);
        w.StepSeconds(1.5f);
        Assert.Equal(1, w.Gm.ErrorsCount);
        // A miss takes one point, and the score may go below zero.
        Assert.Equal(-1, w.Gm.score);
        Assert.Contains("X", w.Sounds);
        for (var i = 0; i < 240 && p.Exists; i++) w.Step();
        Assert.False(p.Exists);
        // The end zone only removes the pancake; counting there too would make one fall cost two
        // misses.
        Assert.Equal(1, w.Gm.ErrorsCount);
    }

    [Fact]
    public void A_stacked_pancake_that_falls_into_the_end_zone_leaves_the_stack_before_it_goes()
    {
        using var w = Ready();
        var p = Drop(w, 0, 1f);
        w.StepSeconds(0.5f);
        Assert.Equal(1, w.Stack.ChildCount);
        // With the miss zone off, what happens to the pancake from here on comes from the end zone
        // alone.
        w.Engine.Find("MissZone")!.SetActive(false);
        // Carried off the plate by hand, it falls through the end zone.
        p.Transform.Position = GameSceneParts.EndZoneCenter + new Vector3(0, 3f, 0);
        for (var i = 0; i < 120 && p.Transform.Parent is not null; i++) w.Step();
        // Leaving the stack and being destroyed are two steps: the child count is already right
        // while the object still exists, and it is gone about one game second later.
        Assert.Null(p.Transform.Parent);
        Assert.Equal(0, w.Stack.ChildCount);
        Assert.True(p.Exists);
        w.StepSeconds(0.55f);
        Assert.False(p.Exists);
    }

    [Fact]
    public void Pancakes_thrown_by_the_chef_at_a_still_plate_land_and_stay_on_it()
    {
        using var w = Ready();
        w.Gm.singleThrow = true;
        var hand = w.Chef.Chef.Transform.GetChild(2);
        for (var n = 0; n < 6; n++)
        {
            // Throws are 2.5 real seconds apart, so each pancake has five game seconds to land and
            // settle before the next one comes.
            w.Launcher.Throw(hand);
            w.StepSeconds(2.5f);
        }
        w.StepSeconds(2f);
        Assert.Equal(6, w.Stack.ChildCount);
        Assert.Equal(0, w.Gm.ErrorsCount);
        Assert.Equal(6, w.Gm.stackCount);
        // The bottom pancake is the reference for the column; the others may differ from it in x
        // by no more than Near's 0.04.
        var x = w.Stack.GetChild(0).Position.X;
        for (var i = 1; i < 6; i++)
        {
            var pi = w.Stack.GetChild(i).Position;
            Near(x, pi.X);
            Assert.True(pi.Y > w.Stack.GetChild(i - 1).Position.Y, "the column is in order");
        }
    }

    [Fact]
    public void A_pancake_destroyed_while_its_delayed_steps_wait_leaves_the_next_catch_its_own_steps()
    {
        using var w = Ready();
        var first = Drop(w, 0);
        // HasScored turns true before the height is noted, which opens the gap in which the
        // pancake can be destroyed with a step still waiting.
        for (var i = 0; i < 120 && !first.GetComponent<PancakeHelper>()!.HasScored; i++) w.Step();
        Assert.True(first.GetComponent<PancakeHelper>()!.HasScored);
        // Gone before its highest point is noted: its waiting steps are stopped, not run later.
        w.Engine.Destroy(first);
        w.Step();
        // Longer than the 0.4 seconds that suffice for the second pancake below, so an empty list
        // means the step was stopped and not merely late.
        w.StepSeconds(0.5f);
        Assert.Empty(w.Launcher.HighestY);

        var second = Drop(w, 1);
        for (var i = 0; i < 120 && !second.GetComponent<PancakeHelper>()!.HasScored; i++) w.Step();
        Assert.True(second.GetComponent<PancakeHelper>()!.HasScored);
        w.StepSeconds(0.4f);
        // A step left over from the first pancake would show here as an extra entry or as a height
        // that is not the second one's.
        Assert.Single(w.Launcher.HighestY);
        Assert.Equal(second.Transform.Position.Y, w.Launcher.HighestY[0], 2);
    }
}
