using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// An in-memory RGBA picture (row 0 at the top, pixel centres at +0.5) that shapes are painted
/// into with anti-aliasing and "over" blending. Pixels are kept premultiplied, 8 bits a channel,
/// so a canvas costs no more memory than the sprite it becomes (fresh memory is what start-up
/// pays for); blending itself is done in floats. <see cref="ToSprite"/> converts at the end.
/// </summary>
public sealed class PixelCanvas
{
    private const float ToByte = 255f;
    private const float FromByte = 1f / 255f;
    private readonly byte[] px;
    // Rows this canvas may change; a band view shares the pixels of its parent.
    private readonly int rowStart, rowEnd;
    // Where this view's origin sits on the shared pixels (see Translated).
    private readonly int ox, oy;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
        rowStart = 0;
        rowEnd = height;
    }

    private PixelCanvas(PixelCanvas parent, int rowStart, int rowEnd, int ox, int oy)
    {
        Width = parent.Width;
        Height = parent.Height;
        px = parent.px;
        this.rowStart = rowStart;
        this.rowEnd = rowEnd;
        this.ox = ox;
        this.oy = oy;
    }

    /// <summary>
    /// A view of rows [<paramref name="start"/>, <paramref name="end"/>) that shares this canvas's
    /// pixels: every drawing call on it changes only those rows. Several bands of one canvas can
    /// be painted on different threads with the same drawing calls.
    /// </summary>
    public PixelCanvas Band(int start, int end)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(start, rowStart);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(end, rowEnd);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(start, end);
        return new PixelCanvas(this, start, end, ox, oy);
    }

    /// <summary>
    /// A view whose drawing calls land <paramref name="dx"/>, <paramref name="dy"/> pixels further
    /// right and down (shapes and paints alike), on the same pixels and rows. Lets one painter
    /// draw a small picture straight into a bigger one.
    /// </summary>
    public PixelCanvas Translated(int dx, int dy) => new(this, rowStart, rowEnd, ox + dx, oy + dy);

    /// <summary>
    /// Paints a picture in <paramref name="bands"/> bands of rows on the thread pool;
    /// <paramref name="paint"/> runs once per band and must be deterministic.
    /// </summary>
    public static PixelCanvas Banded(int width, int height, int bands, Action<PixelCanvas> paint)
    {
        var full = new PixelCanvas(width, height);
        bands = Math.Clamp(bands, 1, height);
        Parallel.For(0, bands, i => paint(full.Band(height * i / bands, height * (i + 1) / bands)));
        return full;
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        byte r = Quantise(c.R * c.A), g = Quantise(c.G * c.A), b = Quantise(c.B * c.A), a = Quantise(c.A);
        for (int i = rowStart * Width * 4; i < rowEnd * Width * 4; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Quantise(float v01) => (byte)Math.Clamp(v01 * ToByte + 0.5f, 0f, 255f);

    /// <summary>Blends a premultiplied colour (channels 0..1) with coverage over pixel k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(byte[] data, int k, float r, float g, float b, float a, float cov)
    {
        float s = cov * ToByte;
        int ia = (int)(a * s + 0.5f);
        if (ia <= 0) return;
        BlendBytes(data, k, (int)(r * s + 0.5f), (int)(g * s + 0.5f), (int)(b * s + 0.5f), ia);
    }

    /// <summary>"Over" in integers: premultiplied source channels 0..255 with alpha ia.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BlendBytes(byte[] data, int k, int r, int g, int b, int ia)
    {
        int keep = 255 - ia;
        data[k] = (byte)Math.Min(r + Div255(data[k] * keep), 255);
        data[k + 1] = (byte)Math.Min(g + Div255(data[k + 1] * keep), 255);
        data[k + 2] = (byte)Math.Min(b + Div255(data[k + 2] * keep), 255);
        data[k + 3] = (byte)Math.Min(ia + Div255(data[k + 3] * keep), 255);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Div255(int x)
    {
        x += 128;
        return (x + (x >> 8)) >> 8;
    }

    /// <summary>The straight (not premultiplied) colour of one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int k = (y * Width + x) * 4;
        float a = px[k + 3] * FromByte;
        if (a <= 0f) return Color.Clear;
        return new Color(px[k] * FromByte / a, px[k + 1] * FromByte / a, px[k + 2] * FromByte / a, a);
    }

    /// <summary>
    /// Paints <paramref name="shape"/> grown by <paramref name="grow"/> pixels. A feather of one
    /// pixel is plain anti-aliasing; wider feathers give soft edges and shadows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float grow = 0f, float feather = 1f, float opacity = 1f)
    {
        if ((ox | oy) != 0) shape = shape.Offset(ox, oy);
        feather = MathF.Max(feather, 1e-3f);
        float half = feather * 0.5f;
        float reach = MathF.Max(grow, 0f) + half + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX - reach));
        int y0 = Math.Max(rowStart, (int)MathF.Floor(shape.MinY - reach));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX + reach));
        int y1 = Math.Min(rowEnd - 1, (int)MathF.Ceiling(shape.MaxY + reach));
        bool soft = feather > 1.5f;
        float invFeather = 1f / feather;
        // Solid paints and vertical gradients give one colour per row: sampled once, blended in integers.
        bool solid = paint.IsConstantAlongRows;
        var data = px;
        for (int y = y0; y <= y1; y++)
        {
            float fy = y + 0.5f;
            paint.Sample(0.5f - ox, fy - oy, out float sr, out float sg, out float sb, out float sa0);
            int row = y * Width;
            int x = x0;
            while (x <= x1)
            {
                float fx = x + 0.5f;
                float d = shape.Distance(fx, fy) - grow;
                if (d >= half)
                {
                    // Distances change by at most a pixel per pixel: the next ones are outside too.
                    x += 1 + (int)((d - half) * SkipSafety);
                    continue;
                }
                int end = x, k = (row + x) * 4;
                float cov;
                if (d <= -half)
                {
                    // A run of pixels that are certainly covered needs no further distance.
                    end = Math.Min(x1, x + (int)((-d - half) * SkipSafety));
                    cov = opacity;
                }
                else
                {
                    cov = Math.Clamp(0.5f - d * invFeather, 0f, 1f);
                    if (soft) cov = cov * cov * (3f - 2f * cov);
                    cov *= opacity;
                }
                if (solid)
                {
                    float sc = cov * ToByte;
                    int ia = (int)(sa0 * sc + 0.5f);
                    if (ia <= 0) { x = end + 1; continue; }
                    int ir = (int)(sr * sc + 0.5f), ig = (int)(sg * sc + 0.5f), ib = (int)(sb * sc + 0.5f);
                    for (; x <= end; x++, k += 4) BlendBytes(data, k, ir, ig, ib, ia);
                }
                else
                {
                    for (; x <= end; x++, k += 4)
                    {
                        paint.Sample(x + 0.5f - ox, fy - oy, out float r, out float g, out float b, out float a);
                        Blend(data, k, r, g, b, a, cov);
                    }
                }
            }
        }
    }

    // Skips trust the distance a little less than fully, since some shapes only approximate it.
    private const float SkipSafety = 0.9f;

    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(Shape.Circle(cx, cy, r), paint);
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(Shape.Ellipse(cx, cy, rx, ry), paint);
    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(Shape.Rect(x, y, w, h), paint);
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint) =>
        Fill(Shape.RoundedRect(x, y, w, h, radius), paint);
    public void FillPolygon(IReadOnlyList<Vector2> points, Paint paint) => Fill(Shape.Polygon(points), paint);

    /// <summary>A thick line with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) =>
        Fill(Shape.Capsule(x0, y0, x1, y1, width * 0.5f), paint);

    /// <summary>A band of <paramref name="width"/> pixels along the shape's edge, half inside, half out.</summary>
    public void Stroke(Shape shape, float width, Paint paint) => Fill(shape.Ring(width), paint);

    /// <summary>An outline of <paramref name="width"/> pixels just outside the shape, painted under it.</summary>
    public void Outline(Shape shape, float width, Paint paint) => Fill(shape, paint, grow: width);

    /// <summary>A blurred, offset copy of the shape's silhouette.</summary>
    public void SoftShadow(Shape shape, float dx, float dy, float blur, Color colour, float grow = 0f) =>
        Fill(shape.Offset(dx, dy), colour, grow: grow, feather: MathF.Max(blur * 2f, 1f));

    /// <summary>
    /// Blends a colour computed per pixel over a rectangle; for patterns that are no single shape
    /// (tiles, wood grain). <paramref name="colourAt"/> gets pixel coordinates.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(int x, int y, int w, int h, Func<int, int, Color> colourAt)
    {
        x += ox;
        y += oy;
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(rowEnd, y + h);
        for (int j = Math.Max(rowStart, y); j < y1; j++)
        {
            for (int i = Math.Max(0, x); i < x1; i++)
            {
                var c = colourAt(i - ox, j - oy);
                if (c.A <= 0f) continue;
                Blend(px, (j * Width + i) * 4, c.R * c.A, c.G * c.A, c.B * c.A, c.A, 1f);
            }
        }
    }

    /// <summary>
    /// Like <see cref="Shade(int, int, int, int, Func{int, int, Color})"/>, but only near
    /// <paramref name="region"/>: pixels farther than <paramref name="reach"/> from it are skipped
    /// by distance, without calling <paramref name="colourAt"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Shape region, float reach, Func<int, int, Color> colourAt)
    {
        var shape = (ox | oy) != 0 ? region.Offset(ox, oy) : region;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.MinX - reach - 1f));
        int y0 = Math.Max(rowStart, (int)MathF.Floor(shape.MinY - reach - 1f));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX + reach + 1f));
        int y1 = Math.Min(rowEnd - 1, (int)MathF.Ceiling(shape.MaxY + reach + 1f));
        for (int j = y0; j <= y1; j++)
        {
            float fy = j + 0.5f;
            int x = x0;
            while (x <= x1)
            {
                float d = shape.Distance(x + 0.5f, fy) - reach;
                if (d >= 1f)
                {
                    x += 1 + (int)((d - 1f) * SkipSafety);
                    continue;
                }
                var c = colourAt(x - ox, j - oy);
                if (c.A > 0f) Blend(px, (j * Width + x) * 4, c.R * c.A, c.G * c.A, c.B * c.A, c.A, 1f);
                x++;
            }
        }
    }

    /// <summary>
    /// Covers the rectangle with copies of <paramref name="pattern"/> (replacing what was there,
    /// not blending), the pattern's pixel (phaseX, phaseY) landing on the rectangle's corner.
    /// A cheap way to lay wallpaper and tiles.
    /// </summary>
    public void Tile(PixelCanvas pattern, int x, int y, int w, int h, int phaseX = 0, int phaseY = 0)
    {
        x += ox;
        y += oy;
        int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + w);
        int pw = pattern.Width, ph = pattern.Height;
        for (int j = Math.Max(rowStart, y); j < Math.Min(rowEnd, y + h); j++)
        {
            int py = ((j - y + phaseY) % ph + ph) % ph;
            int i = x0;
            while (i < x1)
            {
                int pxStart = ((i - x + phaseX) % pw + pw) % pw;
                int run = Math.Min(pw - pxStart, x1 - i);
                Array.Copy(pattern.px, (py * pw + pxStart) * 4, px, (j * Width + i) * 4, run * 4);
                i += run;
            }
        }
    }

    /// <summary>Paints the picture <paramref name="src"/> with its top-left corner at (x, y).</summary>
    public void Draw(PixelCanvas src, int x, int y, float opacity = 1f)
    {
        x += ox;
        y += oy;
        for (int j = 0; j < src.Height; j++)
        {
            int ty = y + j;
            if (ty < rowStart || ty >= rowEnd) continue;
            for (int i = 0; i < src.Width; i++)
            {
                int tx = x + i;
                if (tx < 0 || tx >= Width) continue;
                int s = (j * src.Width + i) * 4;
                if (src.px[s + 3] == 0) continue;
                Blend(px, (ty * Width + tx) * 4, src.px[s] * FromByte, src.px[s + 1] * FromByte, src.px[s + 2] * FromByte, src.px[s + 3] * FromByte, opacity);
            }
        }
    }

    /// <summary>
    /// Multiplies the colour inside <paramref name="clip"/> by 1 + amount × noise, a cheap grain
    /// for batter, wood and plaster. Deterministic for a seed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Grain(Shape clip, float amount, float scale, int seed)
    {
        if ((ox | oy) != 0) clip = clip.Offset(ox, oy);
        int x0 = Math.Max(0, (int)clip.MinX), y0 = Math.Max(rowStart, (int)clip.MinY);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(clip.MaxX)), y1 = Math.Min(rowEnd - 1, (int)MathF.Ceiling(clip.MaxY));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = clip.Distance(x + 0.5f, y + 0.5f);
                if (d > 0f) continue;
                float n = ValueNoise((x - ox) / scale, (y - oy) / scale, seed) * 2f - 1f;
                float m = 1f + amount * n * Math.Clamp(-d, 0f, 1f);
                int k = (y * Width + x) * 4;
                float a = px[k + 3];
                px[k] = (byte)MathF.Min(px[k] * m + 0.5f, a);
                px[k + 1] = (byte)MathF.Min(px[k + 1] * m + 0.5f, a);
                px[k + 2] = (byte)MathF.Min(px[k + 2] * m + 0.5f, a);
            }
        }
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ValueNoise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for an integer cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Straight-alpha RGBA bytes, row 0 at the top (a copy; the canvas stays usable).</summary>
    public byte[] ToRgba()
    {
        var bytes = (byte[])px.Clone();
        Unpremultiply(bytes, 0, Height);
        return bytes;
    }

    /// <summary>
    /// Turns this canvas's rows (a band's rows for a band) into straight alpha in place and
    /// returns the whole pixel array. The canvas must not be painted afterwards; the painter
    /// hands the array to a sprite without copying.
    /// </summary>
    internal byte[] FinishRows()
    {
        Unpremultiply(px, rowStart, rowEnd);
        return px;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Unpremultiply(byte[] bytes, int fromRow, int toRow)
    {
        for (int i = fromRow * Width * 4, end = toRow * Width * 4; i < end; i += 4)
        {
            int a = bytes[i + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 0;
                continue;
            }
            float inv = 255f / a;
            bytes[i] = (byte)MathF.Min(bytes[i] * inv + 0.5f, 255f);
            bytes[i + 1] = (byte)MathF.Min(bytes[i + 1] * inv + 0.5f, 255f);
            bytes[i + 2] = (byte)MathF.Min(bytes[i + 2] * inv + 0.5f, 255f);
        }
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, Width, Height, ToRgba(), pixelsPerUnit, pivot);
}
