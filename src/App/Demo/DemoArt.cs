/*
 * Computes two sprites pixel by pixel into RGBA byte arrays, so the demo needs no image files for
 * them. Each method paints on its first call, keeps the sprite in a static field and hands out
 * that same instance afterwards.
 */
using Zorvic.Engine.Rendering;

namespace Zorvic.App.Demo;

/// <summary>The demo's pictures, painted in memory once.</summary>
internal static class DemoArt
{
    private static Sprite? cloud;
    private static Sprite? checker;

    /// <summary>A two-colour checkerboard with a border, to show textured meshes.</summary>
    public static Sprite Checker()
    {
        if (checker is not null) return checker;
        const int n = 128;
        var rgba = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var border = x < 6 || y < 6 || x >= n - 6 || y >= n - 6;
                // Cells are 16 pixels wide, 8 to a side. At x = 20, y = 40 the cell numbers 1 + 2
                // give an odd sum, so the pixel is dark.
                var light = ((x / 16) + (y / 16)) % 2 == 0;
                var i = (y * n + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = border ? ((byte)60, (byte)40, (byte)30) : light ? ((byte)250, (byte)240, (byte)220) : ((byte)40, (byte)150, (byte)140);
                rgba[i + 3] = 255;
            }
        }
        checker = new Sprite("DemoChecker", n, n, rgba);
        return checker;
    }

    /// <summary>A soft white cloud of three overlapping puffs.</summary>
    public static Sprite Cloud()
    {
        if (cloud is not null) return cloud;
        const int w = 256, h = 128;
        var rgba = new byte[w * h * 4];
        ReadOnlySpan<(float X, float Y, float R)> puffs = [(0.3f, 0.62f, 0.26f), (0.55f, 0.45f, 0.34f), (0.78f, 0.62f, 0.22f)];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var alpha = 0f;
                foreach (var p in puffs)
                {
                    // The picture is twice as wide as tall, so doubling dx puts both distances in
                    // units of height and keeps the puffs round.
                    var dx = (x / (float)w - p.X) * 2f;
                    var dy = (y / (float)h - p.Y);
                    var d = MathF.Sqrt(dx * dx + dy * dy) / p.R;
                    // Opaque up to d = 0.75, then fading to nothing at d = 1; d = 0.9 gives 0.4.
                    // Where puffs overlap the strongest one counts.
                    alpha = MathF.Max(alpha, Math.Clamp((1f - d) * 4f, 0f, 1f));
                }
                var i = (y * w + x) * 4;
                // Red and green fall from 255 in row 0 to 235 in the last while blue stays full,
                // which tints the later rows slightly blue.
                var shade = (byte)(235 + 20 * (1f - y / (float)h));
                rgba[i] = shade;
                rgba[i + 1] = shade;
                rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(alpha * 255f);
            }
        }
        cloud = new Sprite("DemoCloud", w, h, rgba, pixelsPerUnit: 64f);
        return cloud;
    }
}
