/*
 * Builds the scene from filled shapes, where each fill covers what lies under it, so the order of
 * calls is the depth order. Backdrop only packs the size and PaintBackdrop into a BandedArt; the
 * painting happens when that is rendered, with PaintBackdrop run once per band and calling Window,
 * Shelf and HangingPan before it adds the counter. The bands share WallBlock, which Lazy lets one
 * thread paint while the others wait. Outlines come from filling a shape grown by a few pixels in
 * a dark colour, then the shape itself on top. Dust and TutorialHand stand apart and return a new
 * canvas on each call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvic.Engine.Rendering;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>The kitchen backdrop (portrait), the dust puff and the tutorial pointer.</summary>
internal static class KitchenPainter
{
    public const int BackdropWidth = 720;
    public const int BackdropHeight = 1280;
    /// <summary>
    /// The row where wall meets counter. The cabinets begin 52 rows lower, at 992, and stretch to
    /// the bottom edge, so moving this resizes the doors, while the window, shelf and pan have
    /// positions of their own and stay put.
    /// </summary>
    private const int CounterTop = 940;
    private const int WindowX = 200, WindowY = 150, WindowWidth = 320, WindowHeight = 300;
    /// <summary>
    /// How far the valance reaches above and beside the glass, and how far its scallops hang below
    /// the top of the glass. Valance works out to x 166, y 116, 388 wide and 47 high. Window has
    /// literals that follow these numbers (the 36, 72 and 66 of the check pattern, the 34 and 68 of
    /// the top highlight), so change them together.
    /// </summary>
    private const int ValanceDrop = 34, ValanceScallop = 13;

    /// <summary>The window's gingham valance in backdrop pixels (y down), scallops included: screen
    /// texts keep off it.</summary>
    public static Zorvic.Engine.UI.RectF Valance => new(WindowX - ValanceDrop, WindowY - ValanceDrop, WindowWidth + 2 * ValanceDrop, ValanceDrop + ValanceScallop);
    private const int Tile = 60;
    private const int Grout = 4;

    private static readonly Color TileA = Hex(0xFFF3E2);
    private static readonly Color TileB = Hex(0xFCE6CF);
    private static readonly Color GroutColour = Hex(0xE6C9AA);

    // Painted once and shared by every band of the backdrop.
    private static readonly Lazy<PixelCanvas> WallBlock = new(PaintWallBlock);

    /// <summary>Two by two tiles of the checkerboard with their grout, lit along the top edges.</summary>
    private static PixelCanvas PaintWallBlock()
    {
        // Two tiles a side is the smallest block that holds the whole checkerboard, so 120 × 120
        // copies join without a break in the pattern.
        var c = new PixelCanvas(2 * Tile, 2 * Tile);
        c.Fill(Shape.Rect(0, 0, 2 * Tile, 2 * Tile), GroutColour);
        // The last argument picks one of the two alternating sets of tiles; the call below that
        // leaves it out gives both sets at once.
        var a = Shape.Tiles(0, 0, 2 * Tile, 2 * Tile, Tile, Grout, 3f, 0);
        var b = Shape.Tiles(0, 0, 2 * Tile, 2 * Tile, Tile, Grout, 3f, 1);
        c.Fill(a, TileA);
        c.Fill(b, TileB);
        var all = Shape.Tiles(0, 0, 2 * Tile, 2 * Tile, Tile, Grout, 3f);
        // Cutting away a copy moved 4 down leaves a 4 pixel strip along each tile's top; the next
        // line leaves a 3 pixel strip along the bottom in the same way. Neither shift may exceed
        // Grout, or the moved copy of the neighbouring tile would reach in and eat the strip.
        c.Fill(Shape.Subtract(all, all.Offset(0, 4)), Light(0.35f));
        c.Fill(Shape.Subtract(all, all.Offset(0, -3)), Black(0.035f));
        return c;
    }

    /// <summary>The full-screen backdrop, painted in bands on several threads.</summary>
    public static BandedArt Backdrop() => new(BackdropWidth, BackdropHeight, PaintBackdrop);

    /// <summary>
    /// Runs on several threads at once, for 720 × 1280 / 24000 = 38 bands. Each run describes the
    /// whole scene in full backdrop coordinates, so nothing here may depend on which band is
    /// painted or change shared state, or seams would show between bands.
    /// </summary>
    private static void PaintBackdrop(PixelCanvas c)
    {
        const int w = BackdropWidth, h = BackdropHeight;
        // Wall: copies of one 2 × 2 block of tiles, a little darker towards the top.
        c.Tile(WallBlock.Value, 0, 0, w, CounterTop, Tile / 2, 18);
        c.Fill(Shape.Rect(0, 0, w, CounterTop), Paint.Vertical(0, CounterTop, Black(0.035f), Black(0f)));

        // Window takes the top left corner of its glass, Shelf the left end of its board's top
        // edge, and HangingPan the centre of the pan.
        Window(c, WindowX, WindowY, WindowWidth, WindowHeight);
        Shelf(c, 40, 600);
        HangingPan(c, 600, 560);

        // Counter: a butcher-block top over mint cabinets.
        c.Fill(Shape.Rect(0, CounterTop - 6, w, 22), Black(0.18f), feather: 14f);
        c.Fill(Shape.Rect(0, CounterTop, w, 52), Paint.Vertical(CounterTop, CounterTop + 52, (0f, Hex(0xF2C084)), (0.35f, Hex(0xE3A564)), (1f, Hex(0xB9743A))));
        c.Shade(0, CounterTop, w, 52, WoodGrain);
        c.Fill(Shape.Rect(0, CounterTop, w, 5), Light(0.45f));
        c.Fill(Shape.Rect(0, CounterTop + 48, w, 4), Hex(0x7A4620));
        int cabTop = CounterTop + 52;
        c.Fill(Shape.Rect(0, cabTop, w, h - cabTop), Paint.Vertical(cabTop, h, Hex(0x8FD6C8), Hex(0x62B3A4)));
        c.Fill(Shape.Rect(0, cabTop, w, 18), Black(0.16f), feather: 18f);
        // Five gaps surround four doors: (720 - 80) / 4 = 160, so doors start at 16, 192, 368 and
        // 544 and the last ends at 704. The 16 in the line for x is the first gap and has to
        // follow this constant.
        const int gap = 16, doorW = (w - 5 * gap) / 4;
        for (int i = 0; i < 4; i++)
        {
            float x = 16 + i * (doorW + gap);
            // The height puts the door's bottom at h - 44, the row where its gradient ends, and
            // leaves room for the dark strip painted along the floor after the loop.
            var door = Shape.RoundedRect(x, cabTop + 26, doorW, h - cabTop - 70, 14);
            c.Fill(door, Hex(0x3F8E80), grow: 2f);
            c.Fill(door, Paint.Vertical(cabTop + 26, h - 44, Hex(0xA3E2D6), Hex(0x72C2B3)));
            var inset = Shape.RoundedRect(x + 18, cabTop + 46, doorW - 36, h - cabTop - 110, 10);
            c.Stroke(inset, 3f, Hex(0x56A898));
            c.Stroke(inset.Offset(1.5f, 1.5f), 1.5f, Light(0.35f));
            // Even doors carry the knob on the right and odd ones on the left, so the doors read
            // as pairs opening from the middle: the first two knobs sit at 156 and 212.
            float kx = i % 2 == 0 ? x + doorW - 20 : x + 20;
            c.FillCircle(kx, cabTop + 80, 8.5f, Hex(0x8A5A12));
            c.FillCircle(kx, cabTop + 80, 6.5f, Paint.Radial(kx - 2, cabTop + 78, 8, Hex(0xFFF0A8), Hex(0xE0A526)));
        }
        c.Fill(Shape.Rect(0, h - 34, w, 34), Hex(0x3F7F74));

        // Soft vignette keeps the eye on the middle.
        // The vignette only reaches the corners; the span skipping passes over the clear middle.
        float vr = h * 0.72f;
        // The circle cut out is the part where the gradient is still clear, so its 0.7 and the 0.7
        // stop below must change together. The centre lies above the middle, which makes the lower
        // corners darker: about 0.12 alpha there against 0.03 in the upper ones.
        var corners = Shape.Subtract(Shape.Rect(0, 0, w, h), Shape.Circle(w / 2f, h * 0.45f, vr * 0.7f));
        c.Fill(corners, Paint.Radial(w / 2f, h * 0.45f, vr, (0f, Black(0f)), (0.7f, Black(0f)), (1f, Black(0.22f))));
    }

    /// <summary>
    /// Dividing x by far more than y stretches the noise into long level streaks. The weights 0.6
    /// and 0.4 add up to 1, so n keeps the noise's own range and 0.14 scales the tint. The result
    /// depends on the pixel's position alone, which lets the grain run on across bands. The
    /// attribute has the JIT optimise this per-pixel method fully from its first call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color WoodGrain(int x, int y)
    {
        float n = PixelCanvas.ValueNoise(x / 90f, y / 3.5f, 3) * 0.6f + PixelCanvas.ValueNoise(x / 25f, y / 2f, 4) * 0.4f;
        return new Color(0.45f, 0.22f, 0.08f, 0.14f * n);
    }

    /// <summary>
    /// The rectangle is the glass; the frame adds 20 pixels on each side, and the valance and sill
    /// reach further still. The view is painted first, then the bars, then the valance and sill
    /// over them.
    /// </summary>
    private static void Window(PixelCanvas c, float x, float y, float w, float h)
    {
        var frame = Shape.RoundedRect(x - 20, y - 20, w + 40, h + 40, 18);
        c.SoftShadow(frame, 0, 8, 10, Black(0.22f));
        c.Fill(frame, Hex(0x7A4A22), grow: 2f);
        c.Fill(frame, Paint.Vertical(y - 20, y + h + 20, Hex(0xFFFFFF), Hex(0xE8E0D6)));
        var glass = Shape.RoundedRect(x, y, w, h, 8);
        c.Fill(glass, Paint.Vertical(y, y + h, (0f, Hex(0x7CC8F7)), (0.75f, Hex(0xC9ECFF)), (1f, Hex(0xE6F7FF))));
        // Sun, clouds and far hills.
        c.Fill(Shape.Intersect(glass, Shape.Circle(x + w * 0.76f, y + 70, 60)), Hex(0xFFF4B0, 0.5f), feather: 40f);
        c.Fill(Shape.Intersect(glass, Shape.Circle(x + w * 0.76f, y + 70, 28)), Hex(0xFFE45C));
        Cloud(c, glass, x + 70, y + 95, 1f);
        Cloud(c, glass, x + w - 60, y + 165, 0.75f);
        // The ellipses are centred below the glass, so just their top 60 pixels rise into view.
        // Without the intersection with the glass they would spill over the frame and wall.
        var hills = Shape.Union(Shape.Ellipse(x + 60, y + h + 30, 160, 90), Shape.Ellipse(x + w - 40, y + h + 40, 190, 100));
        c.Fill(Shape.Intersect(glass, hills), Paint.Vertical(y + h - 70, y + h, Hex(0x8EDB72), Hex(0x5DB64A)));
        c.Fill(Shape.Intersect(glass, Shape.Ellipse(x + w * 0.45f, y + h + 60, 200, 90)), Paint.Vertical(y + h - 40, y + h, Hex(0xB4EA8E), Hex(0x7ACB5C)));
        // Mullions and a glint on the glass.
        c.Fill(Shape.Rect(x + w / 2 - 7, y, 14, h), Hex(0xF6F1EA));
        c.Fill(Shape.Rect(x, y + h * 0.45f - 7, w, 14), Hex(0xF6F1EA));
        c.Fill(Shape.Rect(x + w / 2 + 5, y, 2, h), Black(0.08f));
        c.Fill(Shape.Rect(x, y + h * 0.45f + 5, w, 2), Black(0.08f));
        c.Fill(Shape.Intersect(glass, Shape.Polygon([new Vector2(x + 20, y + h), new Vector2(x + 70, y), new Vector2(x + 100, y), new Vector2(x + 50, y + h)])), Light(0.18f));
        c.Stroke(glass, 3f, Hex(0xCFC5B8));

        // Gingham valance along the top.
        var valance = Shape.Union(Shape.Rect(x - ValanceDrop, y - ValanceDrop, w + 2 * ValanceDrop, ValanceDrop), Scallops(x - ValanceDrop, y, w + 2 * ValanceDrop, 9, ValanceScallop));
        c.SoftShadow(valance, 0, 5, 5, Black(0.2f));
        c.Fill(valance, Hex(0x9E1E2A), grow: 2f);
        c.Fill(valance, Hex(0xFFFFFF));
        // The rectangle only bounds the work, running 2 pixels past the valance at the top and
        // sides and down to y + 30; the test inside gives the real outline.
        c.Shade((int)(x - 36), (int)(y - 36), (int)(w + 72), 66, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            // Distance is negative inside the shape and is taken at the pixel's centre. Skipping
            // the last half pixel keeps the checks off the soft edge.
            if (valance.Distance(px + 0.5f, py + 0.5f) > -0.5f) return Color.Clear;
            bool a = ((px / 10) & 1) == 0, b = ((py / 10) & 1) == 0;
            // Crossing stripes 10 pixels wide add up to three strengths. At (205, 125) both 20 and
            // 12 are even, giving 0.9; at (215, 125) one is, giving 0.45; at (215, 135) neither
            // is, and the white cloth shows.
            float alpha = (a ? 0.45f : 0f) + (b ? 0.45f : 0f);
            return new Color(0.9f, 0.2f, 0.25f, alpha);
        });
        c.Fill(Shape.Rect(x - 34, y - 34, w + 68, 8), Light(0.3f));

        // Sill with a potted herb.
        var sill = Shape.RoundedRect(x - 40, y + h + 16, w + 80, 22, 8);
        c.SoftShadow(sill, 0, 6, 6, Black(0.25f));
        c.Fill(sill, Hex(0x7A4A22), grow: 2f);
        c.Fill(sill, Paint.Vertical(y + h + 16, y + h + 38, Hex(0xFFFFFF), Hex(0xDCD2C6)));
        // The middle of the pot's foot, on the sill's top edge. The leaves are painted before the
        // pot so that its rim hides their lower ends.
        float px0 = x + w - 70, py0 = y + h + 16;
        var leaves = Shape.Union(Shape.Circle(px0, py0 - 52, 16), Shape.Circle(px0 - 16, py0 - 40, 14), Shape.Circle(px0 + 17, py0 - 40, 14), Shape.Circle(px0, py0 - 30, 14));
        c.Fill(leaves, Hex(0x2F6B22), grow: 2f);
        c.Fill(leaves, Paint.Vertical(py0 - 68, py0 - 18, Hex(0x8BDA5E), Hex(0x4C9E35)));
        var pot = Shape.Polygon([new Vector2(px0 - 22, py0 - 30), new Vector2(px0 + 22, py0 - 30), new Vector2(px0 + 16, py0), new Vector2(px0 - 16, py0)]).Grow(2);
        c.Fill(pot, Hex(0x7A3412), grow: 2f);
        c.Fill(pot, Paint.Vertical(py0 - 32, py0, Hex(0xF08B5A), Hex(0xC55A2C)));
        c.Fill(Shape.RoundedRect(px0 - 25, py0 - 34, 50, 10, 4), Hex(0xF6A274));
    }

    /// <summary>
    /// Each ellipse is one step wide, so neighbours just touch: 388 / 9 is about 43 pixels. They
    /// are centred on y, so the lower half hangs down by r and the upper half merges into the band
    /// above. The count must be above zero.
    /// </summary>
    private static Shape Scallops(float x, float y, float w, int count, float r)
    {
        var parts = new Shape[count];
        float step = w / count;
        for (int i = 0; i < count; i++)
            parts[i] = Shape.Ellipse(x + step * (i + 0.5f), y, step * 0.5f, r);
        return Shape.Union(parts);
    }

    /// <summary>
    /// Every offset and radius is multiplied by s, so the cloud scales about (x, y). It spans y -
    /// 40s to y + 16s, which the gradient matches.
    /// </summary>
    private static void Cloud(PixelCanvas c, Shape clip, float x, float y, float s)
    {
        var cloud = Shape.Union(
            Shape.Ellipse(x, y, 44 * s, 16 * s), Shape.Circle(x - 16 * s, y - 12 * s, 18 * s),
            Shape.Circle(x + 10 * s, y - 18 * s, 22 * s), Shape.Circle(x + 30 * s, y - 6 * s, 14 * s));
        c.Fill(Shape.Intersect(clip, cloud), Paint.Vertical(y - 40 * s, y + 16 * s, Hex(0xFFFFFF), Hex(0xE2F1FB)));
    }

    private static void Shelf(PixelCanvas c, float x, float y)
    {
        const float w = 150;
        // Two jars and a little rolling pin on a wall shelf.
        var jar1 = Shape.RoundedRect(x + 12, y - 72, 48, 72, 12);
        var jar2 = Shape.RoundedRect(x + 74, y - 56, 40, 56, 10);
        // One shadow for both jars, so it does not darken twice where two blurs would meet.
        c.SoftShadow(Shape.Union(jar1, jar2), 3, 4, 4, Black(0.15f));
        c.Fill(jar1, Hex(0x4F6B7A), grow: 2f);
        c.Fill(jar1, Paint.Linear(x + 12, 0, x + 60, 0, Hex(0xDDF2FA), Hex(0xA9CCDB)));
        c.Fill(Shape.RoundedRect(x + 18, y - 44, 36, 40, 8), Paint.Vertical(y - 44, y, Hex(0xF9E7B7), Hex(0xE8C77A)));
        c.Fill(Shape.RoundedRect(x + 8, y - 84, 56, 16, 6), Hex(0x8C3B22), grow: 2f);
        c.Fill(Shape.RoundedRect(x + 8, y - 84, 56, 16, 6), Paint.Vertical(y - 84, y - 68, Hex(0xE5664A), Hex(0xB63E26)));
        c.Fill(jar2, Hex(0x4F6B7A), grow: 2f);
        c.Fill(jar2, Paint.Linear(x + 74, 0, x + 114, 0, Hex(0xDDF2FA), Hex(0xA9CCDB)));
        c.Fill(Shape.RoundedRect(x + 79, y - 34, 30, 30, 7), Paint.Vertical(y - 34, y, Hex(0xF2A0B0), Hex(0xD9677E)));
        c.Fill(Shape.RoundedRect(x + 70, y - 66, 48, 14, 5), Hex(0x8C3B22), grow: 2f);
        c.Fill(Shape.RoundedRect(x + 70, y - 66, 48, 14, 5), Paint.Vertical(y - 66, y - 52, Hex(0xFFD166), Hex(0xE0A526)));
        c.Line(x + 20, y - 60, x + 20, y - 30, 4, Light(0.6f));
        var board = Shape.RoundedRect(x, y, w, 14, 5);
        c.SoftShadow(board, 0, 6, 5, Black(0.22f));
        c.Fill(board, Hex(0x6E3F1C), grow: 2f);
        c.Fill(board, Paint.Vertical(y, y + 14, Hex(0xE3A564), Hex(0xB9743A)));
        c.Fill(Shape.Polygon([new Vector2(x + 20, y + 14), new Vector2(x + 36, y + 14), new Vector2(x + 20, y + 34)]), Hex(0x9A5A2A));
        c.Fill(Shape.Polygon([new Vector2(x + w - 20, y + 14), new Vector2(x + w - 36, y + 14), new Vector2(x + w - 20, y + 34)]), Hex(0x9A5A2A));
    }

    private static void HangingPan(PixelCanvas c, float x, float y)
    {
        // A frying pan hanging from a peg, handle up.
        var peg = Shape.Circle(x, y - 120, 7);
        c.Fill(peg, Hex(0x6E3F1C), grow: 2f);
        c.Fill(peg, Hex(0xC98B4E));
        // The handle ends 18 pixels inside the pan's circle, and the pan, painted later, covers
        // that end so no gap shows.
        var handle = Shape.RoundedRect(x - 9, y - 118, 18, 84, 9);
        var hole = Shape.Circle(x, y - 104, 4.5f);
        var pan = Shape.Circle(x, y, 52);
        c.SoftShadow(Shape.Union(handle, pan), 5, 7, 6, Black(0.2f));
        // The hole is cut from both the outline and the fill, so the wall behind shows through it.
        c.Fill(Shape.Subtract(handle, hole), Hex(0x2B1A12), grow: 2f);
        c.Fill(Shape.Subtract(handle, hole), Paint.Linear(x - 9, 0, x + 9, 0, Hex(0x9C5A2E), Hex(0x6B3A1E)));
        c.Fill(pan, Hex(0x1F242C), grow: 2f);
        c.Fill(pan, Paint.Radial(x - 14, y - 14, 62, Hex(0x5B6573), Hex(0x2E343D)));
        c.Fill(Shape.Circle(x, y, 40), Paint.Radial(x - 10, y - 10, 48, Hex(0x474F5B), Hex(0x262B33)));
        var glint = new Vector2[9];
        for (int i = 0; i < glint.Length; i++)
        {
            // Nine points from 110 to 158 degrees, at radius 45, between the pan's inner circle of
            // 40 and its edge of 52. The sine is subtracted because y runs down, which puts the
            // glint at the upper left.
            float a = (110f + i * 6f) * MathF.PI / 180f;
            glint[i] = new Vector2(x + 45 * MathF.Cos(a), y - 45 * MathF.Sin(a));
        }
        c.Fill(Shape.Polyline(glint, 2f), Light(0.35f));
    }

    public static PixelCanvas Dust()
    {
        const int w = 128, h = 96;
        var c = new PixelCanvas(w, h);
        var puff = Shape.Union(
            Shape.Circle(40, 58, 24), Shape.Circle(64, 46, 30), Shape.Circle(90, 58, 24),
            Shape.Ellipse(64, 70, 50, 16)).Bake(10f);
        c.Fill(puff, Hex(0xE6D2B4, 0.85f), feather: 6f);
        // The paler copy is smaller and moved up and left, so the tan below stays visible at the
        // lower right as shading.
        c.Fill(puff.Offset(-3, -5).Grow(-4), Hex(0xFFF8EC, 0.95f), feather: 8f);
        c.Fill(Shape.Circle(52, 38, 9), Light(0.7f), feather: 8f);
        return c;
    }

    public static PixelCanvas TutorialHand()
    {
        const int w = 170, h = 210;
        var c = new PixelCanvas(w, h);
        var finger = Shape.Capsule(76, 24, 76, 110, 17);
        var palm = Shape.RoundedRect(52, 92, 92, 80, 30);
        var knuckles = Shape.Union(
            Shape.Capsule(100, 100, 118, 100, 14), Shape.Capsule(104, 124, 124, 124, 14), Shape.Capsule(104, 148, 122, 148, 13));
        var thumb = Shape.Capsule(60, 134, 36, 108, 14);
        var cuff = Shape.RoundedRect(58, 166, 86, 34, 10);
        // Joining the parts before the outline is filled keeps the ink around the hand as a whole;
        // the short grey lines further down then mark the folds between fingers.
        var hand = Shape.Union(finger, palm, knuckles, thumb).Bake(6f);
        c.SoftShadow(Shape.Union(hand, cuff), 6, 8, 6, Black(0.3f));
        // The cuff goes first because the palm overlaps it by 6 pixels and has to lie on top.
        c.Fill(cuff, Ink, grow: 3.5f);
        c.Fill(cuff, Paint.Vertical(166, 200, Hex(0x6CC6FF), Hex(0x2A84D8)));
        c.Fill(hand, Ink, grow: 3.5f);
        c.Fill(hand, Paint.Linear(40, 40, 140, 170, Hex(0xFFFFFF), Hex(0xD9E2EE)));
        c.Line(100, 112, 116, 112, 2.5f, Hex(0x9AA8BA));
        c.Line(104, 136, 120, 136, 2.5f, Hex(0x9AA8BA));
        c.Line(62, 124, 76, 112, 2.5f, Hex(0x9AA8BA));
        c.Fill(Shape.Ellipse(70, 40, 5, 12), Light(0.9f), feather: 3f);
        return c;
    }
}
