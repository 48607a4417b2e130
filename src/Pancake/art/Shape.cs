/*
 * Builds 2D shapes as trees of signed-distance functions. The static factories hide private leaf
 * classes (circle, box, polyline and so on), and Union, Intersect, Offset, Grow and the like wrap
 * existing shapes in another node. A constructor works out the bounding box from its points or its
 * children's boxes, and Distance then passes the sample point down the tree and combines what
 * comes back. The boxes must be ready at construction because parents read them there and
 * UnionShape uses them to skip parts. BakedShape stands apart: it changes after construction,
 * filling a grid of samples row by row as they are asked for.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zorvic.Pancake.Art;

/// <summary>
/// A 2D shape described by its signed distance (negative inside, in pixels, y down). Painting
/// turns the distance into anti-aliased coverage, and the same distance gives outlines (grow),
/// soft shadows (wide feather) and rings for free.
/// </summary>
public abstract class Shape
{
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining;

    /// <summary>Bounding box of the inside (distance &lt;= 0).</summary>
    public float MinX { get; protected init; }
    public float MinY { get; protected init; }
    public float MaxX { get; protected init; }
    public float MaxY { get; protected init; }

    /// <summary>Signed distance to the edge at (x, y).</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A lower bound of the distance, from the bounding box alone.</summary>
    [MethodImpl(Hot)]
    public float BoundsDistanceSquared(float x, float y)
    {
        // Picks how far x lies past the left or right side, or 0 between them; y works the same
        // way. For a box from 10 to 20, x = 25 gives max(-15, 5, 0) = 5. The result stays squared
        // to save a root, so callers compare it with a squared distance. It is 0 throughout the
        // box, where Distance may be negative, so it bounds nothing once a caller's best value is
        // below zero.
        float dx = MathF.Max(MathF.Max(MinX - x, x - MaxX), 0f);
        float dy = MathF.Max(MathF.Max(MinY - y, y - MaxY), 0f);
        return dx * dx + dy * dy;
    }

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    /// <summary>
    /// Radii that differ by less than 0.001 use the circle, whose distance is exact and takes one
    /// square root instead of the ellipse's two.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        MathF.Abs(rx - ry) < 1e-3f ? new CircleShape(cx, cy, rx) : new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h) => new BoxShape(x, y, w, h, 0f);
    /// <summary>
    /// The radius is capped at half the shorter side, so a 40 by 10 box asked for radius 8 gets 5.
    /// A larger one would make the half extents in BoxShape negative.
    /// </summary>
    public static Shape RoundedRect(float x, float y, float w, float h, float radius) =>
        new BoxShape(x, y, w, h, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
    /// <summary>
    /// A capsule is a polyline with one segment; the rounded ends come from measuring the distance
    /// to the segment's end points.
    /// </summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) =>
        new PolylineShape([new Vector2(x0, y0), new Vector2(x1, y1)], radius);
    /// <summary>A thick open path with round joins and caps.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float radius) => new PolylineShape([.. points], radius);
    /// <summary>
    /// Many thick paths of one radius as one shape, looked up through a coarse grid so each
    /// distance only visits the nearby segments. Exact within <paramref name="reach"/> pixels of
    /// the strokes; farther away it reports <paramref name="reach"/> (a lower bound), which is all
    /// outlines, shadows and skipping need. Made for lettering.
    /// </summary>
    public static Shape Strokes(IReadOnlyList<Vector2[]> paths, float radius, float reach) => new StrokesShape(paths, radius, reach);

    /// <summary>A filled polygon (either winding, may be concave).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points) => new PolygonShape([.. points]);
    /// <summary>
    /// Rounded tiles in a grid over a rectangle: cells of <paramref name="cell"/> pixels whose
    /// tiles leave a <paramref name="gap"/> between them. <paramref name="parity"/> 0 or 1 keeps
    /// only the cells of one checkerboard colour; −1 keeps all.
    /// </summary>
    public static Shape Tiles(float x, float y, float w, float h, float cell, float gap, float radius, int parity = -1) =>
        new TileShape(x, y, w, h, cell, gap, radius, parity);

    /// <summary>
    /// A single shape is returned as it is, without a wrapper, and an empty array makes UnionShape
    /// throw. An array passed in directly is kept, not copied, so it must not be altered
    /// afterwards: the bounds are worked out only once.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => shapes.Length == 1 ? shapes[0] : new UnionShape(shapes);
    public static Shape Intersect(Shape a, Shape b) => new IntersectShape(a, b);
    public static Shape Subtract(Shape a, Shape cut) => new SubtractShape(a, cut);

    /// <summary>The same shape moved by (dx, dy).</summary>
    public Shape Offset(float dx, float dy) => new OffsetShape(this, dx, dy);
    /// <summary>Grown outwards by r pixels (negative shrinks).</summary>
    public Shape Grow(float r) => new GrowShape(this, r);
    /// <summary>Turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new RotateShape(this, degrees * MathF.PI / 180f, cx, cy);
    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Ring(float width) => new RingShape(this, width * 0.5f);

    /// <summary>
    /// Samples the distance on a grid (every <paramref name="step"/> pixels) over the bounds plus
    /// <paramref name="pad"/>; later look-ups are a bilinear read. Worth it for unions of many
    /// strokes painted in several layers. A step of 2 is plenty for large, smooth outlines.
    /// </summary>
    public Shape Bake(float pad, float step = 1f) => new BakedShape(this, pad, step);

    private sealed class CircleShape : Shape
    {
        private readonly float cx, cy, r;
        public CircleShape(float cx, float cy, float r)
        {
            this.cx = cx; this.cy = cy; this.r = r;
            MinX = cx - r; MaxX = cx + r; MinY = cy - r; MaxY = cy + r;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    /// <summary>
    /// Scales the point so that the ellipse becomes a unit circle, then divides by the gradient's
    /// length to turn the result back into pixels.
    /// </summary>
    private sealed class EllipseShape : Shape
    {
        private readonly float cx, cy, rx, ry;
        public EllipseShape(float cx, float cy, float rx, float ry)
        {
            this.cx = cx; this.cy = cy; this.rx = rx; this.ry = ry;
            MinX = cx - rx; MaxX = cx + rx; MinY = cy - ry; MaxY = cy + ry;
        }

        // A close approximation of the true distance; exact on the axes, good enough for edges.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // k0 is 1 on the edge, and k1 measures how fast k0 changes. With radii 4 and 2 and a
            // point 6 to the right of the centre, k0 = 1.5 and k1 = 0.375, so the result is 1.5 *
            // 0.5 / 0.375 = 2, which is 6 - 4.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k0 = MathF.Sqrt(px * px + py * py);
            float qx = px / rx, qy = py / ry;
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            // At the centre both lengths are 0 and the division would give NaN. The nearest edge
            // from there is at the end of the shorter radius, hence this value.
            if (k1 < 1e-6f) return -MathF.Min(rx, ry);
            return k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class BoxShape : Shape
    {
        private readonly float cx, cy, hx, hy, r;
        public BoxShape(float x, float y, float w, float h, float r)
        {
            // The half extents are shrunk by r here and Distance subtracts r again, which rounds
            // the corners while the straight sides stay put. A 20 by 10 box with r = 2 stores hx =
            // 8 and hy = 3.
            cx = x + w * 0.5f; cy = y + h * 0.5f; hx = w * 0.5f - r; hy = h * 0.5f - r; this.r = r;
            MinX = x; MinY = y; MaxX = x + w; MaxY = y + h;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Taking absolute values folds the four quadrants into one. Outside the inner box the
            // distance is the length of the positive parts; inside it is the larger, least
            // negative, of the two. With hx = 8, hy = 3 and r = 2, a point 13 right of the centre
            // has qx = 5 and qy = -3, giving 5 + 0 - 2 = 3.
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    private sealed class PolylineShape : Shape
    {
        private readonly Vector2[] p;
        private readonly float r;
        public PolylineShape(Vector2[] points, float radius)
        {
            // Without a point the bounds would stay inverted and no distance could be measured.
            if (points.Length == 0) throw new ArgumentException("a path needs a point", nameof(points));
            p = points; r = radius;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var v in points)
            {
                minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y);
                maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y);
            }
            MinX = minX - r; MinY = minY - r; MaxX = maxX + r; MaxY = maxY + r;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var pts = p;
            float best = float.MaxValue;
            // One point makes no segment, so the loop below would not run and best would stay at
            // its huge start value. The path is treated as a disc instead.
            if (pts.Length == 1)
            {
                float dx = x - pts[0].X, dy = y - pts[0].Y;
                return MathF.Sqrt(dx * dx + dy * dy) - r;
            }
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                float ax = pts[i].X, ay = pts[i].Y;
                float bx = pts[i + 1].X - ax, by = pts[i + 1].Y - ay;
                float wx = x - ax, wy = y - ay;
                float len2 = bx * bx + by * by;
                // h says where along the segment the nearest point lies, clamped to its ends. For
                // a segment from (0, 0) to (10, 0) and the point (13, 4), 1.3 becomes 1, the
                // offset is (3, 4) and the distance is 5 before the radius is taken off. A segment
                // of almost no length uses its start point, which avoids dividing by zero.
                float h = len2 > 1e-9f ? Math.Clamp((wx * bx + wy * by) / len2, 0f, 1f) : 0f;
                float ex = wx - bx * h, ey = wy - by * h;
                best = MathF.Min(best, ex * ex + ey * ey);
            }
            return MathF.Sqrt(best) - r;
        }
    }

    /// <summary>
    /// Keeps the segments in flat arrays and uses square cells to find the nearby ones. The
    /// constructor enters a segment in each cell its enlarged box touches, so Distance needs to
    /// read only the one cell that holds the sample point.
    /// </summary>
    private sealed class StrokesShape : Shape
    {
        private const float CellSize = 16f;
        private readonly float[] seg; // ax, ay, bx - ax, by - ay, 1 / len²
        private readonly float r, reach, gx0, gy0;
        private readonly int cols, rows;
        /// <summary>
        /// The segments of cell c are cellItems[cellStart[c]] up to, but not including,
        /// cellItems[cellStart[c + 1]]. That is why cellStart has one entry more than there are
        /// cells. The items are segment numbers, to be multiplied by 5 to index seg.
        /// </summary>
        private readonly int[] cellStart, cellItems;

        public StrokesShape(IReadOnlyList<Vector2[]> paths, float radius, float reach)
        {
            r = radius;
            this.reach = reach = MathF.Max(reach, 1f);
            var list = new List<float>();
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in paths)
            {
                if (p.Length == 0) continue;
                // A path of one point still runs once and yields a segment of zero length, which
                // draws a round dot.
                for (int i = 0; i < Math.Max(1, p.Length - 1); i++)
                {
                    var a = p[i];
                    var b = p.Length == 1 ? a : p[i + 1];
                    float dx = b.X - a.X, dy = b.Y - a.Y, len2 = dx * dx + dy * dy;
                    // An inverse of 0 for a segment without length makes h come out as 0 in
                    // Distance, so the distance is taken to the point itself and no test is needed
                    // in the hot loop.
                    list.AddRange([a.X, a.Y, dx, dy, len2 > 1e-9f ? 1f / len2 : 0f]);
                    minX = MathF.Min(minX, MathF.Min(a.X, b.X)); maxX = MathF.Max(maxX, MathF.Max(a.X, b.X));
                    minY = MathF.Min(minY, MathF.Min(a.Y, b.Y)); maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
                }
            }
            if (list.Count == 0) throw new ArgumentException("no strokes", nameof(paths));
            seg = [.. list];
            MinX = minX - r; MinY = minY - r; MaxX = maxX + r; MaxY = maxY + r;

            // Each cell lists the segments that come within radius + reach of it.
            float grow = r + reach;
            // The grid reaches past the bounds by reach on each side. A point beyond it is at
            // least that far from the strokes, so Distance can answer without a look-up.
            gx0 = MinX - reach; gy0 = MinY - reach;
            cols = (int)MathF.Ceiling((MaxX + reach - gx0) / CellSize) + 1;
            rows = (int)MathF.Ceiling((MaxY + reach - gy0) / CellSize) + 1;
            var buckets = new List<int>[cols * rows];
            int n = seg.Length / 5;
            for (int k = 0; k < n; k++)
            {
                float ax = seg[k * 5], ay = seg[k * 5 + 1], bx = ax + seg[k * 5 + 2], by = ay + seg[k * 5 + 3];
                // The clamps keep rounding at the border from producing a cell outside the grid. A
                // segment missing from a cell is farther than reach from the points in it, so
                // leaving it out cannot change the capped result.
                int c0 = Math.Max(0, (int)((MathF.Min(ax, bx) - grow - gx0) / CellSize));
                int c1 = Math.Min(cols - 1, (int)((MathF.Max(ax, bx) + grow - gx0) / CellSize));
                int r0 = Math.Max(0, (int)((MathF.Min(ay, by) - grow - gy0) / CellSize));
                int r1 = Math.Min(rows - 1, (int)((MathF.Max(ay, by) + grow - gy0) / CellSize));
                for (int j = r0; j <= r1; j++)
                    for (int i = c0; i <= c1; i++)
                        (buckets[j * cols + i] ??= []).Add(k);
            }
            // Flattens the buckets into running totals. Buckets holding 2, 0 and 3 segments give
            // starts 0, 2, 2, 5; an empty or null bucket has equal start and end.
            cellStart = new int[cols * rows + 1];
            var items = new List<int>();
            for (int c = 0; c < buckets.Length; c++)
            {
                cellStart[c] = items.Count;
                if (buckets[c] is { } b) items.AddRange(b);
            }
            cellStart[^1] = items.Count;
            cellItems = [.. items];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // The cast truncates towards zero, so a point just left of the grid would land in
            // column 0. The next line therefore tests x and y against the origin, not i and j
            // against 0.
            int i = (int)((x - gx0) / CellSize), j = (int)((y - gy0) / CellSize);
            if (x < gx0 || y < gy0 || i >= cols || j >= rows) return reach;
            int cell = j * cols + i;
            float best = float.MaxValue;
            var s = seg;
            for (int q = cellStart[cell], end = cellStart[cell + 1]; q < end; q++)
            {
                int k = cellItems[q] * 5;
                float wx = x - s[k], wy = y - s[k + 1], ex = s[k + 2], ey = s[k + 3];
                float h = Math.Clamp((wx * ex + wy * ey) * s[k + 4], 0f, 1f);
                float dx = wx - ex * h, dy = wy - ey * h;
                best = MathF.Min(best, dx * dx + dy * dy);
            }
            // A cell's list can hold segments farther away than reach. Capping them gives the same
            // value as an empty cell, so the field does not jump where two cells meet.
            return best == float.MaxValue ? reach : MathF.Min(MathF.Sqrt(best) - r, reach);
        }
    }

    /// <summary>
    /// Finds the nearest edge for the size of the distance and counts edge crossings for its sign.
    /// By this even-odd rule an area the outline goes round twice counts as outside.
    /// </summary>
    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] v;
        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
            v = points;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var q in points)
            {
                minX = MathF.Min(minX, q.X); minY = MathF.Min(minY, q.Y);
                maxX = MathF.Max(maxX, q.X); maxY = MathF.Max(maxY, q.Y);
            }
            MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var pts = v;
            int n = pts.Length;
            float d = float.MaxValue;
            float s = 1f;
            // j trails i and starts at the last point, so the closing edge is included and the
            // caller need not repeat the first point.
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float vix = pts[i].X, viy = pts[i].Y, vjx = pts[j].X, vjy = pts[j].Y;
                float ex = vjx - vix, ey = vjy - viy;
                float wx = x - vix, wy = y - viy;
                float len2 = ex * ex + ey * ey;
                float h = len2 > 1e-9f ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
                float bx = wx - ex * h, by = wy - ey * h;
                d = MathF.Min(d, bx * bx + by * by);
                // The sign flips for each edge that a ray to the right crosses, whichever way the
                // edge runs. One end is tested with >= and the other with <, so a corner shared by
                // two edges is not counted twice. In a square from (0, 0) to (10, 10), the point
                // (5, 5) crosses only the right side, giving -5.
                bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
    }

    private sealed class TileShape : Shape
    {
        private readonly float x0, y0, cell, half, r;
        private readonly int parity;

        public TileShape(float x, float y, float w, float h, float cell, float gap, float radius, int parity)
        {
            x0 = x; y0 = y; this.cell = cell; this.parity = parity;
            // Half the side of one tile: a cell of 20 with a gap of 4 gives 8, leaving 2 pixels
            // free on each side. Width and height go into the bounds only; Distance repeats the
            // tiles in both directions beyond them.
            half = cell * 0.5f - gap * 0.5f;
            r = MathF.Min(radius, half);
            MinX = x; MinY = y; MaxX = x + w; MaxY = y + h;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Splits the point into a cell number and a position from 0 to cell within it. Floor,
            // unlike a cast, also gives the right cell left of or above the origin.
            float gx = (x - x0) / cell, gy = (y - y0) / cell;
            float ix = MathF.Floor(gx), iy = MathF.Floor(gy);
            float u = (gx - ix) * cell, v = (gy - iy) * cell;
            // The & 1 gives 0 or 1 for negative sums too, so the checkerboard continues across the
            // origin. In a dropped cell with cell 20 and half 8, a point at u = 3, v = 10 is 3
            // from the border plus 2 of gap, giving 5.
            if (parity >= 0 && ((((int)ix + (int)iy) & 1) != parity))
            {
                // A cell of the other colour: the nearest kept tile is a neighbour, at least this far.
                float edge = MathF.Min(MathF.Min(u, cell - u), MathF.Min(v, cell - v));
                return edge + (cell * 0.5f - half);
            }
            float c = cell * 0.5f;
            // The rounded-box formula of BoxShape, centred on the middle of the cell.
            float qx = MathF.Abs(u - c) - (half - r), qy = MathF.Abs(v - c) - (half - r);
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    private sealed class UnionShape : Shape
    {
        private readonly Shape[] parts;
        public UnionShape(Shape[] shapes)
        {
            if (shapes.Length == 0) throw new ArgumentException("a union needs a shape", nameof(shapes));
            parts = shapes;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var s in shapes)
            {
                minX = MathF.Min(minX, s.MinX); minY = MathF.Min(minY, s.MinY);
                maxX = MathF.Max(maxX, s.MaxX); maxY = MathF.Max(maxY, s.MaxY);
            }
            MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // The huge start value squares to infinity, so the skip test below fails for the first
            // part and it gets measured.
            float best = float.MaxValue;
            var ps = parts;
            for (int i = 0; i < ps.Length; i++)
            {
                // The skip applies only while best is positive. Once a part contains the point,
                // best is negative and squaring it would lose the sign, so a part in which the
                // point lies deeper could be missed.
                var s = ps[i];
                // The box is never farther than the shape, so a far box cannot win.
                if (best > 0f && s.BoundsDistanceSquared(x, y) >= best * best) continue;
                best = MathF.Min(best, s.Distance(x, y));
            }
            return best;
        }
    }

    private sealed class IntersectShape : Shape
    {
        private readonly Shape a, b;
        public IntersectShape(Shape a, Shape b)
        {
            this.a = a; this.b = b;
            // The overlap of the two boxes. Boxes that do not meet give a minimum above the
            // maximum. Distance takes the larger value since a point must be inside both: 5
            // outside one and 3 inside the other gives 5.
            MinX = MathF.Max(a.MinX, b.MinX); MinY = MathF.Max(a.MinY, b.MinY);
            MaxX = MathF.Min(a.MaxX, b.MaxX); MaxY = MathF.Min(a.MaxY, b.MaxY);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class SubtractShape : Shape
    {
        private readonly Shape a, cut;
        public SubtractShape(Shape a, Shape cut)
        {
            this.a = a; this.cut = cut;
            // Cutting can only take area away, so the box of a still holds the result, though it
            // may be larger than needed. Distance negates the cut, which swaps its inside and
            // outside: 2 pixels inside it (-2) becomes 2 pixels outside the result.
            MinX = a.MinX; MinY = a.MinY; MaxX = a.MaxX; MaxY = a.MaxY;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -cut.Distance(x, y));
    }

    private sealed class OffsetShape : Shape
    {
        private readonly Shape inner;
        private readonly float dx, dy;
        public OffsetShape(Shape inner, float dx, float dy)
        {
            this.inner = inner; this.dx = dx; this.dy = dy;
            MinX = inner.MinX + dx; MaxX = inner.MaxX + dx; MinY = inner.MinY + dy; MaxY = inner.MaxY + dy;
        }

        /// <summary>
        /// The sample point moves the opposite way to the shape: with dx = 5, a look-up at x = 12
        /// reads the inner shape at x = 7.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
    }

    private sealed class RotateShape : Shape
    {
        private readonly Shape inner;
        private readonly float cos, sin, cx, cy;
        public RotateShape(Shape inner, float radians, float cx, float cy)
        {
            this.inner = inner; this.cx = cx; this.cy = cy;
            cos = MathF.Cos(radians); sin = MathF.Sin(radians);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // Turns the four corners of the inner box and takes the box around them. It can be
            // looser than the shape: a circle of radius 10 turned by 45 degrees about its centre
            // gets a half width of about 14.1.
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(inner.MinX, inner.MinY), (inner.MaxX, inner.MinY), (inner.MinX, inner.MaxY), (inner.MaxX, inner.MaxY)])
            {
                float dx = x - cx, dy = y - cy;
                float rx = cx + dx * cos - dy * sin, ry = cy + dx * sin + dy * cos;
                minX = MathF.Min(minX, rx); minY = MathF.Min(minY, ry);
                maxX = MathF.Max(maxX, rx); maxY = MathF.Max(maxY, ry);
            }
            MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            // Applies the inverse rotation to the point, hence the swapped signs of sin compared
            // with the constructor. Turning keeps lengths, so the inner distance needs no scaling.
            return inner.Distance(cx + dx * cos + dy * sin, cy - dx * sin + dy * cos);
        }
    }

    private sealed class GrowShape : Shape
    {
        private readonly Shape inner;
        private readonly float r;
        public GrowShape(Shape inner, float r)
        {
            this.inner = inner; this.r = r;
            // A negative r shrinks the shape but leaves the box as it was, which still encloses
            // it.
            float g = MathF.Max(r, 0f);
            MinX = inner.MinX - g; MaxX = inner.MaxX + g; MinY = inner.MinY - g; MaxY = inner.MaxY + g;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x, y) - r;
    }

    private sealed class RingShape : Shape
    {
        private readonly Shape inner;
        private readonly float half;
        public RingShape(Shape inner, float half)
        {
            this.inner = inner; this.half = half;
            MinX = inner.MinX - half; MaxX = inner.MaxX + half; MinY = inner.MinY - half; MaxY = inner.MaxY + half;
        }

        /// <summary>
        /// The absolute value folds the inside over, so the band has two edges. With half = 2 the
        /// inner distances -2 and 2 both give 0, while -5, deep inside, gives 3 and counts as
        /// outside.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
    }

    private sealed class BakedShape : Shape
    {
        private readonly Shape source;
        private readonly float[] grid;
        /// <summary>
        /// One flag per grid row: 0 until FillRow has stored the row's samples, then 1.
        /// </summary>
        private readonly byte[] rowReady;
        private readonly float ox, oy, step, invStep, far;
        private readonly int w, h;

        public BakedShape(Shape source, float pad, float step)
        {
            this.source = source;
            pad = MathF.Max(pad, 1f);
            // Sets both the field and the parameter, as the size calculations below use the
            // clamped parameter.
            this.step = step = Math.Clamp(step, 0.5f, 4f);
            invStep = 1f / step;
            // Samples sit on pixel centres, so a step of 1 reads back exactly.
            ox = MathF.Floor(source.MinX - pad) + 0.5f;
            oy = MathF.Floor(source.MinY - pad) + 0.5f;
            // The extra 2 leave a neighbour to the right of the last position needed. A source
            // from 0 to 10 with pad 4 and step 1 starts at -3.5 and gets 18 + 2 = 20 columns, the
            // last at 15.5.
            w = (int)MathF.Ceiling((source.MaxX + pad - ox) / step) + 2;
            h = (int)MathF.Ceiling((source.MaxY + pad - oy) / step) + 2;
            far = pad;
            grid = new float[w * h];
            rowReady = new byte[h];
            MinX = source.MinX; MinY = source.MinY; MaxX = source.MaxX; MaxY = source.MaxY;
        }

        // Rows are sampled the first time they are read, so a painter working on a band of the
        // picture only pays for the rows it touches.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void FillRow(int j)
        {
            float y = oy + j * step;
            int row = j * w;
            for (int i = 0; i < w; i++)
                grid[row + i] = source.Distance(ox + i * step, y);
            // The flag is written after the samples, and Distance reads it before them, so a
            // thread that sees 1 also sees the finished row. Two threads that both find 0 each
            // fill the row, storing the same values as long as the source answers the same for the
            // same point.
            Volatile.Write(ref rowReady[j], 1);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float fx = (x - ox) * invStep, fy = (y - oy) * invStep;
            if (fx < 0f || fy < 0f || fx > w - 1 || fy > h - 1)
            {
                // Outside the sampled area: the distance is at least the pad.
                float dx = MathF.Max(MathF.Max(-fx, fx - (w - 1)), 0f) * step;
                float dy = MathF.Max(MathF.Max(-fy, fy - (h - 1)), 0f) * step;
                return far + MathF.Sqrt(dx * dx + dy * dy);
            }
            // On the last row or column the index is held one back, so that i + 1 and j + 1 stay
            // in the grid; tx or ty is then 1 and the last sample is read in full.
            int i = Math.Min((int)fx, w - 2), j = Math.Min((int)fy, h - 2);
            if (Volatile.Read(ref rowReady[j]) == 0) FillRow(j);
            // Blending needs the row below as well, so both must be filled before the grid is
            // read.
            if (Volatile.Read(ref rowReady[j + 1]) == 0) FillRow(j + 1);
            float tx = fx - i, ty = fy - j;
            int k = j * w + i;
            // Blends along x in the upper and the lower row, then between the two along y.
            float a = grid[k] + (grid[k + 1] - grid[k]) * tx;
            float b = grid[k + w] + (grid[k + w + 1] - grid[k + w]) * tx;
            return a + (b - a) * ty;
        }
    }
}
