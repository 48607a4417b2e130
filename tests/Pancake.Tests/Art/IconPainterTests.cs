/*
 * Paints the icon at each listed size and checks its clear corners, solid centre and average
 * colour against the 256-pixel one.
 */
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Tests.Art;

public class IconPainterTests
{
    /// <summary>
    /// Weights each pixel by its alpha, so clear pixels don't count: an opaque 200 beside a clear 0
    /// averages 200, not 100.
    /// </summary>
    private static (double R, double G, double B) MeanOpaqueColour(byte[] rgba)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var w = rgba[i + 3] / 255.0;
            r += rgba[i] * w;
            g += rgba[i + 1] * w;
            b += rgba[i + 2] * w;
            a += w;
        }
        return (r / a, g / a, b / a);
    }

    [Fact]
    public void Every_size_is_a_rounded_tile_with_clear_corners_and_the_same_colours_as_the_largest()
    {
        var large = MeanOpaqueColour(IconPainter.Paint(256));
        foreach (var size in IconPainter.Sizes)
        {
            var icon = IconPainter.Paint(size);
            Assert.Equal(size * size * 4, icon.Length);
            Assert.Equal(0, icon[3]);
            // Alpha of the last pixel, the corner opposite the first: at size 16 that is byte 255
            // × 4 + 3 = 1023.
            Assert.Equal(0, icon[((size - 1) * size + size - 1) * 4 + 3]);
            Assert.Equal(255, icon[((size / 2) * size + size / 2) * 4 + 3]);
            var mean = MeanOpaqueColour(icon);
            // A shrink that lets transparent black bleed in darkens the small sizes.
            Assert.True(Math.Abs(mean.R - large.R) < 8 && Math.Abs(mean.G - large.G) < 8 && Math.Abs(mean.B - large.B) < 8,
                $"{size}px: mean colour {mean} against {large} at 256px");
        }
    }
}
