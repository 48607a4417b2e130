/*
 * Paints the three pancakes and the plate as layered shapes on a PixelCanvas. Plain, Chocolate and
 * Strawberry make a canvas and go through PaintPancake, which can also be called directly with an
 * existing canvas; it picks the batter colours, paints the shared disc and then adds the topping
 * for that kind. The topping methods receive the disc's measurements as arguments, so they stay
 * attached to it if those change. Random details use seeds that depend only on the kind or
 * position, so repeated calls paint the same picture. Plate is independent of the rest.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>The pancakes (side view, slightly from above, as they sit in a stack) and the plate.</summary>
internal static class FoodPainter
{
    /// <summary>
    /// The disc's width follows from this, but its vertical measures are literals in Pancake, so a
    /// new height changes the canvas without stretching the art.
    /// </summary>
    public const int PancakeWidth = 232;
    public const int PancakeHeight = 72;

    /// <summary>
    /// Colours of one pancake kind: the top face runs from Top to TopEdge, the side from SideTop
    /// through SideBottom to Crust, and Outline surrounds the whole.
    /// </summary>
    private sealed record Batter(Color Top, Color TopEdge, Color SideTop, Color SideBottom, Color Crust, Color Outline);

    private static readonly Batter Golden = new(Hex(0xE39A3B), Hex(0xF3C267), Hex(0xFBE3A4), Hex(0xF0BE6A), Hex(0xB86B22), Hex(0x6B3512));
    private static readonly Batter Cocoa = new(Hex(0x6E3A1E), Hex(0x8E5330), Hex(0xB27A4E), Hex(0x8A5331), Hex(0x4F2612), Hex(0x2E150A));
    private static readonly Batter Pink = new(Hex(0xF08CA0), Hex(0xF7B1BE), Hex(0xFFE0E4), Hex(0xF7B9C3), Hex(0xC9566E), Hex(0x7A2436));

    public static PixelCanvas Plain() => Pancake(0);
    public static PixelCanvas Chocolate() => Pancake(1);
    public static PixelCanvas Strawberry() => Pancake(2);

    private static PixelCanvas Pancake(int kind)
    {
        var c = new PixelCanvas(PancakeWidth, PancakeHeight);
        PaintPancake(c, kind);
        return c;
    }

    /// <summary>Paints pancake kind 0 (plain), 1 (chocolate) or 2 (strawberry) with its top-left at the canvas origin.</summary>
    public static void PaintPancake(PixelCanvas c, int kind)
    {
        // Any kind other than 0 or 1 gets the pink batter, and the topping switch further down has
        // the same fallback, so colours and topping stay matched.
        var batter = kind switch { 0 => Golden, 1 => Cocoa, _ => Pink };
        Pancake(c, batter, kind);
    }

    /// <summary>One pancake: a thick disc seen from the side, its top face a flat ellipse.</summary>
    private static void Pancake(PixelCanvas c, Batter b, int topping)
    {
        const int w = PancakeWidth, h = PancakeHeight;
        // The 8 pixel margin leaves room for the 3 pixel outline: the disc spans x 8 to 224 on a
        // 232 pixel canvas.
        float cx = w * 0.5f, rx = w * 0.5f - 8f;
        // The top face sits low at y 31 to make room for toppings; the strawberry cream's highest
        // circle reaches y 31 - 24 - 4 = 3. Below, the disc ends at 31 + 22 + 11 = 64 of 72.
        float topY = 31f, ry = 11f, thick = 22f;
        float botY = topY + thick;

        var top = Shape.Ellipse(cx, topY, rx, ry);
        var bottom = Shape.Ellipse(cx, botY, rx, ry);
        var body = Shape.Union(top, Shape.Rect(cx - rx, topY, 2 * rx, thick), bottom).Bake(6f);
        // Body without the top face. Gradients and grain meant for the side are confined to it and
        // do not reach the top.
        var side = Shape.Subtract(body, top);

        c.Fill(body, b.Outline, grow: 3f);
        // Ends at botY + ry, the lowest point of the bottom ellipse, so the crust colour is
        // reached right at the lower edge.
        c.Fill(side, Paint.Vertical(topY, botY + ry, (0f, b.SideTop), (0.55f, b.SideBottom), (1f, b.Crust)));
        // A browned belt along the bottom of the side and a soft fluffy band along its middle.
        c.Fill(Shape.Intersect(side, Shape.Rect(0, botY + 2f, w, h)), Paint.Vertical(botY + 2f, botY + ry, b.SideBottom.WithAlpha(0f), b.Crust.WithAlpha(0.85f)), feather: 1f);
        c.Fill(Shape.Intersect(side, Shape.Ellipse(cx, topY + thick * 0.45f, rx * 0.85f, 5f)), Light(0.22f), feather: 6f);
        c.Grain(side, 0.05f, 7f, 7 + topping);

        c.Fill(top, Paint.Radial(cx - 10f, topY - 2f, rx, (0f, b.Top), (0.7f, b.Top), (1f, b.TopEdge)));
        c.Grain(top, 0.07f, 6f, 31 + topping);
        // Little cooked bubbles on the top face.
        var rng = new Random(5 + topping);
        for (int i = 0; i < 14; i++)
        {
            // The square root spreads the bubbles evenly over the face; without it they would
            // crowd the centre. A draw of 0.25 gives d = 0.5 * 0.8 = 0.4, and d stays below 0.8,
            // which keeps them off the rim.
            float a = (float)(rng.NextDouble() * Math.Tau), d = (float)Math.Sqrt(rng.NextDouble()) * 0.8f;
            float x = cx + MathF.Cos(a) * rx * d, y = topY + MathF.Sin(a) * ry * d;
            float r = 1.6f + (float)rng.NextDouble() * 1.6f;
            // Twice as wide as high, because the face is seen at a low angle.
            c.FillEllipse(x, y, r * 1.4f, r * 0.7f, Shade(b.Top, 0.72f).WithAlpha(0.55f));
        }
        // The rectangle starts at the face's middle height, which limits the light line to the
        // front half of the rim.
        c.Stroke(Shape.Intersect(top.Grow(-1.5f), Shape.Rect(0, topY, w, h)), 2.5f, Light(0.45f));
        c.Fill(Shape.Ellipse(cx - rx * 0.35f, topY - ry * 0.35f, rx * 0.35f, ry * 0.28f), Light(0.22f), feather: 8f);

        switch (topping)
        {
            case 0: Butter(c, cx, topY); break;
            case 1: ChocolateTopping(c, cx, topY, rx, ry, thick); break;
            default: StrawberryTopping(c, cx, topY, rx, ry, thick); break;
        }
    }

    private static void Butter(PixelCanvas c, float cx, float topY)
    {
        // A pat of butter with a little melt pool.
        c.FillEllipse(cx + 6f, topY + 1f, 30f, 6f, Hex(0xFFE9A0, 0.85f));
        // Spans cx - 10 to cx + 22, so its middle is cx + 6, the same as the melt pool's, and its
        // foot rests on the pool's centre line.
        var pat = Shape.RoundedRect(cx - 10f, topY - 14f, 32f, 15f, 5f);
        c.Fill(pat, Hex(0xC89B2E), grow: 2f);
        c.Fill(pat, Paint.Vertical(topY - 14f, topY + 1f, Hex(0xFFF6B8), Hex(0xFFD95A)));
        // A paler strip over the upper 5 of the pat's 15 pixels reads as its top surface.
        c.Fill(Shape.RoundedRect(cx - 10f, topY - 14f, 32f, 5f, 2.5f), Hex(0xFFFDE6, 0.9f));
    }

    private static void ChocolateTopping(PixelCanvas c, float cx, float topY, float rx, float ry, float thick)
    {
        var dark = Hex(0x3A1A0B);
        // Drizzle pool on the top with drips running down the side.
        var pool = Shape.Ellipse(cx, topY, rx * 0.78f, ry * 0.72f);
        var drips = new List<Shape> { pool };
        // Drip positions as fractions of rx, paired by index with len, the drip lengths as
        // fractions of the side's thickness. Both arrays need an entry for each drip.
        float[] dx = [-0.55f, -0.12f, 0.3f, 0.62f];
        float[] len = [0.35f, 0.6f, 0.3f, 0.5f];
        for (int i = 0; i < dx.Length; i++)
        {
            float x = cx + rx * dx[i];
            // Height of the pool's front edge at this x, from the ellipse equation; 0.61 is 0.78
            // squared, the pool's width factor, and must change with it. For dx 0.3 the root is
            // 0.92, so yEdge is about 38.3 and the drip ends at 44.9. Max avoids the root of a
            // negative number for a drip placed beyond the pool.
            float yEdge = topY + ry * 0.72f * MathF.Sqrt(MathF.Max(0f, 1f - dx[i] * dx[i] / 0.61f));
            float end = yEdge + thick * len[i];
            // Starts 4 pixels above the edge so the drip overlaps the pool and the union joins
            // them; the wider circle below forms the drop.
            drips.Add(Shape.Capsule(x, yEdge - 4f, x, end, 3.5f));
            drips.Add(Shape.Circle(x, end, 5f));
        }
        var sauce = Shape.Union([.. drips]).Bake(4f);
        c.Fill(sauce, Hex(0x2A1207), grow: 1.5f);
        c.Fill(sauce, Paint.Vertical(topY - ry, topY + thick + ry, dark, Hex(0x2A1207)));
        c.Fill(Shape.Ellipse(cx - rx * 0.3f, topY - ry * 0.3f, rx * 0.3f, ry * 0.2f), Light(0.25f), feather: 5f);
        // Chips on top.
        var rng = new Random(17);
        for (int i = 0; i < 9; i++)
        {
            // Distance runs from 0.2 to 0.95, which leaves the very centre free of chip midpoints.
            // Draw order matters: an extra rng call would shift the chips after it.
            float a = (float)(rng.NextDouble() * Math.Tau), d = 0.2f + (float)rng.NextDouble() * 0.75f;
            float x = cx + MathF.Cos(a) * rx * 0.85f * d, y = topY + MathF.Sin(a) * ry * 0.7f * d - 2f;
            Chip(c, x, y, 4.8f);
        }
        // And a few baked into the side.
        Chip(c, cx - rx * 0.45f, topY + thick * 0.7f, 4.5f);
        Chip(c, cx + rx * 0.2f, topY + thick * 0.8f, 4.5f);
        Chip(c, cx + rx * 0.82f, topY + thick * 0.55f, 4f);
    }

    private static void Chip(PixelCanvas c, float x, float y, float r)
    {
        // A triangle pointing up, grown by a share of r to soften its corners, so small and large
        // chips keep the same look.
        var chip = Shape.Polygon([new Vector2(x, y - r * 1.3f), new Vector2(x + r, y + r * 0.6f), new Vector2(x - r, y + r * 0.6f)]).Grow(r * 0.35f);
        c.Fill(chip, Hex(0x1E0C05), grow: 1f);
        c.Fill(chip, Paint.Vertical(y - r * 1.6f, y + r, Hex(0x6B3A1E), Hex(0x2A1207)));
        c.FillCircle(x - r * 0.25f, y - r * 0.5f, r * 0.28f, Light(0.5f));
    }

    private static void StrawberryTopping(PixelCanvas c, float cx, float topY, float rx, float ry, float thick)
    {
        // Pink syrup drips over the edge.
        var drips = new List<Shape> { Shape.Ellipse(cx, topY + 1f, rx * 0.7f, ry * 0.62f) };
        float[] dx = [-0.45f, 0.12f, 0.52f];
        float[] len = [0.45f, 0.3f, 0.55f];
        for (int i = 0; i < dx.Length; i++)
        {
            float x = cx + rx * dx[i];
            // Same edge calculation as for the chocolate, with 0.49 = 0.7 squared to match this
            // pool's width. For dx 0.52 the edge is near y 35.6 and the drip ends near 47.7.
            float yEdge = topY + ry * 0.62f * MathF.Sqrt(MathF.Max(0f, 1f - dx[i] * dx[i] / 0.49f));
            float end = yEdge + thick * len[i];
            drips.Add(Shape.Capsule(x, yEdge - 4f, x, end, 3.2f));
            drips.Add(Shape.Circle(x, end, 4.5f));
        }
        var syrup = Shape.Union([.. drips]).Bake(4f);
        c.Fill(syrup, Hex(0x9E1B3A), grow: 1.5f);
        c.Fill(syrup, Paint.Vertical(topY - ry, topY + thick + ry, Hex(0xF04A6E), Hex(0xC21F45)));
        c.Fill(Shape.Ellipse(cx - rx * 0.32f, topY - ry * 0.2f, rx * 0.25f, ry * 0.18f), Light(0.4f), feather: 4f);

        // Whipped cream swirl in the middle, strawberry halves either side.
        Berry(c, cx - 46f, topY - 8f, 13f, -0.35f);
        Berry(c, cx + 48f, topY - 7f, 12f, 0.4f);
        // Ellipses narrowing from 28 to 20 to 12 pixels, topped by a small circle shifted to the
        // right, stack into a swirl.
        var cream = Shape.Union(
            Shape.Ellipse(cx, topY - 2f, 28f, 8f),
            Shape.Ellipse(cx, topY - 10f, 20f, 7.5f),
            Shape.Ellipse(cx, topY - 18f, 12f, 6.5f),
            Shape.Circle(cx + 3f, topY - 24f, 4f)).Bake(4f);
        c.Fill(cream, Hex(0xC9A9A9), grow: 2.5f);
        c.Fill(cream, Paint.Vertical(topY - 42f, topY + 8f, Hex(0xFFFFFF), Hex(0xF3E4E4)));
        // Cutting at the ellipse's centre height leaves the front curve of a fold; the rectangle
        // is wider than the canvas, so it does not trim the sides.
        c.Stroke(Shape.Intersect(Shape.Ellipse(cx + 3f, topY - 6f, 21f, 5f), Shape.Rect(0, topY - 6f, 400, 40)), 2f, Hex(0xE5D0D0));
        c.Stroke(Shape.Intersect(Shape.Ellipse(cx + 1f, topY - 14f, 14f, 4f), Shape.Rect(0, topY - 14f, 400, 40)), 2f, Hex(0xE5D0D0));
        c.FillEllipse(cx - 8f, topY - 13f, 5f, 3f, Light(0.9f));
    }

    /// <summary>
    /// Builds the outline around (x, y) with the tip pointing down, then turns it by tilt radians;
    /// a positive tilt leans the leafy end to the right.
    /// </summary>
    private static void Berry(PixelCanvas c, float x, float y, float r, float tilt)
    {
        // A heart-ish strawberry: wide shoulders, a pointed tip, seeds and a leafy top.
        var pts = new Vector2[24];
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * MathF.Tau;
            // The factor falls from 1 at the top to 0.5 at the bottom, which narrows the lower
            // half into a tip.
            float px = MathF.Sin(t) * r * (0.75f + 0.25f * MathF.Cos(t));
            float py = -MathF.Cos(t) * r * 1.05f;
            // Adds nothing at the top and 0.4 r at the bottom, stretching the tip: with r 13 the
            // points run from 13.65 above the centre to 18.85 below.
            py += r * 0.2f * (1 - MathF.Cos(t));
            pts[i] = new Vector2(x + px * cos - py * sin, y + px * sin + py * cos);
        }
        var berry = Shape.Polygon(pts).Grow(1.5f);
        c.Fill(berry, Hex(0x6E0E1C), grow: 2f);
        c.Fill(berry, Paint.Radial(x - r * 0.3f, y - r * 0.4f, r * 1.6f, Hex(0xFF5A66), Hex(0xC8102E)));
        // Seeded from the position, so the two berries differ yet repaint identically: (70, 23)
        // gives 513 and (164, 24) gives 1172.
        var rng = new Random((int)(x * 7 + y));
        for (int i = 0; i < 7; i++)
        {
            float sx = x + ((float)rng.NextDouble() - 0.5f) * r * 1.1f, sy = y + ((float)rng.NextDouble() - 0.3f) * r * 1.2f;
            // Distance is negative inside the shape, so a seed is drawn when it lies more than 2.5
            // pixels within the edge; others are dropped, and a berry may show fewer than seven.
            if (berry.Distance(sx, sy) < -2.5f) c.FillEllipse(sx, sy, 1.1f, 1.7f, Hex(0xFFE28A));
        }
        // The untilted top, 0.95 r above the centre, turned by the same angle as the outline, so
        // the leaves stay on the berry's end.
        float lx = x + sin * r * 0.95f, ly = y - cos * r * 0.95f;
        var leaf = Shape.Union(
            Shape.Ellipse(lx - r * 0.35f, ly, r * 0.42f, r * 0.18f),
            Shape.Ellipse(lx + r * 0.35f, ly, r * 0.42f, r * 0.18f),
            Shape.Capsule(lx, ly, lx + r * 0.1f, ly - r * 0.45f, 1.8f));
        c.Fill(leaf, Hex(0x1F5E1A), grow: 1.5f);
        c.Fill(leaf, Hex(0x5CC43A));
        c.FillEllipse(x - r * 0.35f, y - r * 0.15f, r * 0.18f, r * 0.3f, Light(0.55f));
    }

    public const int PlateWidth = 300;
    public const int PlateHeight = 62;

    /// <summary>A white plate seen from the side with a blue rim stripe and a short foot.</summary>
    public static PixelCanvas Plate()
    {
        const int w = PlateWidth, h = PlateHeight;
        var c = new PixelCanvas(w, h);
        float cx = w * 0.5f, rimY = 20f, rx = w * 0.5f - 8f;
        var rim = Shape.Ellipse(cx, rimY, rx, 13f);
        // Cut off above rimY, leaving a bowl whose lowest point is y 20 + 3 + 26 = 49.
        var belly = Shape.Intersect(Shape.Ellipse(cx, rimY + 3f, rx - 14f, 26f), Shape.Rect(0, rimY, w, h));
        // Spans y 40 to 53. The belly is painted over it, so in the middle just the lowest 4
        // pixels show.
        var foot = Shape.RoundedRect(cx - 64f, rimY + 20f, 128f, 13f, 6f);
        var all = Shape.Union(rim, belly, foot).Bake(6f);
        c.SoftShadow(all, 0f, 4f, 4f, Black(0.25f));
        c.Fill(all, Hex(0x2F3F5C), grow: 3f);
        c.Fill(foot, Paint.Vertical(rimY + 20f, rimY + 33f, Hex(0xDCE4EE), Hex(0xA9B7C9)));
        c.Fill(belly, Paint.Linear(cx - rx, 0, cx + rx, 0, (0f, Hex(0xC9D3E0)), (0.3f, Hex(0xFFFFFF)), (0.7f, Hex(0xF0F4F8)), (1f, Hex(0xB5C2D3))));
        // Painted after the belly to cover its straight upper edge at rimY.
        c.Fill(rim, Paint.Vertical(rimY - 13f, rimY + 13f, Hex(0xFFFFFF), Hex(0xE1E8F1)));
        // Shrinking the rim by 4 sets the blue stripe in from the edge and leaves white outside
        // it.
        c.Stroke(rim.Grow(-4f), 4f, Hex(0x3D7BD9));
        var well = Shape.Ellipse(cx, rimY + 1f, rx - 30f, 6.5f);
        c.Fill(well, Paint.Vertical(rimY - 6f, rimY + 8f, Hex(0xD6DEEA), Hex(0xF7F9FC)));
        c.Fill(Shape.Ellipse(cx - rx * 0.45f, rimY - 7f, rx * 0.25f, 2.5f), Light(0.9f), feather: 3f);
        c.Fill(Shape.Ellipse(cx - rx * 0.55f, rimY + 16f, 14f, 3.5f), Light(0.8f), feather: 4f);
        return c;
    }
}
