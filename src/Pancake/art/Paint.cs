using System.Runtime.CompilerServices;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// What a shape is filled with: one colour, or a linear or radial gradient over pixel
/// coordinates of the canvas. Colours are kept premultiplied for blending.
/// </summary>
public sealed class Paint
{
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind kind;
    private readonly float[] stops;   // positions 0..1, ascending
    private readonly float[] colours; // premultiplied r, g, b, a per stop
    private readonly float ax, ay, bx, by, invLen2, radius;

    private Paint(Kind kind, float ax, float ay, float bx, float by, float radius, ReadOnlySpan<(float At, Color Colour)> list)
    {
        if (list.Length == 0) throw new ArgumentException("a paint needs a colour", nameof(list));
        this.kind = kind;
        this.ax = ax; this.ay = ay; this.bx = bx - ax; this.by = by - ay; this.radius = MathF.Max(radius, 1e-3f);
        float len2 = this.bx * this.bx + this.by * this.by;
        invLen2 = len2 > 1e-9f ? 1f / len2 : 0f;
        stops = new float[list.Length];
        colours = new float[list.Length * 4];
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i].Colour;
            stops[i] = list[i].At;
            colours[i * 4] = c.R * c.A;
            colours[i * 4 + 1] = c.G * c.A;
            colours[i * 4 + 2] = c.B * c.A;
            colours[i * 4 + 3] = c.A;
        }
    }

    public static Paint Solid(Color c) => new(Kind.Solid, 0, 0, 0, 0, 1, [(0f, c)]);

    /// <summary>From colour <paramref name="a"/> at (x0, y0) to <paramref name="b"/> at (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) =>
        new(Kind.Linear, x0, y0, x1, y1, 1, [(0f, a), (1f, b)]);

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float At, Color Colour)[] stops) =>
        new(Kind.Linear, x0, y0, x1, y1, 1, stops);

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) => Linear(0, y0, 0, y1, top, bottom);

    public static Paint Vertical(float y0, float y1, params (float At, Color Colour)[] stops) => Linear(0, y0, 0, y1, stops);

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        new(Kind.Radial, cx, cy, cx, cy, r, [(0f, inner), (1f, outer)]);

    public static Paint Radial(float cx, float cy, float r, params (float At, Color Colour)[] stops) =>
        new(Kind.Radial, cx, cy, cx, cy, r, stops);

    public static implicit operator Paint(Color c) => Solid(c);

    /// <summary>True when every pixel gets the same colour.</summary>
    public bool IsSolid => kind == Kind.Solid || stops.Length == 1;

    /// <summary>True when the colour depends on y only, so a row can be painted with one colour.</summary>
    public bool IsConstantAlongRows => IsSolid || (kind == Kind.Linear && MathF.Abs(bx) < 1e-6f);

    /// <summary>The premultiplied colour at pixel position (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Sample(float x, float y, out float r, out float g, out float b, out float a)
    {
        var c = colours;
        if (kind == Kind.Solid || stops.Length == 1)
        {
            r = c[0]; g = c[1]; b = c[2]; a = c[3];
            return;
        }
        float t;
        if (kind == Kind.Linear)
        {
            t = ((x - ax) * bx + (y - ay) * by) * invLen2;
        }
        else
        {
            float dx = x - ax, dy = y - ay;
            t = MathF.Sqrt(dx * dx + dy * dy) / radius;
        }
        var s = stops;
        int last = s.Length - 1;
        if (t <= s[0]) { r = c[0]; g = c[1]; b = c[2]; a = c[3]; return; }
        if (t >= s[last]) { int k = last * 4; r = c[k]; g = c[k + 1]; b = c[k + 2]; a = c[k + 3]; return; }
        int i = 0;
        while (i < last - 1 && t > s[i + 1]) i++;
        float span = s[i + 1] - s[i];
        float f = span > 1e-6f ? (t - s[i]) / span : 0f;
        int p = i * 4, q = p + 4;
        r = c[p] + (c[q] - c[p]) * f;
        g = c[p + 1] + (c[q + 1] - c[p + 1]) * f;
        b = c[p + 2] + (c[q + 2] - c[p + 2]) * f;
        a = c[p + 3] + (c[q + 3] - c[p + 3]) * f;
    }
}
