/*
 * Checks the painted sprites by name and by pixel: every name and alias resolves, the pictures
 * hold real content, and related sprites match in size while differing in looks. Sprites come from
 * PancakeArt and are read through their Rgba bytes, four per pixel with alpha last. AlphaCounts
 * and MeanColour reduce those bytes to the few numbers the tests compare.
 */
using System.Reflection;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Tests.Art;

/// <summary>
/// The painted sprites as the game uses them. Set ZP_DUMP_ART to a folder to also write every
/// sprite there as a PNG for a look.
/// </summary>
public sealed class PancakeArtTests
{
    [Fact]
    public void Every_name_gives_a_painted_sprite_of_that_name_with_real_content()
    {
        Assert.Equal(PancakeArt.Names.Count, PancakeArt.Names.Distinct().Count());
        foreach (var name in PancakeArt.Names)
        {
            var s = PancakeArt.Get(name);
            Assert.Equal(name, s.Name);
            Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
            var (transparent, opaque) = AlphaCounts(s);
            // More than 2 % of the rectangle must be solid: a 100×100 sprite needs over 200 such
            // pixels, which rules out blank or barely painted ones.
            Assert.True(opaque > s.Width * s.Height / 50, $"{name}: only {opaque} opaque pixels");
            // The backdrop may have no see-through pixel; any other sprite must have some, or it
            // would show as a filled box.
            if (name == "backdrop")
                Assert.Equal(0, transparent);
            else
                Assert.True(transparent > 0, $"{name} fills its whole rectangle; sprites are cut-outs");
        }

        var dump = Environment.GetEnvironmentVariable("ZP_DUMP_ART");
        if (!string.IsNullOrEmpty(dump))
        {
            Directory.CreateDirectory(dump);
            foreach (var s in PancakeArt.All)
                PngWriter.Write(Path.Combine(dump, s.Name + ".png"), s);
        }
    }

