/*
 * Turns text into shapes and paints them as layered titles. A table of glyph centre lines, in
 * units of the cap height, is built once when the type is initialised. Layout walks the text with
 * a pen and copies the lines into pixel positions; Build tilts them if asked and hands them to
 * Shape.Strokes, while Bounds only takes their extremes. DrawTitle bakes such a shape into a
 * distance grid and derives the layers of each pixel from shifted and widened readings of it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// Our own bold, rounded letterforms: every glyph is a few centre-line paths stroked with round
/// caps, so the words read like a casual game's title lettering at any size. Coordinates are in
/// cap heights: y = 0 is the cap line, y = 1 the baseline, lower case x-height at 0.4.
/// </summary>
public static class TextPainter
{
    /// <summary>Stroke thickness as a fraction of the cap height.</summary>
    public const float DefaultWeight = 0.23f;

    /// <summary>
    /// Gap between the stroke edges of neighbouring glyphs, in cap heights like the space width
    /// below. A space adds to this gap, as the glyph before it has already moved the pen by it.
    /// </summary>
    private const float Tracking = 0.07f;
    private const float SpaceWidth = 0.32f;

    /// <summary>
    /// Width spans the centre lines without the stroke's thickness, so a single stem such as 'I'
    /// has width 0. Measure and Layout add the thickness, which lets one table serve different
    /// weights.
    /// </summary>
    private sealed record Glyph(float Width, Vector2[][] Paths);

    private static readonly Dictionary<char, Glyph> Glyphs = BuildGlyphs();

    /// <summary>Characters that have a glyph (space is always available).</summary>
    public static IReadOnlyCollection<char> Characters => Glyphs.Keys;

    /// <summary>Width in pixels of <paramref name="text"/> from the first stroke edge to the last.</summary>
    public static float Measure(string text, float capHeight, float weight = DefaultWeight)
    {
        // The pen runs in cap heights, and right remembers the end of the last glyph, so trailing
        // spaces do not count and an empty text measures 0. For "II" at cap height 100 and the
        // default weight, the first ends at 0.23, the pen moves to 0.30 and the second ends at
        // 0.53, giving 53 pixels.
        float pen = 0f, right = 0f;
        float r = weight * 0.5f;
        foreach (char ch in text)
        {
            if (ch == ' ') { pen += SpaceWidth; continue; }
            var g = Find(ch);
            right = pen + g.Width + 2f * r;
            pen = right + Tracking;
        }
        return right * capHeight;
    }

    /// <summary>
    /// The text as one shape: the first stroke's left edge at x, the cap line at y, turned by
    /// <paramref name="tiltDegrees"/> (clockwise) about the middle of the line. Distances are exact
    /// up to 0.4 cap heights (at least 24 pixels) from the strokes; that covers title outlines
    /// and shadows. Characters without a glyph throw, so a missing
    /// letter is caught the first time art is painted.
    /// </summary>
    public static Shape Build(string text, float x, float y, float capHeight, float weight = DefaultWeight, float tiltDegrees = 0f)
    {
        var (paths, width) = Layout(text, x, y, capHeight, weight);
        if (tiltDegrees != 0f)
        {
            float a = tiltDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            // Turns about the middle of the line's width and cap height. The points can be changed
            // in place because Layout made fresh arrays; the glyph table must not be touched.
            var centre = new Vector2(x + width * 0.5f, y + capHeight * 0.5f);
            foreach (var pts in paths)
            {
                for (int k = 0; k < pts.Length; k++)
                {
                    var d = pts[k] - centre;
                    // With y pointing down, this form of the rotation turns clockwise for positive
                    // angles: at 90 degrees a point to the right of the centre moves below it.
                    pts[k] = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                }
            }
        }
        return Shape.Strokes(paths, weight * 0.5f * capHeight, MathF.Max(capHeight * 0.4f, 24f));
    }

    /// <summary>The bounding box <see cref="Build"/> would give (untilted), without building the strokes.</summary>
    public static (float MinX, float MinY, float MaxX, float MaxY) Bounds(string text, float x, float y, float capHeight, float weight = DefaultWeight)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Layout throws when there is nothing to paint, so at least one point replaces the extreme
        // start values. Growing by half the stroke at the end matches what the strokes shape does
        // with its own box.
        foreach (var path in Layout(text, x, y, capHeight, weight).Paths)
        {
            foreach (var p in path)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        }
        float r = weight * 0.5f * capHeight;
        return (minX - r, minY - r, maxX + r, maxY + r);
    }

    /// <summary>Every glyph's centre lines placed in pixels, and the advance of the whole line.</summary>
    private static (List<Vector2[]> Paths, float Width) Layout(string text, float x, float y, float capHeight, float weight)
    {
        float r = weight * 0.5f;
        var paths = new List<Vector2[]>();
        float pen = 0f;
        foreach (char ch in text)
        {
            if (ch == ' ') { pen += SpaceWidth; continue; }
            var g = Find(ch);
            // Moves the centre lines in by half a stroke, so that the stroke's left edge, not its
            // middle, sits at the pen.
            float gx = pen + r;
            foreach (var src in g.Paths)
            {
                // A new array per path, since the tables are shared by later calls and Build may
                // turn the points in place.
                var pts = new Vector2[src.Length];
                for (int k = 0; k < src.Length; k++)
                    pts[k] = new Vector2(x + (gx + src[k].X) * capHeight, y + src[k].Y * capHeight);
                paths.Add(pts);
            }
            pen += g.Width + 2f * r + Tracking;
        }
        if (paths.Count == 0) throw new ArgumentException("nothing to paint", nameof(text));
        // Takes off the gap added after the last glyph. A trailing space counts here, unlike in
        // Measure: "I " at the default weight comes to 0.55 cap heights, against 0.23 there.
        return (paths, (pen - Tracking) * capHeight);
    }

    /// <summary>
    /// Paints text (a shape from <see cref="Build"/>, or any shape) in the title style: shadow,
    /// extruded side, outline, gradient fill, glossy top rim.
    /// </summary>
    public static void DrawTitle(PixelCanvas canvas, Shape text, TitleStyle style)
    {
        // The blur is kept at 0.5 or more so that the division for invBlur stays finite.
        float ow = style.OutlineWidth, depth = style.Depth, blur = MathF.Max(style.ShadowBlur, 0.5f);
        // The baked area must reach farther than the layers do. This exceeds the reach used for
        // shading below by half the blur plus 2 pixels; a change to one needs a look at the other.
        float pad = ow + depth + blur * 2f + 3f;
        float top = text.MinY, bottom = text.MaxY;
        float h = MathF.Max(bottom - top, 1f);
        // Text higher than 110 pixels is sampled at every second pixel in both directions, which
        // needs about a quarter of the samples.
        var field = text.Bake(pad, h > 110f ? 2f : 1f);
        float rim = h * 0.06f;
        float shadowDy = depth + blur * 0.5f;

        // The colours are premultiplied once, up front, because Over works on such values for
        // every pixel.
        var shadow = Premultiplied(style.Shadow);
        var outline = Premultiplied(style.Outline);
        var side = Premultiplied(style.Side);
        var topColour = Premultiplied(style.Top);
        var bottomColour = Premultiplied(style.Bottom);
        var gloss = Premultiplied(new Color(1f, 1f, 1f, style.GlossOpacity));
        var dark = Premultiplied(style.Bottom.WithAlpha(0.5f) * new Color(0.75f, 0.7f, 0.7f, 1f));
        float invBlur = 1f / (2f * blur);
        // The gradient starts 45% down: for text 100 high the top colour holds for 45 pixels and
        // then fades to the bottom colour. The lower limit of 1 prevents a division by zero.
        float gradTop = top + h * 0.45f, invGrad = 1f / MathF.Max(bottom - gradTop, 1f);

        // All layers in one pass per pixel near the letters: shadow, extruded side, outline,
        // gradient fill, bevel.
        float reach = ow + shadowDy + blur + 1f;
        // The reach is set by the shadow, the layer that extends farthest: outline width, downward
        // shift and blur, plus a pixel for soft edges. The function works out the colour for pixel
        // (ix, iy).
        canvas.Shade(field, reach, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (ix, iy) =>
        {
            // Measures at the pixel's centre, which is also where the baked samples lie.
            float x = ix + 0.5f, y = iy + 0.5f;
            // Reading the field higher up moves a layer down, and subtracting the outline width
            // widens it by that much.
            float dShadow = field.Distance(x, y - shadowDy) - ow;
            float dSide = field.Distance(x, y - depth);
            float d = field.Distance(x, y);
            // Leaves early where no layer would show: the shadow has faded out at blur, and the
            // hard-edged layers end half a pixel past their edge.
            if (dShadow > blur && dSide - ow > 1f && d - ow > 1f) return Color.Clear;
            var acc = default(Vector4);
            // The ramp runs from 1 at -blur through 0.5 at the edge to 0 at +blur. The polynomial
            // below flattens both ends so the fade has no visible start or stop; 0.25, for
            // example, becomes about 0.16.
            float c = Math.Clamp(0.5f - dShadow * invBlur, 0f, 1f);
            Over(ref acc, shadow, c * c * (3f - 2f * c));
            // Layers go from back to front, so their order matters. The side is first laid down in
            // the outline colour, then in its own colour out to 35% of the outline width, which
            // leaves a rim. Without depth it would coincide with the front and is skipped.
            if (depth > 0f)
            {
                Over(ref acc, outline, Coverage(dSide - ow));
                Over(ref acc, side, Coverage(dSide - ow * 0.35f));
            }
            Over(ref acc, outline, Coverage(d - ow));
            float inside = Coverage(d);
            if (inside > 0f)
            {
                float t = Math.Clamp((y - gradTop) * invGrad, 0f, 1f);
                Over(ref acc, Vector4.Lerp(topColour, bottomColour, t), inside);
                // The gloss is what remains of the slightly shrunk letter after cutting away a
                // copy shifted down, which leaves a band under the upper edges. At height 100 the
                // rim is 6, so below a level top edge the band runs from about 3.3 to 9.6 pixels.
                float up = field.Distance(x, y - rim * 1.6f);
                Over(ref acc, gloss, Coverage(MathF.Max(d + rim * 0.55f, -up)));
                // The same idea upside down: points inside the letter whose neighbour one rim
                // lower is outside form a dark band along the lower edges.
                float down = field.Distance(x, y + rim);
                Over(ref acc, dark, Coverage(MathF.Max(d, -down)));
            }
            if (acc.W <= 0f) return Color.Clear;
            // Divides the alpha out again, undoing Premultiplied; the test above keeps this from
            // dividing by zero.
            return new Color(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
        });
    }

    private static Vector4 Premultiplied(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    /// <summary>
    /// Turns a distance into an edge one pixel wide: -0.5 gives full cover, 0 gives half, 0.25
    /// gives a quarter and 0.5 gives none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// Lays src over what has been gathered so far; both must be premultiplied. A source of alpha
    /// 0.5 at coverage 0.5 has weight 0.25, so 75% of the earlier layers remains.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Over(ref Vector4 acc, Vector4 src, float coverage)
    {
        if (coverage <= 0f) return;
        var s = src * coverage;
        acc = s + acc * (1f - s.W);
    }

    private static Glyph Find(char ch) =>
        Glyphs.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"no glyph for '{ch}'", nameof(ch));

    /// <summary>
    /// Reads the numbers as x, y pairs. A single pair gives a path of one point, which Join uses to
    /// draw a straight line on to that point.
    /// </summary>
    private static Vector2[] L(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    // Angles in degrees, counter-clockwise on screen (90 = up).
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg)
    {
        // Uses steps of at most 12 degrees and at least three of them: a full circle gets 30
        // segments and 31 points, with the last on the first. If fromDeg is the larger, the arc
        // runs clockwise, so 90 to -90 goes from the top round the right side to the bottom.
        int n = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(toDeg - fromDeg) / 12f));
        var p = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            p[i] = new Vector2(cx + rx * MathF.Cos(a), cy - ry * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>
    /// A quadratic curve in ten segments that starts and ends at the given points; (cx, cy) pulls
    /// it without lying on it. Halfway along, the three points weigh a quarter, a half and a
    /// quarter.
    /// </summary>
    private static Vector2[] Bez(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        const int n = 10;
        var p = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1f - t;
            p[i] = new Vector2(u * u * x0 + 2 * u * t * cx + t * t * x1, u * u * y0 + 2 * u * t * cy + t * t * y1);
        }
        return p;
    }

    /// <summary>
    /// Strings the parts into one path, so a straight stroke links the end of one part to the start
    /// of the next. Repeated points at a joint only make a segment of zero length, which the
    /// strokes shape accepts.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts)
    {
        var all = new List<Vector2>();
        foreach (var p in parts) all.AddRange(p);
        return [.. all];
    }

    /// <summary>
    /// A path of one point, which the strokes shape draws as a disc as wide as the stroke.
    /// </summary>
    private static Vector2[] Dot(float x, float y) => [new Vector2(x, y)];

    private static Dictionary<char, Glyph> BuildGlyphs()
    {
        var g = new Dictionary<char, Glyph>();
        // Assigning through the indexer means that a second entry for the same character replaces
        // the first without an error.
        void Add(char c, float w, params Vector2[][] paths) => g[c] = new Glyph(w, paths);

        // Capitals.
        Add('A', 0.84f, L(0, 1, 0.42f, 0, 0.84f, 1), L(0.2f, 0.64f, 0.64f, 0.64f));
        // Each half is one closed path: along the stem, out to the arc, round its right side and
        // back to the stem.
        Add('B', 0.66f, Join(L(0, 0.5f, 0, 0, 0.36f, 0), Arc(0.36f, 0.25f, 0.25f, 0.25f, 90, -90), L(0, 0.5f)),
            Join(L(0, 0.5f, 0.4f, 0.5f), Arc(0.4f, 0.75f, 0.26f, 0.25f, 90, -90), L(0, 1, 0, 0.5f)));
        // Running from 48 to 312 degrees leaves an opening of 96 degrees on the right.
        Add('C', 0.8f, Arc(0.46f, 0.5f, 0.46f, 0.5f, 48, 312));
        Add('D', 0.76f, Join(L(0, 1, 0, 0, 0.3f, 0), Arc(0.3f, 0.5f, 0.46f, 0.5f, 90, -90), L(0, 1)));
        Add('E', 0.62f, L(0.62f, 0, 0, 0, 0, 1, 0.62f, 1), L(0, 0.5f, 0.5f, 0.5f));
        Add('F', 0.6f, L(0.6f, 0, 0, 0, 0, 1), L(0, 0.5f, 0.48f, 0.5f));
        Add('G', 0.9f, Join(Arc(0.46f, 0.5f, 0.46f, 0.5f, 48, 350), L(0.92f, 0.56f, 0.52f, 0.56f)));
        Add('H', 0.74f, L(0, 0, 0, 1), L(0.74f, 0, 0.74f, 1), L(0, 0.5f, 0.74f, 0.5f));
        Add('I', 0f, L(0, 0, 0, 1));
        Add('J', 0.56f, Join(L(0.56f, 0, 0.56f, 0.68f), Arc(0.28f, 0.68f, 0.28f, 0.32f, 0, -180)));
        Add('K', 0.7f, L(0, 0, 0, 1), L(0.68f, 0, 0.05f, 0.6f), L(0.24f, 0.44f, 0.7f, 1));
        Add('L', 0.58f, L(0, 0, 0, 1, 0.58f, 1));
        Add('M', 0.92f, L(0, 1, 0, 0, 0.46f, 0.62f, 0.92f, 0, 0.92f, 1));
        Add('N', 0.76f, L(0, 1, 0, 0, 0.76f, 1, 0.76f, 0));
        Add('O', 0.96f, Arc(0.48f, 0.5f, 0.48f, 0.5f, 0, 360));
        Add('P', 0.64f, Join(L(0, 1, 0, 0, 0.36f, 0), Arc(0.36f, 0.27f, 0.28f, 0.27f, 90, -90), L(0, 0.54f)));
        Add('Q', 0.98f, Arc(0.48f, 0.5f, 0.48f, 0.5f, 0, 360), L(0.6f, 0.72f, 0.98f, 1.04f));
        Add('R', 0.68f, Join(L(0, 1, 0, 0, 0.36f, 0), Arc(0.36f, 0.27f, 0.28f, 0.27f, 90, -90), L(0, 0.54f)), L(0.32f, 0.54f, 0.68f, 1));
        Add('S', 0.66f, Join(Arc(0.33f, 0.26f, 0.32f, 0.25f, 25, 270), Arc(0.33f, 0.75f, 0.34f, 0.25f, 90, -150)));
        Add('T', 0.76f, L(0, 0, 0.76f, 0), L(0.38f, 0, 0.38f, 1));
        Add('U', 0.74f, Join(L(0, 0, 0, 0.62f), Arc(0.37f, 0.62f, 0.37f, 0.38f, 180, 360), L(0.74f, 0)));
        Add('V', 0.84f, L(0, 0, 0.42f, 1, 0.84f, 0));
        Add('W', 1.16f, L(0, 0, 0.28f, 1, 0.58f, 0.3f, 0.88f, 1, 1.16f, 0));
        Add('X', 0.76f, L(0, 0, 0.76f, 1), L(0.76f, 0, 0, 1));
        Add('Y', 0.78f, L(0, 0, 0.39f, 0.5f, 0.78f, 0), L(0.39f, 0.5f, 0.39f, 1));
        Add('Z', 0.7f, L(0.02f, 0, 0.7f, 0, 0, 1, 0.72f, 1));

        // Lower case: x-height at 0.36, round bowls of radius 0.32 centred at y 0.68.
        const float X = 0.36f, C = 0.68f, R = 0.32f, W = 0.64f;
        // One array shared by several letters, which works because Layout copies points before
        // placing them. W is twice R, so the round's right side touches a stem drawn at x = W.
        var bowl = Arc(R, C, R, R, 0, 360);
        Add('a', W, bowl, L(W, X, W, 1));
        Add('b', W, L(0, 0, 0, 1), bowl);
        Add('c', 0.6f, Arc(R, C, R, R, 52, 308));
        Add('d', W, bowl, L(W, 0, W, 1));
        Add('e', 0.66f, Join(L(0.03f, C, W + 0.01f, C), Arc(0.33f, C, 0.33f, R, 0, 315)));
        Add('f', 0.46f, Join(L(0.16f, 1, 0.16f, 0.26f), Bez(0.16f, 0.26f, 0.16f, 0f, 0.46f, 0.02f)), L(0, X + 0.02f, 0.42f, X + 0.02f));
        // The tail's arc is centred at 1.08 with a height of 0.22, so its centre line drops to
        // 1.3, below the baseline at 1.
        Add('g', W, bowl, Join(L(W, X, W, 1.08f), Arc(0.34f, 1.08f, 0.3f, 0.22f, 0, -170)));
        Add('h', 0.58f, L(0, 0, 0, 1), Join(Arc(0.29f, 0.64f, 0.29f, 0.28f, 180, 0), L(0.58f, 1)));
        Add('i', 0f, L(0, X, 0, 1), Dot(0, 0.06f));
        Add('j', 0.26f, Join(L(0.26f, X, 0.26f, 1.08f), Bez(0.26f, 1.08f, 0.26f, 1.32f, 0, 1.28f)), Dot(0.26f, 0.06f));
        Add('k', 0.54f, L(0, 0, 0, 1), L(0.52f, X, 0.02f, 0.76f), L(0.18f, 0.64f, 0.54f, 1));
        Add('l', 0.2f, Join(L(0, 0, 0, 0.78f), Bez(0, 0.78f, 0, 1f, 0.2f, 1f)));
        Add('m', 0.94f, L(0, X, 0, 1), Join(Arc(0.235f, 0.62f, 0.235f, 0.26f, 180, 0), L(0.47f, 1)),
            Join(Arc(0.705f, 0.62f, 0.235f, 0.26f, 180, 0), L(0.94f, 1)));
        Add('n', 0.58f, L(0, X, 0, 1), Join(Arc(0.29f, 0.64f, 0.29f, 0.28f, 180, 0), L(0.58f, 1)));
        Add('o', 0.66f, Arc(0.33f, C, 0.33f, R, 0, 360));
        Add('p', W, L(0, X, 0, 1.3f), bowl);
        Add('q', W, bowl, L(W, X, W, 1.3f));
        Add('r', 0.46f, L(0, X, 0, 1), Arc(0.32f, 0.68f, 0.32f, 0.32f, 180, 70));
        Add('s', 0.52f, Join(Arc(0.26f, 0.52f, 0.25f, 0.16f, 30, 270), Arc(0.26f, 0.84f, 0.27f, 0.16f, 90, -150)));
        Add('t', 0.44f, Join(L(0.16f, 0.08f, 0.16f, 0.78f), Bez(0.16f, 0.78f, 0.16f, 1f, 0.44f, 1f)), L(0, X + 0.02f, 0.42f, X + 0.02f));
        Add('u', 0.58f, Join(L(0, X, 0, 0.72f), Arc(0.29f, 0.72f, 0.29f, 0.28f, 180, 360)), L(0.58f, X, 0.58f, 1));
        Add('v', 0.62f, L(0, X, 0.31f, 1, 0.62f, X));
        Add('w', 0.92f, L(0, X, 0.23f, 1, 0.46f, 0.54f, 0.69f, 1, 0.92f, X));
        Add('x', 0.58f, L(0, X, 0.58f, 1), L(0.58f, X, 0, 1));
        Add('y', 0.64f, L(0, X, 0.32f, 0.98f), Join(L(0.64f, X, 0.29f, 1.12f), Bez(0.29f, 1.12f, 0.21f, 1.3f, 0.02f, 1.28f)));
        Add('z', 0.58f, L(0, X, 0.58f, X, 0, 1, 0.58f, 1));

        // Digits.
        Add('0', 0.66f, Arc(0.33f, 0.5f, 0.33f, 0.5f, 0, 360));
        Add('1', 0.34f, L(0, 0.2f, 0.3f, 0, 0.3f, 1));
        // The slanted stroke is not listed: it is the link Join makes from the end of the arc to
        // the start of the base line.
        Add('2', 0.66f, Join(Arc(0.33f, 0.3f, 0.31f, 0.29f, 160, -35), L(0, 1, 0.66f, 1)));
        Add('3', 0.64f, Arc(0.3f, 0.27f, 0.3f, 0.25f, 155, -90), Arc(0.3f, 0.74f, 0.34f, 0.26f, 90, -155),
            L(0.22f, 0.5f, 0.32f, 0.5f));
        Add('4', 0.7f, L(0.52f, 1, 0.52f, 0, 0, 0.7f, 0.7f, 0.7f));
        Add('5', 0.64f, Join(L(0.6f, 0, 0.08f, 0, 0.04f, 0.46f), Arc(0.31f, 0.68f, 0.33f, 0.32f, 138, -150)));
        Add('6', 0.66f, Arc(0.33f, 0.68f, 0.33f, 0.32f, 0, 360), Bez(0.56f, 0f, 0.02f, 0.14f, 0.0f, 0.66f));
        Add('7', 0.64f, L(0, 0, 0.64f, 0, 0.2f, 1));
        Add('8', 0.66f, Arc(0.33f, 0.25f, 0.27f, 0.24f, 0, 360), Arc(0.33f, 0.74f, 0.33f, 0.26f, 0, 360));
        Add('9', 0.66f, Arc(0.33f, 0.32f, 0.33f, 0.32f, 0, 360), Bez(0.66f, 0.34f, 0.64f, 0.86f, 0.1f, 1f));

        Add('!', 0f, L(0, 0, 0, 0.62f), Dot(0, 1));
        Add('+', 0.6f, L(0, 0.5f, 0.6f, 0.5f), L(0.3f, 0.2f, 0.3f, 0.8f));
        Add('-', 0.42f, L(0, 0.56f, 0.42f, 0.56f));
        Add(':', 0f, Dot(0, 0.42f), Dot(0, 1));
        Add('?', 0.56f, Join(Arc(0.28f, 0.26f, 0.28f, 0.24f, 160, -60), L(0.28f, 0.62f)), Dot(0.28f, 1));
        Add('.', 0f, Dot(0, 1));
        return g;
    }
}
