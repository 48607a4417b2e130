using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib;

/// <summary>The window's icon: a small stack of pancakes on a plate, painted at start-up, until the
/// game hands over its own (<see cref="RaylibHost.SetIcon"/>).</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply() => Apply(Size, Paint());

    /// <summary>Sets a square straight-alpha RGBA picture as the window's icon.</summary>
    public static unsafe void Apply(int size, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (size < 1 || rgba.Length != size * size * 4) throw new ArgumentException($"a {size}×{size} icon needs {size * size * 4} bytes, not {rgba.Length}", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image);
        }
    }

    private static byte[] Paint()
    {
        var rgba = new byte[Size * Size * 4];
        // Bottom to top: the plate, then three pancakes, each an ellipse with a darker rim.
        Ellipse(rgba, 32, 50, 30, 9, (235, 240, 250), (150, 165, 190));
        // Centres fall at y = 42, 33 and 24; with a vertical radius of 8 each pancake partly
        // covers the one painted before it.
        for (var i = 0; i < 3; i++)
            Ellipse(rgba, 32, 42 - i * 9, 24, 8, (236, 170, 80), (160, 95, 35));
        Ellipse(rgba, 32, 22, 8, 3, (255, 236, 150), (230, 190, 80));
        return rgba;
    }

    private static void Ellipse(byte[] rgba, float cx, float cy, float rx, float ry, (byte R, byte G, byte B) fill, (byte R, byte G, byte B) rim)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                // Distance scaled by the radii: 0 at the centre and 1 on the edge, so the rim is
                // the outer fifth.
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1f) continue;
                var c = d > 0.8f ? rim : fill;
                var i = (y * Size + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = 255;
            }
        }
    }
}
