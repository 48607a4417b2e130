using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvic.Engine.Rendering;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>Title lettering: the countdown words and digits, the combo digits, the logo and the level ribbon.</summary>
internal static class WordPainter
{
    public static readonly TitleStyle Ready = new(Hex(0xFFF27A), Hex(0xFF9A1A), Hex(0x56210B), Hex(0xB8460E), 10, 9, 6);
    public static readonly TitleStyle Set = new(Hex(0xEEFF9A), Hex(0x43B82A), Hex(0x143D0C), Hex(0x2C7A18), 10, 9, 6);
    public static readonly TitleStyle Catch = new(Hex(0xFFE866), Hex(0xFF4A3A), Hex(0x570D0B), Hex(0xA8200F), 10, 9, 6);
    public static readonly TitleStyle Countdown = new(Hex(0xFFFFFF), Hex(0x52C8FF), Hex(0x0E2E5C), Hex(0x1F5FA8), 12, 11, 7);
    public static readonly TitleStyle Combo = new(Hex(0xFFFFFF), Hex(0xFFC933), Hex(0x56210B), Hex(0xB8460E), 7, 6, 4);
    private static readonly TitleStyle LogoTop = new(Hex(0xFFE6F0), Hex(0xFF5C8A), Hex(0x4A0E24), Hex(0xA81E4E), 11, 10, 7);
    private static readonly TitleStyle LogoBottom = new(Hex(0xFFF6A8), Hex(0xFFA21F), Hex(0x4F1E08), Hex(0xB24A0C), 12, 11, 7);

    /// <summary>One word in a canvas just big enough for it and its shadow, or of a fixed width, centred.</summary>
    public static BandedArt Word(string text, float capHeight, TitleStyle style, int fixedWidth = 0)
    {
        var (minX, minY, maxX, maxY) = TextPainter.Bounds(text, 0, 0, capHeight);
        float margin = style.OutlineWidth + style.ShadowBlur + 4f;
        float textW = maxX - minX;
        int w = fixedWidth > 0 ? fixedWidth : (int)MathF.Ceiling(textW + 2 * margin);
        // Measure from the nominal cap line and baseline, so texts of one size share both.
        float r = capHeight * TextPainter.DefaultWeight * 0.5f;
        float top = MathF.Min(minY, -r), bottom = MathF.Max(maxY, capHeight + r);
        int h = (int)MathF.Ceiling(bottom - top + 2 * margin + style.Depth + style.ShadowBlur);
        float x = (w - textW) * 0.5f - minX, y = margin - top;
        // The strokes are built once, by the first band that paints, and shared by the others.
        var strokes = new Lazy<Shape>(() => TextPainter.Build(text, x, y, capHeight));
        return new BandedArt(w, h, c => TextPainter.DrawTitle(c, strokes.Value, style), IsLettering: true);
    }

    /// <summary>The widest of the given texts, so a set of digits shares one canvas size.</summary>
    public static int CommonWidth(IEnumerable<string> texts, float capHeight, TitleStyle style)
    {
        float widest = 0f;
        foreach (var t in texts)
        {
            var (minX, _, maxX, _) = TextPainter.Bounds(t, 0, 0, capHeight);
            widest = MathF.Max(widest, maxX - minX);
        }
        return (int)MathF.Ceiling(widest + 2 * (style.OutlineWidth + style.ShadowBlur + 4f));
    }

    public static BandedArt Logo()
    {
        // Fit the longer word inside the canvas with room for its outline and the tilt. The strokes
        // are built once, by the first band that paints, and shared by the others.
        const int w = LogoWidth;
        float fit = (w - 90f) / TextPainter.Measure("Pancake", 1f);
        float topCap = MathF.Min(104f, fit * 0.9f), bottomCap = MathF.Min(118f, fit);
        float tw = TextPainter.Measure("Zorvic", topCap), bw = TextPainter.Measure("Pancake", bottomCap);
        var top = new Lazy<Shape>(() => TextPainter.Build("Zorvic", (w - tw) / 2f, 170, topCap, tiltDegrees: -4f));
        var bottom = new Lazy<Shape>(() => TextPainter.Build("Pancake", (w - bw) / 2f, 292, bottomCap, tiltDegrees: -4f));
        return new BandedArt(LogoWidth, LogoHeight, c => PaintLogo(c, top.Value, bottom.Value), IsLettering: true);
    }

