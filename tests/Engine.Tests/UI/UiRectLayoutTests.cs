/*
 * Checks how UiRect turns anchor, pivot, position, stretch and scale into canvas and window
 * rectangles, and which graphics a canvas lists for drawing, in what order. The tests build a
 * small tree in a fresh UiScene and read the result without stepping a frame. Canvas coordinates
 * have their origin at the canvas centre with y up, while window pixels start at the top-left with
 * y down, so a rect's top edge gives its window y.
 */
using System.Numerics;
using Zorvic.Engine.UI;
using static Zorvic.Engine.Tests.UI.CanvasScalingTests;

namespace Zorvic.Engine.Tests.UI;

public class UiRectLayoutTests
{
    [Fact]
    public void Anchor_pivot_and_position_place_the_rect_in_its_parent()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = ui.Rect("Panel", canvas, new Vector2(400, 200), new Vector2(0, 100));
        // Bottom-left corner of the panel, 10 px in, pivot at the child's own bottom-left.
        var child = ui.Rect("Child", panel, new Vector2(50, 20), new Vector2(10, 10), anchor: Vector2.Zero);
        child.Pivot = Vector2.Zero;

        // The panel is centred on (0, 100), so its bottom-left corner is (-200, 0) and the child
        // starts 10 further in each way. In the window, x = 360 - 190 = 170 and y = 640 - 30 =
        // 610, taken from the child's top edge at canvas y 30.
        Assert.Equal(new RectF(-200, 0, 400, 200), panel.GetCanvasRect());
        Assert.Equal(new RectF(-190, 10, 50, 20), child.GetCanvasRect());
        // Window pixels: top-left corner, y down.
        Assert.Equal(new RectF(170, 610, 50, 20), child.GetScreenRect());
    }

    [Fact]
    public void Scale_pops_the_rect_about_its_pivot_and_carries_to_children()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = ui.Rect("Panel", canvas, new Vector2(200, 100), new Vector2(100, 0));
        var child = ui.Rect("Child", panel, new Vector2(20, 20), new Vector2(50, 0));
        var label = child.SceneObject.AddComponent<UiText>(t => t.FontSize = 30);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // The pivot at (100, 0) stays put while 200×100 grows to 400×200, so the left edge is 100
        // - 200 = -100.
        Assert.Equal(new RectF(-100, -100, 400, 200), panel.GetCanvasRect());
        // The child's offset and size double with its parent.
        Assert.Equal(new RectF(180, -20, 40, 40), child.GetCanvasRect());
        Assert.Equal(60f, label.GetScreenFontSize(), 3);
    }

    [Fact]
    public void Objects_without_a_rect_are_skipped_and_stretch_fills_the_parent()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = ui.Rect("Panel", canvas, new Vector2(300, 300), new Vector2(-100, 0));
        var group = ui.Engine.CreateObject("Group", panel.Transform);
        var fill = group.AddComponent<UiRect>(r =>
        {
            r.Stretch = true;
            r.Size = new Vector2(-20, -20); // 10 px margin on each side
        });
        // "Plain" has no UiRect, so the leaf must resolve its anchor against the nearest rect
        // above it, which is the fill.
        var inner = ui.Engine.CreateObject("Plain", fill.Transform);
        var leaf = ui.Rect("Leaf", inner.AddComponent<Marker>(), new Vector2(10, 10), anchor: new Vector2(1, 1));

        Assert.Equal(new RectF(-240, -140, 280, 280), fill.GetCanvasRect());
        // The fill's top-right corner is (-240 + 280, -140 + 280) = (40, 140), and the leaf is
        // centred on it.
        Assert.Equal(new RectF(35, 135, 10, 10), leaf.GetCanvasRect());
    }

    [Fact]
    public void Set_canvas_position_lands_the_pivot_there_under_a_scaled_parent()
    {
        var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var panel = ui.Rect("Panel", canvas, new Vector2(200, 200), new Vector2(50, 50));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var follower = ui.Rect("Follower", panel, new Vector2(10, 10));

        follower.SetCanvasPosition(new Vector2(-300, 400));

        // The default pivot is the rect's centre, so the pivot position and the rect's centre must
        // agree even though the parent halves offsets.
        AssertNear(new Vector2(-300, 400), follower.GetCanvasPosition());
        AssertNear(new Vector2(-300, 400), follower.GetCanvasRect().Center);
    }

    [Fact]
    public void Draw_list_is_hierarchy_order_without_hidden_graphics_or_nested_canvases()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = ui.Image("Panel", canvas, new Vector2(300, 300));
        ui.Rect("Title", panel, new Vector2(100, 40)).SceneObject.AddComponent<UiText>();
        var hidden = ui.Image("Hidden", panel, new Vector2(10, 10));
        ui.Image("Icon", panel, new Vector2(10, 10));
        ui.Image("Footer", canvas, new Vector2(10, 10));
        // A nested canvas takes its own graphics out of the outer list, and its sort order of -1
        // puts it before the outer canvas, which has 0.
        var inner = ui.Engine.CreateObject("Inner", panel.Transform).AddComponent<Canvas>(c => c.SortOrder = -1);
        ui.Image("OnInner", inner, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);

        // No frame is stepped here, so the lists are rebuilt by hand, after the last change to the
        // tree.
        ui.Engine.Ui.RebuildDrawLists();

        Assert.Equal(new[] { "Panel", "Title", "Icon", "Footer" }, Names(canvas));
        Assert.Same(inner, ui.Engine.Ui.CanvasAt(0));
        Assert.Equal(new[] { "OnInner" }, Names(inner));
    }

    private static string[] Names(Canvas canvas)
    {
        var names = new string[canvas.GraphicCount];
        for (var i = 0; i < names.Length; i++) names[i] = canvas.GraphicAt(i).SceneObject.Name;
        return names;
    }

    private sealed class Marker : Component
    {
    }
}
