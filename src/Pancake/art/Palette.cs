using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>Colour helpers shared by the painters.</summary>
internal static class Palette
{
    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The colour scaled towards black (f &lt; 1) or white (f &gt; 1).</summary>
    public static Color Shade(Color c, float f) => f <= 1f
        ? new Color(c.R * f, c.G * f, c.B * f, c.A)
        : Color.Lerp(c, new Color(1f, 1f, 1f, c.A), Math.Min(f - 1f, 1f));

    public static readonly Color Ink = Hex(0x3B1F12);
    public static readonly Color White = Hex(0xFFFFFF);
    public static Color Black(float alpha) => new(0f, 0f, 0f, alpha);
    public static Color Light(float alpha) => new(1f, 1f, 1f, alpha);
}
