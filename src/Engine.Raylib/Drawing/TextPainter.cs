using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// Lays out a block of lines (split at '\n') against an anchor and hands each line to a font.
/// Coordinates are a plane given by an origin and two axes, so the same code places UI text in
/// screen pixels and 3D text on an object's XY plane.
/// </summary>
internal static class TextPainter
{
    /// <summary>Height of a block of <paramref name="lines"/> lines at <paramref name="size"/>.</summary>
    public static float BlockHeight(int lines, float size) => size + (lines - 1) * size * GameFont.LineSpacing;

    /// <summary>How many shifted copies draw an outline <paramref name="widthPixels"/> wide without
    /// gaps between them: more for thick outlines, which would otherwise look stepped.</summary>
    public static int OutlineSamples(float widthPixels) => Math.Clamp((int)MathF.Ceiling(widthPixels * 2.5f), 8, 32);

    public static int LineCount(ReadOnlySpan<char> text)
    {
        var n = 1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == '\n') n++;
        return n;
    }

    /// <summary>The size at which the widest line of <paramref name="text"/> is no wider than
    /// <paramref name="width"/>: <paramref name="size"/> itself when it already fits.</summary>
    public static float FitSize(GameFont font, ReadOnlySpan<char> text, float size, float width)
    {
        if (width <= 0f || size <= 0f) return size;
        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = LineEnd(text, start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, font.Measure(text, start, end, size));
            start = end + 1;
        }
        // Text width grows in proportion to the size.
        return widest > width ? size * width / widest : size;
    }

    // Where the line starting at start ends: its '\n' or the end of the text.
    private static int LineEnd(ReadOnlySpan<char> text, int start)
    {
        var n = text[start..].IndexOf('\n');
        return n < 0 ? text.Length : start + n;
    }

    public static float Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        _ => 1f,
    };

    public static float Vertical(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        _ => 1f,
    };

    /// <summary>
    /// Draws <paramref name="text"/> inside a box whose top-left is <paramref name="boxOrigin"/> and whose
    /// extent is <paramref name="boxWidth"/> × <paramref name="boxHeight"/> along <paramref name="right"/>
    /// and <paramref name="down"/>; a zero-sized box makes the anchor a point (3D text).
    /// </summary>
    public static void DrawBlock(GameFont font, ReadOnlySpan<char> text, float size, TextAnchor anchor,
        Vector3 boxOrigin, float boxWidth, float boxHeight, Vector3 right, Vector3 down, Raylib_cs.Color color)
    {
        if (text.Length == 0 || size <= 0f || color.A == 0) return;
        var h = Horizontal(anchor);
        var blockHeight = BlockHeight(LineCount(text), size);
        var top = (boxHeight - blockHeight) * Vertical(anchor);
        var lineStep = size * GameFont.LineSpacing;
        var start = 0;
        var line = 0;
        while (start <= text.Length)
        {
            var end = LineEnd(text, start);
            if (end < 0) end = text.Length;
            var lineEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            var width = font.Measure(text, start, lineEnd, size);
            var x = (boxWidth - width) * h;
            var origin = boxOrigin + right * x + down * (top + line * lineStep);
            font.Draw(text, start, lineEnd, origin, right, down, size, color);
            start = end + 1;
            line++;
        }
    }
}
