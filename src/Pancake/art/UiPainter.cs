/*
 * Draws the menu and game screen sprites from shapes, layer over layer on a PixelCanvas, so within
 * a method later calls cover earlier ones. The sprites share a recipe: a soft shadow, the shape
 * grown a few pixels in a dark colour, then the same shape in a gradient, which leaves the dark
 * fill showing as an outline. Panel and HudBar hand a paint method to a BandedArt, while the other
 * sprites come back as painted canvases. The icon methods return bare shapes laid out on a 112 by
 * 112 square, which Icon turns into sprites.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>Panels, buttons, icons, coin, stars and the energy heart of the menus and game screen.</summary>
internal static class UiPainter
{
    /// <summary>
    /// The icon shapes below use literal coordinates for this size, so changing it alone would
    /// resize the canvas without scaling the symbols.
    /// </summary>
    public const int IconSize = 112;

    public static BandedArt Panel() => new(PanelWidth, 720, PaintPanel);

    /// <summary>
    /// Margin and rim together take 40 of 600 pixels on each side, so PanelFrameFraction is about
    /// 0.067 and a card stretched to 300 pixels wide loses 20 per side.
    /// </summary>
    private const int PanelWidth = 600, PanelMargin = 18, PanelRim = 22;

    /// <summary>How much of a stretched panel's width its frame takes on each side: text inside a
    /// card keeps within the rest.</summary>
    public const float PanelFrameFraction = (float)(PanelMargin + PanelRim) / PanelWidth;

    /// <summary>
    /// The frame runs from y 14 to 698 and the cream face over it from 36 to 676, which leaves a 22
    /// pixel border on all four sides. The literals 18, 44 and 26 below keep that border even, so
    /// they must change together with PanelRim.
    /// </summary>
    private static void PaintPanel(PixelCanvas c)
    {
        const int w = PanelWidth, h = 720, m = PanelMargin;
        var outer = Shape.RoundedRect(m, m - 4, w - 2 * m, h - 2 * m, 56);
        c.SoftShadow(outer, 0, 10, 10, Black(0.35f));
        c.Fill(outer, Hex(0x6B3416), grow: 4f);
        c.Fill(outer, Paint.Vertical(m, h - m, Hex(0xFFC15E), Hex(0xE57A1E)));
        c.Stroke(outer.Grow(-3), 3, Light(0.35f));
        var inner = Shape.RoundedRect(m + PanelRim, m + 18, w - 2 * m - 2 * PanelRim, h - 2 * m - 44, 40);
        c.Fill(inner, Hex(0xA8561F), grow: 3f);
        c.Fill(inner, Paint.Vertical(m + 18, h - m - 26, Hex(0xFFFBEF), Hex(0xFBE6C0)));
        // The intersection keeps this blurred 14 pixel strip inside the face, so the frame seems
        // to shade its top edge.
        c.Fill(Shape.Intersect(inner, Shape.Rect(0, m + 18, w, 14)), Black(0.08f), feather: 8f);
        // Dotted stitching along the border.
        float x0 = m + 11, y0 = m + 7, x1 = w - m - 11, y1 = h - m - 15;
        // Dashes of 9 pixels start every 22, kept 48 in from the ends to clear the rounded
        // corners. They lie at y 25 and 687, the middle of the border above and below the face.
        for (float x = x0 + 48; x < x1 - 48; x += 22)
        {
            c.Line(x, y0, x + 9, y0, 3.5f, Light(0.45f));
            c.Line(x, y1, x + 9, y1, 3.5f, Hex(0x8A3F10, 0.35f));
        }
    }

    public static PixelCanvas Button(uint light, uint dark, uint outline)
    {
        const int w = 360, h = 132;
        var c = new PixelCanvas(w, h);
        // The face spans y 8 to 110. A darker copy 10 pixels lower is painted first, and the strip
        // of it left uncovered reads as the button's thickness.
        var face = Shape.RoundedRect(10, 8, w - 20, h - 30, 46);
        c.SoftShadow(face, 0, 12, 6, Black(0.35f), grow: 2f);
        c.Fill(face.Offset(0, 10), Hex(outline), grow: 3.5f);
        c.Fill(face.Offset(0, 10), Shade(Hex(dark), 0.78f));
        c.Fill(face, Hex(outline), grow: 3.5f);
        c.Fill(face, Paint.Vertical(8, h - 22, (0f, Hex(light)), (1f, Hex(dark))));
        Gloss(c, face, 8, h - 22);
        return c;
    }

    public static PixelCanvas RoundButton()
    {
        const int s = 150;
        var c = new PixelCanvas(s, s);
        // The circle spans y 6 to 130, the numbers repeated for the gradient and Gloss below;
        // moving it means changing those too.
        var face = Shape.Circle(75, 68, 62);
        c.SoftShadow(face, 0, 10, 5, Black(0.35f));
        c.Fill(face.Offset(0, 8), Hex(0x7A4300), grow: 3.5f);
        c.Fill(face.Offset(0, 8), Hex(0xC46E00));
        c.Fill(face, Hex(0x7A4300), grow: 3.5f);
        c.Fill(face, Paint.Vertical(6, 130, Hex(0xFFE07A), Hex(0xF59A00)));
        Gloss(c, face, 6, 130);
        return c;
    }

    /// <summary>
    /// Needs the face's own vertical extent in top and bottom, and must run after the face is
    /// filled because it lays translucent light over it.
    /// </summary>
    private static void Gloss(PixelCanvas c, Shape face, float top, float bottom)
    {
        // For Button's 8 and 110 the highlight ends near y 57. Its rectangle starts 60 pixels
        // above the face, which hides its upper corners and leaves the rounding at its lower edge
        // in view.
        float mid = top + (bottom - top) * 0.48f;
        // A rounded highlight over the upper half, fading out before it ends.
        var upper = Shape.Intersect(face.Grow(-6), Shape.RoundedRect(face.MinX + 6, top - 60, face.MaxX - face.MinX - 12, mid - top + 60, 34));
        c.Fill(upper, Paint.Vertical(top, mid, (0f, Light(0.6f)), (0.6f, Light(0.22f)), (1f, Light(0.08f))));
        c.FillEllipse(face.MinX + (face.MaxX - face.MinX) * 0.22f, top + 14, 10, 5, Light(0.7f));
    }

    /// <summary>A light pill for short readouts (timer); greyscale so a tint colours it.</summary>
    public static PixelCanvas Pill()
    {
        const int w = 210, h = 84;
        var c = new PixelCanvas(w, h);
        var pill = Shape.RoundedRect(6, 5, w - 12, h - 14, 35);
        c.SoftShadow(pill, 0, 4, 3, Black(0.25f));
        c.Fill(pill, Hex(0x9A9A9A), grow: 3f);
        c.Fill(pill, Paint.Vertical(5, h - 9, Hex(0xFFFFFF), Hex(0xD6D6D6)));
        c.Fill(Shape.Intersect(pill.Grow(-5), Shape.RoundedRect(11, 0, w - 22, 36, 16)), Paint.Vertical(5, 36, Light(0.7f), Light(0.1f)));
        return c;
    }

    /// <summary>The game screen's top bar: chocolate with caramel drips along its lower edge.</summary>
    public static BandedArt HudBar() => new(720, 168, PaintHudBar);

    private static void PaintHudBar(PixelCanvas c)
    {
        const int w = 720;
        // The rectangle reaches 40 pixels past the canvas at the top and sides, so its 36 pixel
        // corners fall outside and the lower edge runs straight across at y 124.
        var bar = Shape.RoundedRect(-40, -40, w + 80, 164, 36);
        c.SoftShadow(bar, 0, 6, 6, Black(0.3f));
        c.Fill(bar, Hex(0x3A1A0B), grow: 3f);
        c.Fill(bar, Paint.Vertical(0, 124, Hex(0x8A4A24, 0.96f), Hex(0x5E2C12, 0.96f)));
        c.Fill(Shape.Rect(0, 0, w, 40), Paint.Vertical(0, 40, Light(0.12f), Light(0f)));
        // A caramel edge running along the bottom, with drips.
        var parts = new List<Shape> { Shape.Rect(-10, 106, w + 20, 18) };
        // The fixed seed repeats the same drips on each run, so bands of the picture painted
        // separately still line up.
        var rng = new Random(12);
        // Drips stand 64 to 120 pixels apart. Length and step take turns drawing from the
        // generator, so an extra draw would shift the drips after it. The longest ends near y 118
        // + 28 + 9 = 155, inside the 168 pixel canvas.
        for (float x = 34; x < w - 20; x += 64 + (float)rng.NextDouble() * 56)
        {
            float len = 10 + (float)rng.NextDouble() * 18;
            parts.Add(Shape.Capsule(x, 112, x, 118 + len, 7));
            parts.Add(Shape.Circle(x, 118 + len, 9));
        }
        var caramel = Shape.Union([.. parts]).Bake(4f);
        c.Fill(caramel, Hex(0x7A3E12), grow: 2.5f);
        c.Fill(caramel, Paint.Vertical(104, 160, Hex(0xFFC277), Hex(0xE0872E)));
        // Taking away a copy moved 4 pixels down leaves a thin sliver along the upward-facing
        // edges, which reads as light from above.
        c.Fill(Shape.Subtract(caramel.Grow(-2f), caramel.Offset(0, 4)), Light(0.45f));
    }

    /// <summary>A white symbol with a soft dark halo, made to sit on any button colour.</summary>
    public static PixelCanvas Icon(Shape symbol)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var s = symbol.Bake(8f);
        c.SoftShadow(s, 0, 4, 3, Black(0.35f), grow: 1.5f);
        c.Fill(s, Hex(0x2B2B3A, 0.85f), grow: 3f);
        // The gradient follows the symbol's own bounds, so a short symbol gets the same full range
        // of shades as a tall one.
        c.Fill(s, Paint.Vertical(s.MinY, s.MaxY, Hex(0xFFFFFF), Hex(0xE4ECF5)));
        return c;
    }

    private static Shape Speaker() => Shape.Union(
        Shape.RoundedRect(14, 42, 22, 28, 4),
        Shape.Polygon([new Vector2(30, 44), new Vector2(56, 22), new Vector2(56, 90), new Vector2(30, 68)]).Grow(3));

    /// <summary>
    /// Angles are in degrees with 0 to the right and 90 up, since the sine is subtracted from y. A
    /// sweep from a larger to a smaller angle runs clockwise on screen.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        // Uses about one segment per 8 degrees and at least 4: a sweep of 100 degrees gives 12
        // segments, so 13 points with both ends included.
        int n = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8f));
        var p = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy - r * MathF.Sin(a));
        }
        return p;
    }

    public static Shape SoundOn() => Shape.Union(Speaker(),
        Shape.Polyline(Arc(58, 56, 16, -50, 50), 5f), Shape.Polyline(Arc(58, 56, 33, -52, 52), 5f));

    public static Shape SoundOff() => Shape.Union(Speaker(),
        Shape.Capsule(70, 40, 98, 72, 5.5f), Shape.Capsule(98, 40, 70, 72, 5.5f));

    private static Shape Note() => Shape.Union(
        Shape.Ellipse(34, 82, 14, 11), Shape.Ellipse(80, 74, 14, 11),
        Shape.Capsule(45, 80, 45, 30, 4.5f), Shape.Capsule(91, 72, 91, 22, 4.5f),
        Shape.Polygon([new Vector2(41, 24), new Vector2(95, 14), new Vector2(95, 30), new Vector2(41, 40)]));

    public static Shape MusicOn() => Note();

    /// <summary>
    /// The wider capsule is cut out of the note first, leaving a gap on both sides of the slash;
    /// without it the two would merge, as Icon fills them with one gradient.
    /// </summary>
    public static Shape MusicOff() => Shape.Union(
        Shape.Subtract(Note(), Shape.Capsule(18, 18, 96, 96, 11f)),
        Shape.Capsule(18, 18, 96, 96, 5.5f));

    public static Shape Miss() => Shape.Union(Shape.Capsule(28, 28, 84, 84, 11f), Shape.Capsule(84, 28, 28, 84, 11f));

    public static Shape Pause() => Shape.Union(Shape.RoundedRect(26, 20, 22, 72, 7), Shape.RoundedRect(64, 20, 22, 72, 7));

    public static Shape Play() =>
        Shape.Polygon([new Vector2(38, 26), new Vector2(84, 56), new Vector2(38, 86)]).Grow(8);

    /// <summary>
    /// The door reaches y 94, past the wall's 92, so the cut opens through the bottom edge.
    /// </summary>
    public static Shape Home() => Shape.Subtract(
        Shape.Union(
            Shape.Polygon([new Vector2(56, 18), new Vector2(94, 52), new Vector2(18, 52)]).Grow(5),
            Shape.RoundedRect(28, 48, 56, 44, 6),
            Shape.RoundedRect(72, 20, 12, 26, 3)),
        Shape.RoundedRect(48, 64, 16, 30, 5));

    public static Shape Retry()
    {
        // Runs clockwise from the upper right round to the top, where the head points on.
        var arc = Shape.Polyline(Arc(56, 60, 30, 30, -262), 7f);
        // The arc ends at -262 degrees, the same direction as 98, near (52, 30). The head's base
        // is centred on y 30 to meet it, so the two must move together.
        var head = Shape.Polygon([new Vector2(50, 14), new Vector2(74, 30), new Vector2(50, 46)]).Grow(3);
        return Shape.Union(arc, head);
    }

    public static Shape Share()
    {
        var a = new Vector2(32, 56); var b = new Vector2(80, 28); var d = new Vector2(80, 84);
        return Shape.Union(
            Shape.Capsule(a.X, a.Y, b.X, b.Y, 5f), Shape.Capsule(a.X, a.Y, d.X, d.Y, 5f),
            Shape.Circle(a.X, a.Y, 14), Shape.Circle(b.X, b.Y, 14), Shape.Circle(d.X, d.Y, 14));
    }

    /// <summary>
    /// The points are set inside by roundness and the shape is then grown by it, so tips reach
    /// about outer with rounded corners. Rate's 46 and 6 give tips at 40 and notches at 19.2 before
    /// growing. Keep roundness below outer.
    /// </summary>
    public static Shape Star(float cx, float cy, float outer, float roundness)
    {
        var p = new Vector2[10];
        float r0 = outer - roundness, r1 = r0 * 0.48f;
        for (int i = 0; i < 10; i++)
        {
            // Here y is not flipped, so -90 degrees points up and the first tip is at the top;
            // each step adds 36 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? r0 : r1;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Shape.Polygon(p).Grow(roundness);
    }

    public static Shape Rate() => Star(56, 60, 46, 6);

    /// <summary>
    /// The bowl is an ellipse cut off above y 16, and the bowl, stem and foot overlap by a few
    /// pixels so they join without seams.
    /// </summary>
    public static Shape Trophy() => Shape.Union(
        Shape.Intersect(Shape.Ellipse(56, 24, 30, 46), Shape.Rect(0, 16, 112, 60)),
        Shape.Rect(26, 16, 60, 10),
        Shape.Polyline(Arc(26, 38, 13, 90, 270), 5f),
        Shape.Polyline(Arc(86, 38, 13, 90, -90), 5f),
        Shape.RoundedRect(50, 66, 12, 16, 3),
        Shape.RoundedRect(32, 80, 48, 14, 5));

    public static Shape Login() => Shape.Union(
        Shape.Circle(56, 38, 21),
        Shape.Intersect(Shape.Ellipse(56, 98, 38, 36), Shape.Rect(0, 0, 112, 94)));

    /// <summary>
    /// Growing the lens by 3 closes the 2 pixel gap to the body, and the play triangle is cut out
    /// as a hole.
    /// </summary>
    public static Shape Video() => Shape.Subtract(
        Shape.Union(
            Shape.RoundedRect(14, 30, 62, 52, 12),
            Shape.Polygon([new Vector2(78, 50), new Vector2(100, 34), new Vector2(100, 78), new Vector2(78, 62)]).Grow(3)),
        Shape.Polygon([new Vector2(36, 43), new Vector2(58, 56), new Vector2(36, 69)]).Grow(2));

    public static PixelCanvas Coin()
    {
        const int s = 100;
        var c = new PixelCanvas(s, s);
        var disc = Shape.Circle(50, 48, 44);
        c.SoftShadow(disc, 0, 3, 3, Black(0.3f));
        c.Fill(disc, Hex(0x7A4A00), grow: 3f);
        c.Fill(disc, Paint.Vertical(4, 92, Hex(0xFFE071), Hex(0xE89A00)));
        var face = Shape.Circle(50, 48, 33);
        c.Fill(face.Ring(3), Hex(0xB87200, 0.8f));
        c.Fill(face, Paint.Radial(42, 38, 40, Hex(0xFFEE9A), Hex(0xF7B21C)));
        var star = Star(50, 49, 22, 3);
        c.Fill(star.Offset(0, 2), Hex(0xB87200, 0.8f));
        c.Fill(star, Paint.Vertical(27, 71, Hex(0xFFFBE0), Hex(0xFFD24A)));
        // The copy moved 4 right and 5 down leaves a crescent at the upper left, held 3 pixels
        // inside the rim.
        c.Fill(Shape.Intersect(disc.Grow(-3), Shape.Subtract(disc, disc.Offset(4, 5))), Light(0.6f));
        c.FillEllipse(32, 26, 9, 5, Light(0.8f));
        return c;
    }

    /// <summary>
    /// The lit flag changes colours and opacity but no geometry, so the two states can be swapped
    /// in place without a shift.
    /// </summary>
    public static PixelCanvas StarSprite(bool lit)
    {
        const int w = 124, h = 120;
        var c = new PixelCanvas(w, h);
        var star = Star(62, 62, 54, 9).Bake(6f);
        c.SoftShadow(star, 0, 4, 4, Black(0.3f));
        c.Fill(star, lit ? Hex(0x9A5200) : Hex(0x4A5668), grow: 3.5f);
        c.Fill(star, lit
            ? Paint.Vertical(8, 112, Hex(0xFFF38A), Hex(0xFFA600))
            : Paint.Vertical(8, 112, Hex(0xD5DDE6), Hex(0x8F9DAE)));
        var inner = Star(62, 64, 34, 6);
        c.Fill(inner, lit ? Hex(0xFFFFFF, 0.25f) : Hex(0xFFFFFF, 0.15f));
        c.Fill(Shape.Intersect(star.Grow(-4), Shape.Subtract(star, star.Offset(0, 6))), Light(lit ? 0.55f : 0.35f));
        return c;
    }

    public static PixelCanvas Heart()
    {
        const int w = 112, h = 104;
        var c = new PixelCanvas(w, h);
        var p = new Vector2[72];
        for (int i = 0; i < p.Length; i++)
        {
            // Dividing by the length stops one step short of a full turn, so the first point is
            // not repeated.
            float t = i / (float)p.Length * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve has y pointing up, hence the minus. At half a turn y is -17, which puts
            // the lower tip near 50 + 48.5 = 98.5 on the 104 pixel canvas.
            p[i] = new Vector2(56 + x * 2.85f, 50 - y * 2.85f);
        }
        var heart = Shape.Polygon(p).Grow(1).Bake(6f);
        c.SoftShadow(heart, 0, 4, 4, Black(0.3f));
        c.Fill(heart, Hex(0x6E0F1F), grow: 3.5f);
        c.Fill(heart, Paint.Vertical(10, 96, Hex(0xFF7A8E), Hex(0xD9213F)));
        c.Fill(Shape.Intersect(heart.Grow(-5), Shape.Subtract(heart, heart.Offset(0, 7))), Light(0.45f));
        c.Fill(Shape.Ellipse(36, 32, 11, 7), Light(0.85f), feather: 3f);
        // A small lightning bolt: energy, not health.
        var bolt = Shape.Polygon([new Vector2(60, 28), new Vector2(42, 58), new Vector2(55, 58), new Vector2(50, 80), new Vector2(70, 48), new Vector2(57, 48), new Vector2(64, 28)]).Grow(1.5f);
        c.Fill(bolt, Hex(0x8A1020, 0.9f), grow: 2.5f);
        c.Fill(bolt, Paint.Vertical(28, 80, Hex(0xFFF6B0), Hex(0xFFCC33)));
        return c;
    }
}
