/*
 * Holds the shared colours as read-only statics, so the widget builders and the screens draw from
 * one set and a change here shows wherever that colour is used.
 */
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Kit;

/// <summary>The warm kitchen colours of the screens (used where a painted sprite is tinted or missing).</summary>
internal static class ScenePalette
{
    public static readonly Color Cream = Color.FromHex("#FFF4DE");
    public static readonly Color Butter = Color.FromHex("#FFD36B");
    public static readonly Color Honey = Color.FromHex("#F5A623");
    public static readonly Color Syrup = Color.FromHex("#8A4B1E");
    public static readonly Color Cocoa = Color.FromHex("#4A2A14");
    public static readonly Color Berry = Color.FromHex("#E8505B");
    public static readonly Color Mint = Color.FromHex("#4CB878");
    public static readonly Color Sky = Color.FromHex("#4AA3DF");
    public static readonly Color Plum = Color.FromHex("#7E57C2");
    /// <summary>
    /// Given as floats because it needs an alpha: at 0.62, a full-screen layer in this colour
    /// leaves 38% of what lies under it showing.
    /// </summary>
    public static readonly Color Shade = new(0.16f, 0.08f, 0.03f, 0.62f);
    public static readonly Color TextDark = Color.FromHex("#3B2212");
    public static readonly Color TextLight = Color.FromHex("#FFFDF7");
    public static readonly Color Outline = Color.FromHex("#5A2E10");
}
