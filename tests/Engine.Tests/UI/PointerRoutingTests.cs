/*
 * Checks which object receives pointer events when widgets overlap, nest, hide or throw. Each test
 * lays out targets on a canvas, moves a simulated pointer with Click, Press and Release, and
 * compares the "object:event" lines gathered in the scene's Events list, whose order matters.
 * UiScene.At turns a canvas point into a window position. Targets carry a PointerRecorder, which
 * also keeps the data of the last event for closer checks.
 */
using System.Numerics;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Later_sibling_takes_the_press_where_siblings_overlap()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Target("Back", canvas, new Vector2(200, 200));
        // Front spans x 30 to 130 and Back -100 to 100, so x 50 hits both while x -80 hits Back
        // alone.
        ui.Target("Front", canvas, new Vector2(100, 100), new Vector2(80, 0));

        ui.Click(UiScene.At(50, 0)); // both
        ui.Click(UiScene.At(-80, 0)); // Back only

        Assert.Equal(new[] { "Front:down", "Front:up", "Back:down", "Back:up" }, ui.Events);
    }

    [Fact]
    public void Child_is_over_its_parent_and_a_hit_without_hooks_goes_to_the_nearest_ancestor_with_them()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var parent = ui.Target("Parent", canvas, new Vector2(300, 300));
        var listening = ui.Target("Listening", parent, new Vector2(50, 50), new Vector2(-100, 0));
        // A plain icon inside the parent: the parent's hooks get its presses.
        ui.Image("Icon", parent, new Vector2(50, 50), new Vector2(100, 0));
        _ = listening;

        ui.Click(UiScene.At(-100, 0));
        ui.Click(UiScene.At(100, 0));

        Assert.Equal(new[] { "Listening:down", "Listening:up", "Parent:down", "Parent:up" }, ui.Events);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_on_top_and_draws_last()
    {
        var ui = new UiScene();
        // The popup is created first, so its place on top can come only from the sort order and
        // not from the order of creation.
        var popup = ui.Canvas("Popup", sortOrder: 10);
        var hud = ui.Canvas("Hud", sortOrder: 0);
        ui.Target("OnPopup", popup, new Vector2(100, 100));
        ui.Target("OnHud", hud, new Vector2(300, 300));

        ui.Click(UiScene.At(0, 0));
        Assert.Equal(new[] { "OnPopup:down", "OnPopup:up" }, ui.Events);

        // Sort order changed at run time: the HUD now wins.
        ui.Events.Clear();
        hud.SortOrder = 20;
        ui.Click(UiScene.At(0, 0));
        Assert.Equal(new[] { "OnHud:down", "OnHud:up" }, ui.Events);

        ui.Engine.Ui.RebuildDrawLists();
        // Canvases are listed from bottom to top: the popup (10) is now drawn first and the HUD
        // (20) last, the same order that decides who gets the press.
        Assert.Same(popup, ui.Engine.Ui.CanvasAt(0));
        Assert.Same(hud, ui.Engine.Ui.CanvasAt(1));
    }

    [Fact]
    public void Hidden_disabled_and_non_target_graphics_let_the_pointer_through()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        // Spans x -200 to 200, so it lies beneath all three click points and receives whatever the
        // graphics above let through.
        ui.Target("Under", canvas, new Vector2(400, 400));
        var hidden = ui.Target("Hidden", canvas, new Vector2(100, 100), new Vector2(-100, 0));
        var disabled = ui.Target("Disabled", canvas, new Vector2(100, 100), new Vector2(0, 0));
        var text = ui.Rect("Label", canvas, new Vector2(100, 100), new Vector2(100, 0)).SceneObject.AddComponent<UiText>();
        // With a recorder attached, the label would show up in the events if it took the press.
        ui.Listen(text.SceneObject);
        // Two different switches: the whole object is made inactive here, while on the next line
        // only the graphic component is disabled.
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;

        ui.Click(UiScene.At(-100, 0));
        ui.Click(UiScene.At(0, 0));
        ui.Click(UiScene.At(100, 0)); // texts take no presses unless asked

        Assert.Equal(Enumerable.Repeat(new[] { "Under:down", "Under:up" }, 3).SelectMany(x => x), ui.Events);

        text.RaycastTarget = true;
        ui.Events.Clear();
        ui.Click(UiScene.At(100, 0));
        Assert.Equal(new[] { "Label:down", "Label:up" }, ui.Events);
    }

    [Fact]
    public void Pressed_object_gets_drag_every_held_frame_and_one_up_even_off_it()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var knob = ui.Target("Knob", canvas, new Vector2(100, 100));
        var rec = knob.GetComponent<PointerRecorder>()!;

        ui.Press(UiScene.At(0, 0));
        ui.Press(UiScene.At(0, 0)); // held without moving still drags
        ui.Press(UiScene.At(300, 300));
        // The delta is in window pixels, where y goes down: 300 right and 300 up on the canvas
        // gives (300, -300).
        Assert.Equal(new Vector2(300, -300), rec.LastDelta);
        Assert.Equal(UiScene.At(0, 0), rec.LastPressPosition);
        // The target stays the object that was pressed, wherever the pointer goes.
        Assert.Same(knob.SceneObject, rec.LastTarget);
        Assert.Null(rec.LastOver); // off every widget now
        ui.Release(UiScene.At(300, 300));
        // Two more frames after the release would show a second up if one were sent.
        ui.Fixture.Step(2);

        Assert.Equal(new[] { "Knob:down", "Knob:drag", "Knob:drag", "Knob:up" }, ui.Events);
        Assert.Equal(UiScene.At(300, 300), rec.LastPosition);
        Assert.False(rec.LastIsWorld);
        Assert.Null(ui.Engine.Ui.PressedObject);
    }

    [Fact]
    public void Press_and_release_within_one_frame_is_down_then_up()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Target("Tap", canvas, new Vector2(100, 100));

        // Both changes arrive before the frame runs. Looking only at the final state, a released
        // pointer, would lose the tap altogether.
        ui.Engine.Input.SetPointer(UiScene.At(0, 0), true);
        ui.Engine.Input.SetPointer(UiScene.At(0, 0), false);
        ui.Fixture.Step();

        Assert.Equal(new[] { "Tap:down", "Tap:up" }, ui.Events);
    }

    [Fact]
    public void Object_hidden_while_held_gets_no_more_events()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var knob = ui.Target("Knob", canvas, new Vector2(100, 100));

        ui.Press(UiScene.At(0, 0));
        // Hiding ends the press for this object: neither the drag nor the closing up is delivered,
        // so a handler cannot count on an up after each down.
        knob.SceneObject.SetActive(false);
        ui.Press(UiScene.At(10, 0));
        ui.Release(UiScene.At(10, 0));

        Assert.Equal(new[] { "Knob:down" }, ui.Events);
    }

    [Fact]
    public void Throwing_handler_is_logged_and_the_others_still_run()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var image = ui.Target("Knob", canvas, new Vector2(100, 100));
        image.SceneObject.AddComponent<Thrower>();
        // The target already has a recorder, and this adds a second one after the thrower. That is
        // why each event appears twice, and the second down shows that the exception did not stop
        // the handlers behind it.
        ui.Listen(image.SceneObject);

        ui.Click(UiScene.At(0, 0));

        Assert.Equal(new[] { "Knob:down", "Knob:down", "Knob:up", "Knob:up" }, ui.Events);
        // The log line names both the hook and the component type that threw.
        Assert.Contains(ui.Fixture.Log.Lines, l => l.Contains("Pointer Down of Thrower", StringComparison.Ordinal));
    }

    /// <summary>
    /// Handles only the press, so the up events in the test come from the two recorders alone.
    /// </summary>
    private sealed class Thrower : Component, IPointerDown
    {
        public void OnPointerDown(PointerEvent pointer) => throw new InvalidOperationException("boom");
    }
}
