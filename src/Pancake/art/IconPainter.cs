using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>
/// The game's icon for desktops: the game's own plate with a plain, a strawberry and a chocolate
/// pancake on it, on a rounded butter tile. Painted once large, then shrunk to each size by
/// averaging, so the small sizes stay clean.
/// </summary>
public static class IconPainter
{
    /// <summary>The sizes a desktop's icon theme looks for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Master = 320;

    /// <summary>Straight-alpha RGBA of the icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, Master);
        return Shrink(PaintMaster().ToRgba(), Master, size);
    }

    private static PixelCanvas PaintMaster()
    {
        var c = new PixelCanvas(Master, Master);
        var tile = Shape.RoundedRect(10f, 10f, Master - 20f, Master - 20f, 64f);
        c.SoftShadow(tile, 0f, 4f, 6f, Black(0.3f));
        c.Fill(tile, Hex(0x5A2E10), grow: 4f);
        c.Fill(tile, Zorvic.Pancake.Art.Paint.Vertical(10f, Master - 10f, Hex(0xFFE9A8), Hex(0xF6B756)));
        // A soft light behind the stack, as the menu's window glows behind the logo.
        c.Fill(Shape.Intersect(tile, Shape.Circle(Master * 0.5f, Master * 0.42f, 130f)), Zorvic.Pancake.Art.Paint.Radial(Master * 0.5f, Master * 0.42f, 130f, Hex(0xFFFFFF, 0.55f), Hex(0xFFFFFF, 0f)), feather: 8f);

        var plate = FoodPainter.Plate();
        c.Draw(plate, (Master - plate.Width) / 2, 226);
        // Bottom to top, each a little off the column, as a caught stack rests.
        var offsets = new[] { (Kind: 0, Dx: -4, Y: 176), (Kind: 2, Dx: 6, Y: 134), (Kind: 1, Dx: -2, Y: 92) };
        foreach (var (kind, dx, y) in offsets)
        {
            var pancake = new PixelCanvas(FoodPainter.PancakeWidth, FoodPainter.PancakeHeight);
            FoodPainter.PaintPancake(pancake, kind);
            c.Draw(pancake, (Master - pancake.Width) / 2 + dx, y);
        }
        return c;
    }

    /// <summary>Area-averaged shrink of straight-alpha RGBA, weighting colour by alpha so edges do not darken.</summary>
    private static byte[] Shrink(byte[] src, int from, int to)
    {
        var dst = new byte[to * to * 4];
        var scale = (double)from / to;
        for (var y = 0; y < to; y++)
        {
            for (var x = 0; x < to; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                double x0 = x * scale, x1 = (x + 1) * scale, y0 = y * scale, y1 = (y + 1) * scale;
                for (var sy = (int)y0; sy < Math.Min(from, (int)Math.Ceiling(y1)); sy++)
                {
                    var wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                    for (var sx = (int)x0; sx < Math.Min(from, (int)Math.Ceiling(x1)); sx++)
                    {
                        var w = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        var i = (sy * from + sx) * 4;
                        var wa = w * src[i + 3];
                        r += src[i] * wa;
                        g += src[i + 1] * wa;
                        b += src[i + 2] * wa;
                        a += wa;
                        area += w;
                    }
                }
                var o = (y * to + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)Math.Round(r / a);
                    dst[o + 1] = (byte)Math.Round(g / a);
                    dst[o + 2] = (byte)Math.Round(b / a);
                }
                dst[o + 3] = (byte)Math.Round(a / area);
            }
        }
        return dst;
    }
}
