/*
 * Runs long CLASSIC games frame by frame and checks the stack of caught pancakes while they run.
 * The stack count is compared with the highest seen so far, so a single lost pancake fails the
 * test in that frame, and AssertStackOnPlate checks the positions every few frames. PlayRecorded
 * replays an autoplayed game with the physics shortcuts on or off and records every pose, so that
 * the runs can be compared and their work counted. The last test measures how far resting pancakes
 * sink into each other.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The stack under real physics in whole CLASSIC games: kept over levels, dragged, or left still.</summary>
[Collection(GameCollection.Name)]
public sealed class PhysicsInPlayTests
{
    /// <summary>Checks every stacked pancake sits over the plate (across the field) and above it.</summary>
    private static void AssertStackOnPlate(SceneWorld w, string when)
    {
        var plate = w.Plate.Position;
        // The allowed distance grows with the plate but not below a scale of 0.4: scale 1 gives
        // 1.8, and scale 0.2 still gives 0.84.
        var reach = 1.6f * MathF.Max(w.Plate.LocalScale.Z, 0.4f) + 0.2f;
        for (var i = 0; i < w.StackCount; i++)
        {
            var p = w.Stack.GetChild(i).Position;
            // Only Z and height are checked. The 0.3 below the plate's centre leaves room for a
            // pancake lying low on it.
            Assert.True(MathF.Abs(p.Z - plate.Z) < reach && p.Y > plate.Y - 0.3f,
                $"{when}: pancake {i} of {w.StackCount} at {p} is off the plate at {plate}");
        }
    }

    [Fact]
    public void A_stack_of_40_built_over_kept_levels_stays_on_the_plate_while_autoplay_drags_it_across_the_field()
    {
        using var w = new SceneWorld(autoplay: true);
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find("ClassicButton"));

        var minZ = float.MaxValue;
        var maxZ = float.MinValue;
        var highest = 0;
        var frames = (int)(600f / SceneWorld.Frame);
        // Ends as soon as 40 are stacked; 600 seconds of game time is the limit for getting there.
        for (var f = 0; f < frames && highest < 40; f++)
        {
            w.Step();
            var n = w.StackCount;
            Assert.True(n >= highest, $"the stack dropped from {highest} to {n} at level {w.Ui.LevelText.Text}");
            highest = n;
            // The plate's range is gathered only during play, so panels and the intro do not count
            // as dragging.
            if (w.Gm.IsPlaying)
            {
                minZ = MathF.Min(minZ, w.Plate.Position.Z);
                maxZ = MathF.Max(maxZ, w.Plate.Position.Z);
            }
            if (f % 15 == 0) AssertStackOnPlate(w, $"frame {f}");
            Assert.False(w.Ui.GameOverPanel.ActiveSelf, "autoplay lost the game");
        }
        Assert.True(highest >= 40, $"only {highest} pancakes stacked");
        // Without this the test could pass with a plate that hardly moved and so never dragged the
        // stack.
        Assert.True(maxZ - minZ > 5f, $"the plate only moved between {minZ} and {maxZ}");

        // A few more seconds of dragging with the tall stack.
        for (var f = 0; f < 600; f++)
        {
            w.Step();
            Assert.True(w.StackCount >= highest);
            if (f % 15 == 0) AssertStackOnPlate(w, $"tall stack, frame {f}");
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void No_caught_pancake_is_lost_while_the_plate_stands_still()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        // Every throw aims at the plate where it stands.
        w.Gm.Single(true);
        // Starting through the UI's own methods needs no key, so nothing moves the plate from
        // where it stands.
        w.Ui.TutorialOff();
        w.Ui.CountDownAnim();
        var still = w.Plate.Position;

        var highest = 0;
        var levelsKept = 0;
        // Stops once two levels are kept; if that takes more than 150 seconds, the count asserted
        // further down fails.
        for (var f = 0; f < (int)(150f / SceneWorld.Frame) && levelsKept < 2; f++)
        {
            w.Step();
            if (w.Ui.KeepStackPanel.ActiveSelf)
            {
                w.Click(w.Find("KeepButton"));
                levelsKept++;
            }
            Assert.True(w.StackCount >= highest, $"a caught pancake left the stack ({highest} -> {w.StackCount})");
            // Raised only after the check, so each frame is measured against the best of the
            // frames before it.
            highest = w.StackCount;
            if (f % 10 == 0) AssertStackOnPlate(w, $"frame {f}");
        }
        // Level 3 on top of two frozen parts.
        for (var f = 0; f < 600; f++)
        {
            w.Step();
            Assert.True(w.StackCount >= highest, $"a caught pancake left the stack ({highest} -> {w.StackCount})");
            highest = w.StackCount;
        }
        Assert.Equal(2, levelsKept);
        Assert.True(highest >= 10, $"only {highest} caught");
        Assert.Equal(0, w.Gm.ErrorsCount);
        // Equal to three decimals, which confirms that the plate stood still throughout.
        Assert.Equal(still.Z, w.Plate.Position.Z, 3);
        AssertStackOnPlate(w, "the end");
    }

    [Fact]
    public void The_step_shortcuts_leave_a_seeded_game_the_same_to_the_bit_and_save_most_overlap_tests_and_queries()
    {
        // Level 1, its KEEP, and level 2 dragging a partly frozen stack that more pancakes land on.
        const int frames = 150 * 60;
        // The run without shortcuts is the reference. The second run adds the general shortcuts
        // and the third the idle ones too, so a difference can be put down to one of them.
        var full = PlayRecorded(shortcuts: false, idle: false, frames);
        var busy = PlayRecorded(shortcuts: true, idle: false, frames);
        var lean = PlayRecorded(shortcuts: true, idle: true, frames);
        AssertSamePoses(full.Poses, busy.Poses, "without the idle shortcuts");
        AssertSamePoses(full.Poses, lean.Poses, "with every shortcut");
        Assert.Equal(full.Stack, lean.Stack);
        // A short stack would make the comparison weak, as few bodies would ever come to rest.
        Assert.True(full.Stack >= 12, $"only {full.Stack} stacked: the game did not reach a frozen part");
        // The shortcuts must save more than two thirds: against 300 tests without them, fewer than
        // 100 may remain.
        Assert.True(busy.OverlapTests * 3 < full.OverlapTests, $"{busy.OverlapTests} overlap tests with the shortcuts against {full.OverlapTests} without");
        Assert.True(lean.OverlapTests <= busy.OverlapTests, $"{lean.OverlapTests} overlap tests with the idle shortcuts against {busy.OverlapTests} without");
        // The caught pancakes' triggers are most of the triggers and need no query of their own.
        Assert.True(lean.Queries * 2 < busy.Queries, $"{lean.Queries} trigger queries with the idle shortcuts against {busy.Queries} without");
    }

    /// <summary>
    /// Stops at the first differing frame, since later ones differ as a consequence. Each body
    /// takes 7 floats, so length / 7 is the number of bodies, and a body too many or too few counts
    /// as a difference as well.
    /// </summary>
    private static void AssertSamePoses(List<float[]> expected, List<float[]> actual, string how)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var f = 0; f < expected.Count; f++)
        {
            if (expected[f].AsSpan().SequenceEqual(actual[f])) continue;
            Assert.Fail($"{how}, the poses differ first at frame {f} ({expected[f].Length / 7} against {actual[f].Length / 7} bodies)");
        }
    }

    /// <summary>Every body's pose after every frame of an autoplayed CLASSIC game.</summary>
    private static (List<float[]> Poses, long OverlapTests, long Queries, int Stack) PlayRecorded(bool shortcuts, bool idle, int frames)
    {
        using var w = new SceneWorld(autoplay: true);
        // Both switches are set before the first scene loads, so the whole run is played under
        // them.
        w.Engine.Physics.Shortcuts = shortcuts;
        w.Engine.Physics.IdleShortcuts = idle;
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find("ClassicButton"));
        var poses = new List<float[]>(frames);
        var frame = new List<float>(1024);
        for (var f = 0; f < frames; f++)
        {
            w.Step();
            frame.Clear();
            foreach (var root in w.Engine.RootObjects) AddPoses(root.Transform, frame);
            // The buffer is reused for every frame, so a copy has to be stored; otherwise all
            // entries would show the last frame.
            poses.Add(frame.ToArray());
        }
        Assert.Empty(w.Errors);
        return (poses, w.Engine.Physics.OverlapTests, w.Engine.Physics.TriggerQueries, w.StackCount);
    }

    /// <summary>
    /// Adds the parent before its children and the children by index. This fixed order lets two
    /// runs be compared float by float.
    /// </summary>
    private static void AddPoses(Transform t, List<float> into)
    {
        if (t.SceneObject.GetComponent<Rigidbody>() is not null)
        {
            var p = t.Position;
            var r = t.Rotation;
            into.AddRange([p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W]);
        }
        for (var i = 0; i < t.ChildCount; i++) AddPoses(t.GetChild(i), into);
    }

    [Fact]
    public void Caught_pancakes_under_a_sloppy_hand_lie_their_thickness_apart_but_for_a_few_frames()
    {
        using var w = new SceneWorld(autoplay: true);
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find("ClassicButton"));
        var sinks = new List<float>();
        var highest = 0;
        for (var f = 0; f < (int)(120f / SceneWorld.Frame) && !w.Ui.GameOverPanel.ActiveSelf; f++)
        {
            // The player is looked for in every frame because it may not exist yet; once it is
            // sloppy the pattern no longer matches.
            if (w.Engine.FindComponent<Zorvic.Pancake.Game.AutoPlayer>() is { Sloppy: false } player) player.Sloppy = true;
            w.Step();
            highest = Math.Max(highest, w.StackCount);
            // Frames without any sinking add a 0, so the percentile below is a share of all
            // frames.
            sinks.Add(DeepestRestingSink(w));
        }
        sinks.Sort();
        Assert.True(highest >= 10, $"only {highest} stacked");
        // Hard landings and flicks still press a pair together for a frame or two; at rest and while
        // carried they lie (almost) their thickness apart.
        var p99 = sinks[(int)(sinks.Count * 0.99)];
        // In a sorted list of 7200 samples the index is 7128, so 71 deeper frames are tolerated
        // and only the bulk has to stay below 4 %.
        Assert.True(p99 < 0.04f, $"in 1 % of the frames caught pancakes were sunk {p99:P1} or more into each other (deepest {sinks[^1]:P1})");
    }

    /// <summary>How far, as a share of the thinner one's thickness, two caught pancakes lying flat one on
    /// the other have sunk into each other (their centres closer along the lower one's axis than their
    /// half thicknesses).</summary>
    private static float DeepestRestingSink(SceneWorld w)
    {
        var deepest = 0f;
        // Stays null without a ProjectileHelper, and then no pancake is skipped.
        var thrown = Zorvic.Pancake.Game.ProjectileHelper.Instance?.ThrownPancake;
        for (var i = 0; i < w.StackCount; i++)
        {
            var a = w.Stack.GetChild(i);
            if (thrown is not null && thrown.Contains(a.SceneObject)) continue;
            var up = a.Up;
            var ta = PancakeTemplate.Thickness * a.LossyScale.Y;
            // Goes through every ordered pair, because the distance is taken along the first one's
            // axis and only counts when the second lies on its upper side.
            for (var j = 0; j < w.StackCount; j++)
            {
                var b = w.Stack.GetChild(j);
                if (i == j || (thrown is not null && thrown.Contains(b.SceneObject))) continue;
                // Skips pairs tilted against each other by more than about 18 degrees. The
                // absolute value lets a pancake lying upside down count as flat.
                if (MathF.Abs(Vector3.Dot(up, b.Up)) < 0.95f) continue;
                var d = b.Position - a.Position;
                var along = Vector3.Dot(d, up);
                // Drops a partner on the lower side, and one shifted sideways by more than 0.3,
                // which does not lie squarely on top.
                if (along < 0f || (d - along * up).Length() > 0.3f) continue;
                var tb = PancakeTemplate.Thickness * b.LossyScale.Y;
                // With both 0.2 thick and the centres 0.19 apart, the sink is (0.2 - 0.19) / 0.2 =
                // 0.05. A gap gives a negative value, which the starting 0 keeps out.
                deepest = MathF.Max(deepest, (0.5f * (ta + tb) - along) / MathF.Min(ta, tb));
            }
        }
        return deepest;
    }
}