    [Fact]
    public void Every_sprite_name_leads_to_a_painted_sprite_and_every_sprite_has_a_name()
    {
        var names = new List<string>();
        // Constants are found by reflection, so a newly added one is covered without touching this
        // test. IsLiteral keeps only const fields; the digit names come from a method and are
        // added by hand below.
        foreach (var field in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.IsLiteral) names.Add((string)field.GetRawConstantValue()!);
        }
        for (var d = 0; d < 10; d++) names.Add(SpriteNames.Digit(d));
        foreach (var name in names) Assert.True(PancakeArt.TryGet(name, out _), $"no sprite named \"{name}\"");
        // Comparing sorted lists works in both directions: a sprite or alias without a constant
        // fails, and so does a name listed twice.
        Assert.Equal(PancakeArt.Names.Concat(PancakeArt.Aliases.Keys).Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Lookups_resolve_aliases_and_refuse_unknown_names()
    {
        Assert.Same(PancakeArt.Get("energy"), PancakeArt.Get("icon_energy"));
        Assert.Same(PancakeArt.Get("level_banner"), PancakeArt.Get("banner"));
        // An alias hands out the real sprite, whose Name is therefore the real name and not the
        // alias asked for.
        foreach (var (alias, real) in PancakeArt.Aliases)
            Assert.Equal(real, PancakeArt.Get(alias).Name);
        Assert.False(PancakeArt.TryGet("no_such_sprite", out _));
        Assert.Throws<KeyNotFoundException>(() => PancakeArt.Get("no_such_sprite"));
    }

    [Fact]
    public void The_three_pancake_kinds_differ_clearly_in_colour()
    {
        var kinds = PancakeArt.PancakeSprites();
        // The order is checked too, not just the set of three.
        Assert.Equal([SpriteNames.PancakePlain, SpriteNames.PancakeBerry, SpriteNames.PancakeChoco], kinds.Select(k => k.Name));
        var means = kinds.Select(MeanColour).ToArray();
        for (int i = 0; i < 3; i++)
        {
            // Starting at i + 1 compares each pair once and never a kind with itself.
            for (int j = i + 1; j < 3; j++)
            {
                float dr = means[i].R - means[j].R, dg = means[i].G - means[j].G, db = means[i].B - means[j].B;
                // Straight-line distance in RGB with channels from 0 to 1. The limit of 0.15
                // equals about 38 of 255 levels if only one channel differs.
                float distance = MathF.Sqrt(dr * dr + dg * dg + db * db);
                Assert.True(distance > 0.15f, $"{kinds[i].Name} and {kinds[j].Name} are only {distance:F3} apart");
            }
        }
        // Same footprint, so the stack does not jump when kinds mix.
        Assert.All(kinds, k => Assert.Equal((kinds[0].Width, kinds[0].Height), (k.Width, k.Height)));
    }

    [Fact]
    public void Words_are_wide_and_digit_sets_share_one_size()
    {
        foreach (var name in new[] { "UIReady", "UISet", "UICatch", "logo", "level_banner" })
        {
            var s = PancakeArt.Get(name);
            Assert.True(s.Width > s.Height, $"{name} is {s.Width}×{s.Height}");
        }
        var three = PancakeArt.Get("3");
        Assert.All(new[] { "2", "1" }, n => Assert.Equal((three.Width, three.Height), (PancakeArt.Get(n).Width, PancakeArt.Get(n).Height)));
        var digits = PancakeArt.DigitSprites();
        Assert.Equal(10, digits.Length);
        for (int d = 0; d < 10; d++)
        {
            Assert.Equal("digit" + d, digits[d].Name);
            Assert.Equal((digits[0].Width, digits[0].Height), (digits[d].Width, digits[d].Height));
        }
        // Different digits must look different, not ten copies of one picture.
        Assert.Equal(10, digits.Select(d => Convert.ToBase64String(d.Rgba)).Distinct().Count());
    }

    [Fact]
    public void All_sprites_together_stay_small()
    {
        long bytes = PancakeArt.All.Sum(s => (long)s.Rgba.Length);
        // 40 MiB is room for about 10.5 million pixels at four bytes each. The lower bound of 1
        // catches an empty set.
        Assert.InRange(bytes, 1, 40L * 1024 * 1024);
    }

    [Fact]
    public void The_arm_turns_about_its_shoulder()
    {
        var arm = PancakeArt.Get("chef_arm");
        Assert.True(arm.Pivot.X < 0.25f, "the arm's pivot sits at the shoulder end");
        // The pivot pixel is inside the sleeve.
        int x = (int)(arm.Pivot.X * arm.Width), y = (int)((1f - arm.Pivot.Y) * arm.Height);
        // The pivot's Y counts up from the bottom while rows count down from the top, hence the 1
        // - Y: at height 100, a pivot of 0.25 is row 75. The + 3 picks the alpha byte, which must
        // be fully opaque.
        Assert.Equal(255, arm.Rgba[(y * arm.Width + x) * 4 + 3]);
    }

    /// <summary>
    /// Counts fully clear pixels and nearly solid ones, with alpha 230 or more. Soft edge pixels
    /// from 1 to 229 fall in neither group, so the two counts need not add up to the pixel total.
    /// </summary>
    private static (int Transparent, int Opaque) AlphaCounts(Sprite s)
    {
        int transparent = 0, opaque = 0;
        for (int i = 3; i < s.Rgba.Length; i += 4)
        {
            if (s.Rgba[i] == 0) transparent++;
            else if (s.Rgba[i] >= 230) opaque++;
        }
        return (transparent, opaque);
    }

    /// <summary>
    /// Averages only pixels that are at least half opaque, so clear surroundings and faint edges do
    /// not pull the colour. The sums are divided by the pixel count and then by 255 to give
    /// channels from 0 to 1. The sprite needs at least one such pixel, or the division gives NaN.
    /// </summary>
    private static Color MeanColour(Sprite s)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int i = 0; i < s.Rgba.Length; i += 4)
        {
            if (s.Rgba[i + 3] < 128) continue;
            r += s.Rgba[i]; g += s.Rgba[i + 1]; b += s.Rgba[i + 2];
            n++;
        }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }
}
