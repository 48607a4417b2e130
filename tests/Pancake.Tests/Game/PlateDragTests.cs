/*
 * Drives the plate with simulated pointer and key input and checks where it and its stack end up.
 * A pointer call sets the input and steps one frame, so the plate reacts within the engine's
 * normal update. Screen positions come from projecting the plate through the main camera, where
 * sideways on screen is world z. Movement depends on canDrag, which the countdown started by the
 * first press switches on, so several tests set hasTouched or canDrag by hand to control when it
 * may move.
 */
using System.Numerics;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Input;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>The plate under the real pointer path: press, drag, release, keys.</summary>
[Collection(GameCollection.Name)]
public sealed class PlateDragTests
{
    /// <summary>
    /// Projects the plate's current position and drops the depth. The result goes stale once the
    /// plate moves, so callers ask again before a later press.
    /// </summary>
    private static Vector2 PlateOnScreen(GameWorld w)
    {
        var s = w.Engine.MainCamera!.WorldToScreen(w.Plate.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void First_press_fades_the_tutorial_and_starts_the_countdown_once_per_scene()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        var at = PlateOnScreen(w);
        w.Pointer(at, true);
        w.Pointer(at, false);
        Assert.True(w.PlateControl.hasTouched);
        Assert.True(w.Gm.firstTime);
        Assert.True(w.PlateControl.canDrag);
        Assert.Equal("TutorialFade", w.Ui.TutorialObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(w.Ui.CountDownImg[0].ActiveSelf);
        w.StepSeconds(0.5f);
        w.Pointer(PlateOnScreen(w), true);
        w.Pointer(PlateOnScreen(w), false);
        // The line is logged when the first press is handled; a second entry would mean the later
        // press started the countdown again.
        Assert.Single(w.Log.Lines, l => l == "True");
        // Together with the half second above, this gives the fade more than a second before the
        // tutorial object must be inactive.
        w.StepSeconds(0.6f);
        Assert.False(w.Ui.TutorialObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_moves_the_plate_sideways_only_keeping_the_grab_point_under_the_pointer()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        var start = w.Plate.Position;
        // Pressing off the plate's centre shows whether the grab offset is kept; a plate that
        // snapped its centre to the pointer would end 12 pixels off.
        var grab = PlateOnScreen(w) + new Vector2(12, 3);
        w.Pointer(grab, true);
        // Must follow the press, because the first press itself allows dragging.
        w.PlateControl.canDrag = false;
        w.Pointer(grab + new Vector2(80, 0), true);
        Assert.Equal(start, w.Plate.Position);

        // Allowed again: it follows from the grab point, with no jump to where the pointer went meanwhile.
        w.PlateControl.canDrag = true;
        w.Pointer(grab + new Vector2(80, 0), true);
        w.Pointer(grab + new Vector2(120, -200), true);
        // A long move catches up within a few frames.
        for (var i = 0; i < 5; i++) w.Step();
        var moved = w.Plate.Position;
        Assert.Equal(start.Y, moved.Y, 4);
        Assert.Equal(start.X, moved.X, 4);
        Assert.True(moved.Z > start.Z);
        // grab.X - 12 is the plate's starting screen x, so it must end exactly 120 pixels to the
        // right of where it began.
        Assert.Equal(grab.X + 120 - 12, PlateOnScreen(w).X, 1);

        // Only vertical movement: the plate stays.
        w.Pointer(grab + new Vector2(120, 150), true);
        // The pointer went from -200 to 150 vertically with x unchanged at 120, so even the exact
        // position must match.
        Assert.Equal(moved, w.Plate.Position);
        w.Pointer(grab + new Vector2(120, 150), false);
    }

    [Fact]
    public void Arrow_keys_move_the_plate_through_the_same_path_only_while_dragging_is_allowed()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        // Past the first press (a key's first press starts the countdown, which allows dragging).
        w.PlateControl.hasTouched = true;
        var start = w.Plate.Position;
        // The key stays down across both waits, so the same hold that did nothing starts moving
        // the plate once canDrag is set.
        w.Engine.Input.SetKey(Key.Right, true);
        w.StepSeconds(0.3f);
        Assert.Equal(start, w.Plate.Position);
        w.PlateControl.canDrag = true;
        w.StepSeconds(0.3f);
        w.Engine.Input.SetKey(Key.Right, false);
        w.Step();
        Assert.True(w.Plate.Position.Z > start.Z + 0.5f);
        Assert.Equal(start.Y, w.Plate.Position.Y, 4);
        var right = w.Plate.Position.Z;
        // A is the leftward key, so z must fall below where the right arrow left it.
        w.Engine.Input.SetKey(Key.A, true);
        w.StepSeconds(0.2f);
        w.Engine.Input.SetKey(Key.A, false);
        Assert.True(w.Plate.Position.Z < right);
    }

    [Fact]
    public void A_key_tap_in_one_long_frame_moves_the_plate_no_further_than_the_cap()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.PlateControl.hasTouched = true;
        w.PlateControl.canDrag = true;
        var start = w.Plate.Position;
        w.Engine.Input.SetKey(Key.Right, true);
        // Steps the engine directly with a half-second frame, where speed times frame time could
        // otherwise give a very long move.
        w.Engine.Step(0.5f);
        w.Engine.Input.SetKey(Key.Right, false);
        // Any movement still owed after the release would show up during this second, so the cap
        // is checked against the total distance.
        w.StepSeconds(1f);
        var moved = Vector3.Distance(start, w.Plate.Position);
        // The lower bound proves that a tap lasting a single frame is not lost.
        Assert.InRange(moved, 0.1f, PlayerController.MaxMovePerFrame + 1e-3f);
    }

    [Fact]
    public void The_stack_rides_along_when_the_plate_is_dragged()
    {
        using var w = new GameWorld();
        var grab = GrabPlateUnderThree(w);
        // Thirty frames of 4 pixels to the left make 120 in all, a pace the stack should be able
        // to follow.
        for (var i = 1; i <= 30; i++) w.Pointer(grab + new Vector2(-4 * i, 0), true);
        w.Pointer(grab + new Vector2(-120, 0), false);
        w.StepSeconds(1f);
        Assert.Equal(3, w.Stack.ChildCount);
        for (var i = 0; i < 3; i++)
            Assert.InRange(w.Stack.GetChild(i).Position.Z, w.Plate.Position.Z - 0.3f, w.Plate.Position.Z + 0.3f);
        // A pancake that slid off would count as a miss, so zero errors confirms that none fell.
        Assert.Equal(0, w.Gm.ErrorsCount);
    }

    [Fact]
    public void A_flick_reaches_the_pointer_in_moves_the_physics_can_sweep_and_the_stack_stays_on_top()
    {
        using var w = new GameWorld();
        var grab = GrabPlateUnderThree(w);
        // Three units aside in one frame, and back: far past what one physics step sweeps.
        var start = w.Plate.Position;
        var cam = w.Engine.MainCamera!;
        // Converts three world units along z into pixels at the plate's depth, so the pointer
        // offsets below correspond to exact world targets.
        var aside = cam.WorldToScreen(start + new Vector3(0, 0, 3f)).X - cam.WorldToScreen(start).X;
        foreach (var target in new[] { 3f, 0f })
        {
            // Sets the pointer without stepping, so the loop can measure every frame's move,
            // including the first. At one unit per frame at most, three units need at least three
            // of the eight frames.
            w.Engine.Input.SetPointer(grab + new Vector2(aside * target / 3f, 0), true);
            for (var i = 0; i < 8; i++)
            {
                var before = w.Plate.Position;
                w.Step();
                // A physics step sweeps a move of up to one unit; a longer one would teleport the plate.
                Assert.True(Vector3.Distance(before, w.Plate.Position) <= 1f);
            }
            Assert.Equal(start.Z + target, w.Plate.Position.Z, 2);
        }
        w.Pointer(grab, false);
        w.StepSeconds(1f);
        Assert.Equal(3, w.Stack.ChildCount);
        var plateTop = w.Plate.SceneObject.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        for (var i = 0; i < 3; i++)
        {
            var p = w.Stack.GetChild(i);
            Assert.InRange(p.Position.Z, w.Plate.Position.Z - 0.3f, w.Plate.Position.Z + 0.3f);
            // Thickness is multiplied by the pancake's world scale so that the limit also fits a
            // shrunken one.
            Assert.True(p.Position.Y > plateTop + 0.4f * PancakeTemplate.Thickness * p.LossyScale.Y, $"pancake {i} sank into the plate");
        }
    }

    /// <summary>Three pancakes caught on the plate, then the plate pressed where it shows: the start
    /// of every drag that carries a stack. Returns the press point.</summary>
    private static Vector2 GrabPlateUnderThree(GameWorld w)
    {
        w.FinishIntro();
        // Makes throws aim at where the plate is at release, so all three can be caught without
        // moving it.
        w.Gm.singleThrow = true;
        var hand = w.Chef.Chef.Transform.GetChild(2);
        for (var n = 0; n < 3; n++)
        {
            w.Launcher.Throw(hand);
            // Leaves time for each pancake to land and be counted before the next throw; the count
            // is checked straight after the last wait.
            w.StepSeconds(2.5f);
        }
        Assert.Equal(3, w.Stack.ChildCount);
        var grab = PlateOnScreen(w);
        // The pointer is left held down, so the caller continues the drag from the returned point
        // and must release it.
        w.Pointer(grab, true);
        w.PlateControl.canDrag = true;
        return grab;
    }
}
