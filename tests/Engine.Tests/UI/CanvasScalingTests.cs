using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    // width, height, scale, left, top of the 720×1280 area in the window
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1440, 1280, 1f, 360f, 0f)] // wide: bars left and right
    [InlineData(720, 1600, 1f, 0f, 160f)] // tall: bars top and bottom
    [InlineData(1000, 1000, 0.78125f, 218.75f, 0f)]
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)]
    public void Reference_area_is_scaled_uniformly_and_centred(int width, int height, float scale, float left, float top)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas();

        Assert.Equal(scale, canvas.Scale, 4);
        var area = canvas.ScreenRect;
        Assert.Equal(left, area.X, 3);
        Assert.Equal(top, area.Y, 3);
        Assert.Equal(720f * scale, area.Width, 3);
        Assert.Equal(1280f * scale, area.Height, 3);

        // Canvas corners land on the area's corners; y goes up on the canvas, down in the window.
        AssertNear(new Vector2(left, top + 1280f * scale), canvas.CanvasToScreen(new Vector2(-360, -640)));
        AssertNear(new Vector2(left + 720f * scale, top), canvas.CanvasToScreen(new Vector2(360, 640)));
        AssertNear(new Vector2(123, -45), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(123, -45))));

        // A widget keeps its place on the canvas whatever the window: here the top-right corner.
        var corner = ui.Rect("Corner", canvas, new Vector2(100, 50), anchor: new Vector2(1, 1));
        corner.Pivot = new Vector2(1, 1);
        var r = corner.GetScreenRect();
        AssertNear(new Vector2(left + 620f * scale, top), r.Min);
        AssertNear(new Vector2(100f * scale, 50f * scale), r.Size);
    }

    [Fact]
    public void Stretched_child_of_canvas_covers_the_letterbox_bars_too()
    {
        var ui = new UiScene(1440, 1280);
        var canvas = ui.Canvas();
        var backdrop = ui.Rect("Backdrop", canvas, Vector2.Zero);
        backdrop.Stretch = true;

        Assert.Equal(new RectF(0, 0, 1440, 1280), backdrop.GetScreenRect());
        Assert.True(backdrop.ContainsScreenPoint(new Vector2(10, 10)));
        Assert.Equal(new RectF(-720, -640, 1440, 1280), canvas.VisibleRect);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1440, 1280)]
    [InlineData(540, 960)]
    public void World_point_maps_to_the_canvas_point_over_it(int width, int height)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas();
        var cam = ui.LookAlongZ(Projection.Perspective);

        // Straight ahead of the camera is the window centre, which is the canvas origin.
        AssertNear(Vector2.Zero, canvas.WorldToCanvas(new Vector3(0, 0, 5)));

        // Any point: the canvas point shares the window pixel the camera projects it to.
        var world = new Vector3(1.5f, -2f, 4f);
        var s = cam.WorldToScreen(world);
        var p = canvas.WorldToCanvas(world);
        AssertNear(new Vector2(s.X, s.Y), canvas.CanvasToScreen(p));
        Assert.True(p.X > 0 && p.Y < 0);

        // A rect placed there covers that pixel: how the "+N" text follows a pancake.
        var label = ui.Rect("Label", canvas, new Vector2(10, 10));
        label.SetCanvasPosition(p);
        Assert.True(label.ContainsScreenPoint(new Vector2(s.X, s.Y)));
        AssertNear(p, label.GetCanvasRect().Center);

        Assert.False(canvas.TryWorldToCanvas(new Vector3(0, 0, -20), null, out _), "behind the camera");
    }

    [Fact]
    public void World_to_canvas_without_a_camera_is_the_origin()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        Assert.False(canvas.TryWorldToCanvas(Vector3.One, null, out var p));
        Assert.Equal(Vector2.Zero, p);
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