    public const int LogoWidth = 720;
    public const int LogoHeight = 470;

    private static void PaintLogo(PixelCanvas c, Shape top, Shape bottom)
    {
        const int w = LogoWidth;
        const float cx = w / 2f, cy = 250f;
        // A sunny glow behind the title.
        var glow = Shape.Ellipse(cx, cy, 330, 190);
        c.Fill(glow, Paint.Radial(cx, cy, 330, (0f, Hex(0xFFF3C4, 0.9f)), (0.7f, Hex(0xFFE08A, 0.45f)), (1f, Hex(0xFFD060, 0f))), feather: 30f);

        // A short stack, painted straight into the logo.
        int sx = (w - FoodPainter.PancakeWidth) / 2;
        FoodPainter.PaintPancake(c.Translated(sx, 104), 0);
        FoodPainter.PaintPancake(c.Translated(sx + 4, 82), 1);
        FoodPainter.PaintPancake(c.Translated(sx - 2, 58), 2);

        TextPainter.DrawTitle(c, top, LogoTop);
        TextPainter.DrawTitle(c, bottom, LogoBottom);
    }

    /// <summary>A red ribbon with folded tails; the level text goes on it at run time.</summary>
    public static BandedArt LevelBanner() => new(600, 160, PaintBanner);

    private static void PaintBanner(PixelCanvas c)
    {
        const int w = 600;
        var outline = Hex(0x5C0C12);
        var leftTail = Shape.Polygon([new Vector2(14, 56), new Vector2(112, 56), new Vector2(112, 136), new Vector2(14, 136), new Vector2(44, 96)]);
        var rightTail = Shape.Polygon([new Vector2(w - 14, 56), new Vector2(w - 112, 56), new Vector2(w - 112, 136), new Vector2(w - 14, 136), new Vector2(w - 44, 96)]);
        var folds = Shape.Union(
            Shape.Polygon([new Vector2(84, 112), new Vector2(112, 112), new Vector2(112, 136)]),
            Shape.Polygon([new Vector2(w - 84, 112), new Vector2(w - 112, 112), new Vector2(w - 112, 136)]));
        var band = Shape.RoundedRect(78, 22, w - 156, 92, 16);
        var all = Shape.Union(leftTail, rightTail, band).Bake(8f);
        c.SoftShadow(all, 0, 8, 6, Black(0.3f));
        c.Fill(Shape.Union(leftTail, rightTail), outline, grow: 3.5f);
        c.Fill(Shape.Union(leftTail, rightTail), Paint.Vertical(56, 136, Hex(0xD8333F), Hex(0x9E1724)));
        c.Fill(folds, Hex(0x5C0C12));
        c.Fill(band, outline, grow: 3.5f);
        c.Fill(band, Paint.Vertical(22, 114, (0f, Hex(0xFF7A72)), (0.5f, Hex(0xF2434C)), (1f, Hex(0xC9202E))));
        c.Fill(Shape.Intersect(band.Grow(-5), Shape.RoundedRect(83, 0, w - 166, 62, 14)), Paint.Vertical(22, 62, Light(0.45f), Light(0.06f)));
        for (float x = 104; x < w - 110; x += 20)
        {
            c.Line(x, 32, x + 9, 32, 3f, Light(0.55f));
            c.Line(x, 104, x + 9, 104, 3f, Hex(0x7A0F18, 0.45f));
        }
    }
}
