using System.Numerics;
using System.Reflection;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// A TrueType face rasterised once into a mipmapped atlas, so one load draws smoothly from small
/// labels to big titles. Glyph metrics are copied out of the native font so laying out text walks
/// managed arrays only.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    /// <summary>Atlas glyph size in pixels; text is drawn at any size from it.</summary>
    public const int BaseSize = 96;

    /// <summary>Distance between baselines, in multiples of the font size.</summary>
    public const float LineSpacing = 1.15f;

    // Empty texels around each glyph in the atlas, so mipmaps do not bleed neighbours in.
    private const int Padding = 4;

    private readonly Font font;
    private readonly Glyph[] glyphs;
    private readonly int[] latin = new int[256];
    private readonly Dictionary<int, int> others = new();
    private readonly int fallback;
    private readonly float texWidth;
    private readonly float texHeight;

    private readonly struct Glyph(Rectangle source, float offsetX, float offsetY, float advance)
    {
        public readonly Rectangle Source = source;
        public readonly float OffsetX = offsetX;
        public readonly float OffsetY = offsetY;
        public readonly float Advance = advance;
    }

    private GameFont(Font font)
    {
        this.font = font;
        texWidth = font.Texture.Width;
        texHeight = font.Texture.Height;
        glyphs = new Glyph[font.GlyphCount];
        Array.Fill(latin, -1);
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            var source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            glyphs[i] = new Glyph(source, g.OffsetX - pad, g.OffsetY - pad, advance);
            if (g.Value is >= 0 and < 256) latin[g.Value] = i;
            else others[g.Value] = i;
        }
        fallback = latin['?'] >= 0 ? latin['?'] : 0;
    }

    public Texture2D Texture => font.Texture;

    /// <summary>
    /// The CPU half of loading an embedded face ("Fonts.DejaVuSans-Bold.ttf"): glyphs rasterised and
    /// packed into an atlas image. Needs no window, so it runs while the window opens.
    /// </summary>
    public static Raster Rasterise(string resourceName)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resourceName)
            ?? throw new InvalidOperationException($"font resource {resourceName} is missing from the build");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* ttf = data)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(ttf, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidOperationException($"font {resourceName} could not be rasterised");
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        CropEmptyRows(ref atlas, recs, codepoints.Length);
        // Mipmaps made here on the CPU: the GPU's first mipmap generation costs tens of
        // milliseconds under software GL, right in the start-up path.
        ImageMipmaps(ref atlas);
        return new Raster(resourceName, glyphs, recs, codepoints.Length, atlas);
    }

    // The atlas is packed row by row from the top and sized to a power of two, so the rows under
    // the last glyphs are empty: cut them off and they are neither mipmapped nor uploaded (a
    // quarter less on the start-up path). 128 empty rows are kept under the glyphs and the height
    // is a multiple of 64, so the mipmap levels text is drawn from are made as from the full atlas.
    private static void CropEmptyRows(ref Image atlas, Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = Math.Max(used, recs[i].Y + recs[i].Height + Padding);
        var height = Math.Min(atlas.Height, ((int)MathF.Ceiling(used) + 128 + 63) / 64 * 64);
        if (height < atlas.Height) ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
    }

    /// <summary>The GPU half: uploads the atlas and its mipmaps. Call on the window's thread.</summary>
    public static GameFont Upload(Raster raster)
    {
        ArgumentNullException.ThrowIfNull(raster);
        var texture = LoadTextureFromImage(raster.Atlas);
        UnloadImage(raster.Atlas);
        if (texture.Id == 0) throw new InvalidOperationException($"font {raster.Name} could not be uploaded");
        SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        return new GameFont(font);
    }

    /// <summary>Rasterised glyphs and their packed atlas, not yet on the GPU.</summary>
    internal sealed class Raster(string name, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string Name { get; } = name;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Atlas { get; } = atlas;
    }

    // Printable ASCII and Latin-1 plus the few symbols game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2717]);
        return list.ToArray();
    }

    private int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 256)
        {
            var i = latin[codepoint];
            return i >= 0 ? i : fallback;
        }
        return others.TryGetValue(codepoint, out var j) ? j : fallback;
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i, int end)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    /// <summary>Width of text[start..end) at <paramref name="size"/> (em size, output units).</summary>
    public float Measure(ReadOnlySpan<char> text, int start, int end, float size)
    {
        var scale = size / BaseSize;
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i, end);
            width += glyphs[GlyphIndex(cp)].Advance * scale;
        }
        return width;
    }

    /// <summary>
    /// Emits text[start..end) as textured quads into the current batch. <paramref name="origin"/> is
    /// the top-left of the line's em box; <paramref name="right"/> and <paramref name="down"/> are
    /// one output unit along and down the line (screen pixels in 2D, local axes in the world).
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, int start, int end, Vector3 origin, Vector3 right, Vector3 down, float size, Raylib_cs.Color color)
    {
        var scale = size / BaseSize;
        var pen = 0f;
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i, end);
            ref readonly var g = ref glyphs[GlyphIndex(cp)];
            if (cp != ' ' && cp != 0xA0)
            {
                var x0 = pen + g.OffsetX * scale;
                var y0 = g.OffsetY * scale;
                var x1 = x0 + g.Source.Width * scale;
                var y1 = y0 + g.Source.Height * scale;
                var u0 = g.Source.X / texWidth;
                var v0 = g.Source.Y / texHeight;
                var u1 = (g.Source.X + g.Source.Width) / texWidth;
                var v1 = (g.Source.Y + g.Source.Height) / texHeight;
                var tl = origin + right * x0 + down * y0;
                var tr = origin + right * x1 + down * y0;
                var bl = origin + right * x0 + down * y1;
                var br = origin + right * x1 + down * y1;
                Quads.Textured(font.Texture.Id, tl, bl, br, tr, u0, v0, u1, v1, color);
            }
            pen += g.Advance * scale;
        }
    }

    public void Dispose() => UnloadFont(font);
}
