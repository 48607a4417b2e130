using Raylib_cs;
using Zorvic.Engine.Raylib.Drawing;

namespace Zorvic.EndToEnd.Tests;

/// <summary>The glyph atlases, cut down to the rows the glyphs use: no glyph loses a row.</summary>
[Collection(RaylibCollection.Name)]
public sealed class FontAtlasTests
{
    [Theory]
    [InlineData("Fonts.DejaVuSans.ttf")]
    [InlineData("Fonts.DejaVuSans-Bold.ttf")]
    public unsafe void Every_glyph_keeps_all_its_ink_inside_the_cut_atlas(string face)
    {
        GameFont.Raster raster = GameFont.Rasterise(face);
        Image atlas = raster.Atlas;
        try
        {
            // Smaller than the power-of-two square's lower half it was packed into.
            Assert.True(atlas.Height < atlas.Width / 2, $"atlas {atlas.Width} x {atlas.Height} was not cut");
            byte* texels = (byte*)atlas.Data; // grey + alpha, the full-size level first
            for (int i = 0; i < raster.Count; i++)
            {
                Image glyph = raster.Glyphs[i].Image;
                Rectangle rec = raster.Recs[i];
                Assert.True(rec.Y + rec.Height <= atlas.Height, $"glyph {raster.Glyphs[i].Value} ends at row {rec.Y + rec.Height}, the atlas at {atlas.Height}");
                long glyphInk = 0, atlasInk = 0;
                byte* source = (byte*)glyph.Data; // one grey byte a pixel
                for (int y = 0; y < glyph.Height; y++)
                    for (int x = 0; x < glyph.Width; x++)
                        glyphInk += source[y * glyph.Width + x];
                for (int y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
                    for (int x = (int)rec.X; x < (int)(rec.X + rec.Width); x++)
                        atlasInk += texels[(y * atlas.Width + x) * 2 + 1];
                Assert.True(glyphInk == atlasInk, $"glyph {raster.Glyphs[i].Value}: {glyphInk} of ink rasterised, {atlasInk} in the atlas");
            }
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(raster.Glyphs, raster.Count);
            Raylib.MemFree(raster.Recs);
        }
    }
}
