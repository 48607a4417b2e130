/*
 * Paints rounded rectangles and stars as white pixels whose alpha is the shape's coverage, and
 * hands them out as sprites. Both painters look in their cache first, and on a miss fill a byte
 * buffer through Put, wrap it in a Sprite and store it. Callers asking for the same measurements
 * share one Sprite, so colour belongs on the image that shows it.
 */
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Platform;

/// <summary>
/// White shapes painted once in memory and tinted by the image colour: rounded cards and buttons,
/// stars. Painted at the size they are drawn so the corners stay round.
/// </summary>
internal static class OverlayArt
{
    private static readonly Dictionary<(int W, int H, int R), Sprite> Rounded = new();
    private static readonly Dictionary<int, Sprite> Stars = new();
    private static readonly object Gate = new();

    /// <summary>A rounded rectangle <paramref name="width"/>×<paramref name="height"/> reference pixels
    /// with corner radius <paramref name="radius"/>, painted at half size.</summary>
    public static Sprite RoundedRect(int width, int height, int radius)
    {
        // The lock spans lookup, painting and storing, so two threads asking for the same key
        // cannot both paint it.
        lock (Gate)
        {
            var key = (width, height, radius);
            if (Rounded.TryGetValue(key, out var cached)) return cached;
            int w = Math.Max(2, width / 2), h = Math.Max(2, height / 2);
            // The radius is halved like the sides and held to half the shorter one: 660×120 with
            // radius 40 becomes 330×60 with r = 20.
            var r = Math.Clamp(radius / 2f, 0f, Math.Min(w, h) / 2f);
            var rgba = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Distance outside the inner rectangle, smoothed over one pixel at the rim.
                    var dx = Math.Max(Math.Max(r - (x + 0.5f), x + 0.5f - (w - r)), 0f);
                    var dy = Math.Max(Math.Max(r - (y + 0.5f), y + 0.5f - (h - r)), 0f);
                    var d = MathF.Sqrt(dx * dx + dy * dy) - r;
                    // d is the signed distance from the rim, negative inside. With r = 20, pixel
                    // (0, 0) has dx = dy = 19.5, so d is about 7.6 and alpha 0.
                    Put(rgba, (y * w + x) * 4, Math.Clamp(0.5f - d, 0f, 1f));
                }
            }
            var sprite = new Sprite($"rounded-{width}x{height}", w, h, rgba);
            Rounded[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A five-pointed star filling a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Star(int size = 128)
    {
        lock (Gate)
        {
            if (Stars.TryGetValue(size, out var cached)) return cached;
            var rgba = new byte[size * size * 4];
            const int samples = 3;
            var outer = size * 0.48f;
            var inner = outer * 0.45f;
            Span<float> px = stackalloc float[10];
            Span<float> py = stackalloc float[10];
            for (var i = 0; i < 10; i++)
            {
                var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
                var rad = i % 2 == 0 ? outer : inner;
                px[i] = size / 2f + rad * MathF.Cos(angle);
                // The centre sits at 0.53 because the points reach unequally far along y: at size
                // 128 the star spans about 6.4 to 117.6.
                py[i] = size * 0.53f + rad * MathF.Sin(angle);
            }
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var hits = 0;
                    for (var sy = 0; sy < samples; sy++)
                        for (var sx = 0; sx < samples; sx++)
                            if (Inside(px, py, x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples)) hits++;
                    // Nine samples give alpha in ninths: 5 hits store 142.
                    Put(rgba, (y * size + x) * 4, hits / (float)(samples * samples));
                }
            }
            var sprite = new Sprite("star", size, size, rgba);
            Stars[size] = sprite;
            return sprite;
        }
    }

    private static bool Inside(ReadOnlySpan<float> px, ReadOnlySpan<float> py, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = px.Length - 1; i < px.Length; j = i++)
        {
            // Comparing both ends the same way skips horizontal edges, which would divide by zero,
            // and counts a shared corner consistently.
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i])
                inside = !inside;
        }
        return inside;
    }

    private static void Put(byte[] rgba, int at, float alpha)
    {
        rgba[at] = 255;
        rgba[at + 1] = 255;
        rgba[at + 2] = 255;
        rgba[at + 3] = (byte)MathF.Round(alpha * 255f);
    }
}
