/*
 * Tests the software painter on small canvases by reading single pixels back and comparing them
 * with values worked out by hand. Shapes are filled with colours or gradients, then checked for
 * coverage, blending and position. Further tests cover the views onto a canvas, bands and
 * translations, which write to the canvas they came from. Pixel centres lie at half coordinates,
 * so pixel 30 has its centre at 30.5; many of the numbers below rest on that.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Tests.Art;

public sealed class PixelCanvasTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Exact areas in square pixels for the shapes in Make; each key needs an arm of the same name
    /// there. "rounded" loses the four corner bits outside the quarter circles: 4800 - 0.858 × 225
    /// ≈ 4607. "ring" is 8 wide and centred on the circle's edge, so it runs from radius 26 to 34.
    /// </summary>
    public static TheoryData<string, float> Areas => new()
    {
        { "circle", MathF.PI * 30 * 30 },
        { "ellipse", MathF.PI * 40 * 20 },
        { "rect", 70 * 40 },
        { "rounded", 80 * 60 - (4 - MathF.PI) * 15 * 15 },
        { "triangle", 0.5f * 80 * 60 },
        { "concave", 80 * 80 - 40 * 40 },
        { "capsule", 60 * 20 + MathF.PI * 10 * 10 },
        { "ring", MathF.PI * (34 * 34 - 26 * 26) },
        { "union", 2 * MathF.PI * 20 * 20 },
        { "subtract", 80 * 80 - MathF.PI * 20 * 20 },
        { "grown", 40 * 40 + 4 * 40 * 5 + MathF.PI * 5 * 5 },
        { "baked", MathF.PI * 30 * 30 },
        { "rotated", 70 * 40 },
    };

    /// <summary>
    /// Every shape fits inside the 100×100 canvas, even the turned rectangle, whose corners lie
    /// about 40 from the centre. A clipped shape would lose coverage and miss its area.
    /// </summary>
    private static Shape Make(string kind) => kind switch
    {
        "circle" => Shape.Circle(50, 50, 30),
        "ellipse" => Shape.Ellipse(50, 50, 40, 20),
        "rect" => Shape.Rect(15, 30, 70, 40),
        "rounded" => Shape.RoundedRect(10, 20, 80, 60, 15),
        "triangle" => Shape.Polygon([new Vector2(10, 80), new Vector2(90, 80), new Vector2(50, 20)]),
        // An L made of a square with its top-right quarter missing: concave, one winding.
        "concave" => Shape.Polygon([new Vector2(10, 10), new Vector2(50, 10), new Vector2(50, 50), new Vector2(90, 50), new Vector2(90, 90), new Vector2(10, 90)]),
        "capsule" => Shape.Capsule(20, 50, 80, 50, 10),
        "ring" => Shape.Circle(50, 50, 30).Ring(8),
        "union" => Shape.Union(Shape.Circle(28, 50, 20), Shape.Circle(72, 50, 20)),
        "subtract" => Shape.Subtract(Shape.Rect(10, 10, 80, 80), Shape.Circle(50, 50, 20)),
        // A 40 px square grown by 5: the square, four 40×5 sides and four quarter circles.
        "grown" => Shape.Rect(30, 30, 40, 40).Grow(5),
        "baked" => Shape.Circle(50, 50, 30).Bake(4),
        "rotated" => Shape.Rect(15, 30, 70, 40).Rotate(30, 50, 50),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Filled_coverage_adds_up_to_the_shape_area(string kind, float area)
    {
        var c = new PixelCanvas(100, 100);
        c.Fill(Make(kind), Red);
        // Alpha stands for the covered part of each pixel, so its sum is the painted area. The
        // rectangle of 2800 may come out between 2758 and 2842.
        float covered = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                covered += c.GetPixel(x, y).A;
        Assert.InRange(covered, area * 0.985f, area * 1.015f);
    }

    [Fact]
    public void Edges_are_anti_aliased_and_inside_and_outside_are_exact()
    {
        var c = new PixelCanvas(100, 100);
        c.Fill(Shape.Circle(50, 50, 30.5f), Red);
        Assert.Equal(1f, c.GetPixel(50, 50).A, 3);
        Assert.Equal(0f, c.GetPixel(5, 5).A, 3);
        // The pixel whose centre is on the edge (x = 80.5 from the centre 50 + 30.5 − 0.5) is half covered.
        Assert.InRange(c.GetPixel(80, 49).A, 0.35f, 0.65f);
        var edge = c.GetPixel(80, 49);
        // Only the alpha falls at the edge; the colour stays full red, so no dark rim appears.
        Assert.Equal(1f, edge.R, 2);
    }

    [Fact]
    public void Translucent_layers_blend_over_each_other()
    {
        var c = new PixelCanvas(4, 4);
        c.Clear(new Color(0f, 0f, 1f));
        // Half red over solid blue leaves half of each, and the result stays opaque.
        c.Fill(Shape.Rect(0, 0, 4, 4), new Color(1f, 0f, 0f, 0.5f));
        var p = c.GetPixel(1, 1);
        Assert.Equal(1f, p.A, 2);
        Assert.Equal(0.5f, p.R, 1);
        Assert.Equal(0.5f, p.B, 1);

        var empty = new PixelCanvas(4, 4);
        empty.Fill(Shape.Rect(0, 0, 4, 4), new Color(0f, 1f, 0f, 0.5f));
        var q = empty.GetPixel(2, 2);
        Assert.Equal(0.5f, q.A, 2);
        Assert.Equal(1f, q.G, 1); // straight alpha comes back out, not darkened
    }

    [Fact]
    public void Gradients_run_between_their_end_points()
    {
        var c = new PixelCanvas(101, 3);
        // The gradient's ends sit on the centres of the first and last pixels, 0.5 and 100.5, so
        // those pixels get the pure end colours and pixel 50 the middle.
        c.Fill(Shape.Rect(0, 0, 101, 3), Paint.Linear(0.5f, 0, 100.5f, 0, new Color(0, 0, 0), new Color(1, 1, 1)));
        Assert.Equal(0f, c.GetPixel(0, 1).R, 2);
        Assert.Equal(0.5f, c.GetPixel(50, 1).R, 1);
        Assert.Equal(1f, c.GetPixel(100, 1).R, 2);

        var r = new PixelCanvas(61, 61);
        // Centred on pixel 30 with radius 30, so the centre of pixel (30, 0) lies right at the
        // outer colour. The last check takes two points both 15 away, one above and one to the
        // left, which must match.
        r.Fill(Shape.Rect(0, 0, 61, 61), Paint.Radial(30.5f, 30.5f, 30, new Color(1, 1, 1), new Color(0, 0, 0)));
        Assert.True(r.GetPixel(30, 30).R > 0.95f);
        Assert.True(r.GetPixel(30, 0).R < 0.05f);
        Assert.Equal(r.GetPixel(30, 15).R, r.GetPixel(15, 30).R, 2);
    }

    [Fact]
    public void A_picture_painted_in_bands_equals_the_picture_painted_whole()
    {
        // The same drawing runs on the whole canvas and on the banded one. It mixes blur, baked
        // text, gradients, a per-pixel shade and grain, where a band that used its own row numbers
        // or missed paint from neighbouring rows would leave visible seams.
        static void Paint(PixelCanvas c)
        {
            var text = TextPainter.Build("Set 42!", 6, 10, 40).Bake(12, 2);
            // Paint is spelled out in full because the local function of the same name hides the
            // type here.
            c.Fill(Shape.Rect(0, 0, 300, 90), Zorvic.Pancake.Art.Paint.Vertical(0, 90, new Color(1, 0.8f, 0.5f), new Color(0.3f, 0.5f, 0.9f)));
            c.SoftShadow(text, 0, 6, 5, new Color(0, 0, 0, 0.4f), grow: 4);
            c.Fill(text, new Color(0.2f, 0.1f, 0f), grow: 4);
            c.Fill(text, Zorvic.Pancake.Art.Paint.Radial(100, 30, 120, new Color(1, 1, 0.6f), new Color(1, 0.4f, 0.1f)));
            c.Shade(0, 0, 300, 90, (x, y) => new Color(1, 1, 1, (x + y) % 7 == 0 ? 0.2f : 0f));
            c.Grain(Shape.Circle(250, 45, 30), 0.2f, 4, 3);
        }

        var whole = new PixelCanvas(300, 90);
        Paint(whole);
        var banded = PixelCanvas.Banded(300, 90, 7, Paint);
        // Compared byte for byte, with no tolerance.
        Assert.Equal(whole.ToRgba(), banded.ToRgba());
    }

    [Fact]
    public void A_band_only_changes_its_own_rows()
    {
        var c = new PixelCanvas(10, 10);
        c.Band(3, 6).Fill(Shape.Rect(0, 0, 10, 10), Red);
        // The end row is exclusive: Band(3, 6) paints rows 3, 4 and 5.
        for (int y = 0; y < 10; y++)
            Assert.Equal(y is >= 3 and < 6 ? 1f : 0f, c.GetPixel(4, y).A, 3);
        // A band within a band must stay inside its parent; row 2 lies above the start at 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Band(3, 6).Band(2, 5));
    }

    [Fact]
    public void Tiling_repeats_the_pattern_from_its_phase()
    {
        var pattern = new PixelCanvas(2, 2);
        pattern.Fill(Shape.Rect(1, 0, 1, 1), Red);           // top right red
        pattern.Fill(Shape.Rect(0, 1, 1, 1), new Color(0, 0, 1)); // bottom left blue
        var c = new PixelCanvas(5, 3);
        // A phase of 1 starts at the pattern's second column, so the top row reads red, clear,
        // red, clear, red.
        c.Tile(pattern, 0, 0, 5, 3, phaseX: 1, phaseY: 0);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                int px = (x + 1) % 2, py = y % 2;
                var expected = pattern.GetPixel(px, py);
                Assert.Equal(expected, c.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void A_translated_view_moves_shapes_and_paints_together()
    {
        var c = new PixelCanvas(40, 20);
        // The view's origin is the canvas point (20, 5), so the 10×10 rectangle covers columns 20
        // to 29 and rows 5 to 14. The pixels at 5 and 31 lie outside it on either side.
        var view = c.Translated(20, 5);
        view.Fill(Shape.Rect(0, 0, 10, 10), Paint.Linear(0, 0, 10, 0, new Color(0, 0, 0), new Color(1, 1, 1)));
        Assert.Equal(0f, c.GetPixel(5, 10).A, 3);
        Assert.Equal(1f, c.GetPixel(21, 6).A, 3);
        Assert.Equal(0f, c.GetPixel(31, 6).A, 3);
        // The gradient moved with the rectangle: dark at its left edge, light at its right.
        Assert.True(c.GetPixel(20, 6).R < 0.1f);
        Assert.True(c.GetPixel(29, 6).R > 0.85f);
    }

    [Fact]
    public void Drawing_one_canvas_on_another_keeps_its_colours()
    {
        var src = new PixelCanvas(4, 4);
        src.Fill(Shape.Rect(0, 0, 2, 4), new Color(0, 1, 0));
        var dst = new PixelCanvas(8, 8);
        // The two green columns land on 3 and 4. Column 5 receives the clear half of the source
        // and column 2 is outside it, so both stay empty.
        dst.Draw(src, 3, 2);
        Assert.Equal(1f, dst.GetPixel(3, 2).G, 2);
        Assert.Equal(0f, dst.GetPixel(5, 2).A, 3);
        Assert.Equal(0f, dst.GetPixel(2, 2).A, 3);
    }
}
