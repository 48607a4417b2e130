/*
 * Checks which object gets a pointer event when widgets and world colliders compete for it. A test
 * sets up the camera, boxes and widgets, steps one frame, then clicks in window pixels and
 * compares the shared event log of "name:event" entries. Widgets are asked first, and a collider
 * is reached only when none of them takes the pointer. Objects are logged only if they have a
 * PointerRecorder, so an empty log can mean that an unrecorded widget took the click.
 */
using System.Numerics;
using Zorvic.Engine.Physics;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

/// <summary>The pointer reaches world colliders through the main camera when no widget takes it.
/// The camera looks along +Z with an orthographic half-height of 5: 128 window pixels per unit
/// at the reference window size, the world origin at the window centre.</summary>
public class WorldPointerTests
{
    /// <summary>
    /// The box is 2 units wide, so at 128 pixels per unit it covers 128 pixels to each side of its
    /// centre.
    /// </summary>
    private static SceneObject Box(UiScene ui, string name, Vector3 position, bool listen = true)
    {
        var obj = ui.Engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        if (listen) ui.Listen(obj);
        return obj;
    }

    [Fact]
    public void Collider_under_the_pointer_gets_down_drag_and_up_when_nothing_covers_it()
    {
        var ui = new UiScene();
        ui.LookAlongZ();
        var plate = Box(ui, "Plate", Vector3.Zero);
        ui.Canvas();
        ui.Fixture.Step();

        ui.Press(new Vector2(360, 640));
        // 500 is 140 pixels from the centre, just outside the plate's 128. The object that took
        // the press keeps the drag and the release.
        ui.Press(new Vector2(500, 640)); // dragged off the plate: still its drag
        ui.Release(new Vector2(500, 640));

        Assert.Equal(new[] { "Plate:down", "Plate:drag", "Plate:up" }, ui.Events);
        var rec = plate.GetComponent<PointerRecorder>()!;
        Assert.True(rec.LastIsWorld);
        Assert.Same(plate, rec.LastTarget);

        ui.Events.Clear();
        ui.Click(new Vector2(360 + 300, 640)); // beside the plate
        Assert.Empty(ui.Events);
    }

    [Fact]
    public void Widget_over_a_collider_blocks_it_and_a_plain_text_does_not()
    {
        var ui = new UiScene();
        ui.LookAlongZ();
        Box(ui, "Plate", Vector3.Zero);
        var canvas = ui.Canvas();
        // The text is larger than the panel and covers the plate, but it leaves RaycastTarget at
        // its default, so it does not take the pointer.
        var label = ui.Rect("Score", canvas, new Vector2(400, 400)).SceneObject.AddComponent<UiText>();
        var panel = ui.Target("Panel", canvas, new Vector2(100, 100));
        ui.Fixture.Step();

        ui.Click(new Vector2(360, 640));
        Assert.Equal(new[] { "Panel:down", "Panel:up" }, ui.Events);

        ui.Events.Clear();
        // With the panel hidden, only the text is left above the plate, and the same click now
        // goes through to the world.
        panel.SceneObject.SetActive(false);
        ui.Click(new Vector2(360, 640));
        Assert.Equal(new[] { "Plate:down", "Plate:up" }, ui.Events);
        _ = label;
    }

    [Fact]
    public void Stretched_modal_panel_blocks_world_hits_in_the_letterbox_bars_too()
    {
        // At this size the 720×1280 reference area is drawn 1:1 with a bar of (1440 - 720) / 2 =
        // 360 pixels on each side. The height still gives 1280 / 10 = 128 pixels per unit, so
        // window x 100 is world x -620 / 128, about -4.84.
        var ui = new UiScene(1440, 1280);
        ui.LookAlongZ();
        // Window x 100 is in the left bar, outside the 720-wide reference area.
        Box(ui, "Plate", new Vector3((100f - 720f) / 128f, 0, 0));
        var canvas = ui.Canvas();
        // Zero size together with Stretch means no margin, so the overlay has to cover the bars as
        // well as the reference area.
        var overlay = ui.Image("Overlay", canvas, Vector2.Zero);
        overlay.Rect.Stretch = true;
        ui.Fixture.Step();

        ui.Click(new Vector2(100, 640));
        Assert.Empty(ui.Events);

        // The same click now hits the plate, which proves that the overlay blocked it before and
        // that the point was not simply a miss.
        overlay.SceneObject.SetActive(false);
        ui.Click(new Vector2(100, 640));
        Assert.Equal(new[] { "Plate:down", "Plate:up" }, ui.Events);
    }

    [Fact]
    public void Disabled_hook_gets_nothing_and_a_child_collider_reaches_its_body_object()
    {
        var ui = new UiScene();
        ui.LookAlongZ();
        var muted = Box(ui, "Muted", new Vector3(-3, 0, 0));
        muted.GetComponent<PointerRecorder>()!.Enabled = false;

        var body = ui.Engine.CreateObject("Body");
        body.Transform.Position = new Vector3(3, 0, 0);
        // The collider is on the child and the recorder on the body, so the event has to be
        // delivered to the object that holds the Rigidbody. Kinematic keeps the body where it was
        // placed.
        body.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        ui.Listen(body);
        var part = ui.Engine.CreateObject("Part", body.Transform);
        part.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        ui.Fixture.Step();

        ui.Click(new Vector2(360 - 3 * 128, 640));
        ui.Click(new Vector2(360 + 3 * 128, 640));

        Assert.Equal(new[] { "Body:down", "Body:up" }, ui.Events);
    }
}
