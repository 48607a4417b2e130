/*
 * Builds the sprites from shapes in code instead of loading images. Each accessor reads a Lazy
 * field, whose first read runs a Paint method on a new PixelCanvas and converts the result to a
 * named sprite that later reads share. Gunners and faces sit in arrays indexed by avatar, the same
 * index that picks the jacket colour. Within a Paint method the order of calls matters, since
 * later fills cover earlier ones, and y grows downward.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// The shooter's sprites, painted in the game's style on first use: five gunners told apart by their
/// hooded jackets (a face each for the lobby and the health panels), the gun, the bullet, the muzzle
/// flash, the spark of a hit, the two limit posts and the lobby's arrows.
/// </summary>
internal static class ShooterArt
{
    /// <summary>Gunner sprites are painted at this many pixels per world unit.</summary>
    public const float GunnerPixelsPerUnit = 120f;

    private static readonly Color Skin = Hex(0xFFD9B5);
    private static readonly Color SkinShade = Hex(0xF0A97C);
    private static readonly Color Steel = Hex(0x4A4F5C);

    /// <summary>
    /// Filling these arrays at type initialisation only creates the wrappers; no gunner is painted
    /// until its Value is read. A Lazy built this way also remembers an exception, so a paint that
    /// fails once fails again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite>[] Bodies = MakeAll(i => PaintGunner(i).ToSprite("shooter_gunner_" + i, GunnerPixelsPerUnit, new Vector2(0.5f, 0.42f)));
    private static readonly Lazy<Sprite>[] Faces = MakeAll(i => PaintFace(i).ToSprite("shooter_face_" + i));
    /// <summary>
    /// Uses the gunner's scale so the two match when put together: the 64-pixel gun is about 0.53
    /// units wide beside a gunner canvas of 1 by 1.25 units.
    /// </summary>
    private static readonly Lazy<Sprite> GunSprite = new(() => PaintGun().ToSprite("shooter_gun", GunnerPixelsPerUnit, new Vector2(0.3f, 0.5f)));
    private static readonly Lazy<Sprite> BulletSprite = new(() => PaintBullet().ToSprite("shooter_bullet"));
    private static readonly Lazy<Sprite> FlashSprite = new(() => PaintFlash().ToSprite("shooter_flash", 100f, new Vector2(0.2f, 0.5f)));
    private static readonly Lazy<Sprite> SparkSprite = new(() => PaintSpark().ToSprite("shooter_spark"));
    private static readonly Lazy<Sprite> PostSprite = new(() => PaintPost().ToSprite("shooter_post", 100f, new Vector2(0.5f, 0f)));
    private static readonly Lazy<Sprite> ArrowRightSprite = new(() => PaintArrow(pointsLeft: false).ToSprite("shooter_arrow_right"));
    private static readonly Lazy<Sprite> ArrowLeftSprite = new(() => PaintArrow(pointsLeft: true).ToSprite("shooter_arrow_left"));

    /// <summary>
    /// The index must lie between 0 and ShooterGunners.Count - 1; nothing clamps it, and a value
    /// outside throws.
    /// </summary>
    public static Sprite Gunner(int avatar) => Bodies[avatar].Value;
    public static Sprite Face(int avatar) => Faces[avatar].Value;
    public static Sprite Gun => GunSprite.Value;
    public static Sprite Bullet => BulletSprite.Value;
    public static Sprite Flash => FlashSprite.Value;
    public static Sprite Spark => SparkSprite.Value;
    public static Sprite Post => PostSprite.Value;
    public static Sprite Arrow(bool pointsLeft) => pointsLeft ? ArrowLeftSprite.Value : ArrowRightSprite.Value;

    private static Lazy<Sprite>[] MakeAll(Func<int, Sprite> make)
    {
        var all = new Lazy<Sprite>[ShooterGunners.Count];
        for (var i = 0; i < all.Length; i++)
        {
            // A for loop has a single variable shared by its lambdas. Without this copy, each
            // sprite would be made later with i already equal to Count.
            var avatar = i;
            all[i] = new Lazy<Sprite>(() => make(avatar));
        }
        return all;
    }

    /// <summary>
    /// ShooterGunners.Colours needs an entry for each avatar below ShooterGunners.Count.
    /// </summary>
    private static Color Jacket(int avatar) => ShooterGunners.Colours[avatar];

    /// <summary>A hooded gunner facing right, 120 × 150 pixels, feet at the bottom.</summary>
    private static PixelCanvas PaintGunner(int avatar)
    {
        var c = new PixelCanvas(120, 150);
        var jacket = Jacket(avatar);
        c.SoftShadow(Shape.Ellipse(60, 144, 40, 6), 0, 0, 4, Black(0.3f));

        // Legs and boots.
        var legs = Shape.Union(Shape.Capsule(46, 108, 44, 134, 10), Shape.Capsule(72, 108, 76, 134, 10));
        // The ink goes down first, 3 pixels larger than the shape, and the colour then covers all
        // but that rim. The other outlined parts use the same two steps; swapped, the ink would
        // hide the colour.
        c.Fill(legs, Ink, grow: 3f);
        c.Fill(legs, Hex(0x3B3F4C));
        var boots = Shape.Union(Shape.RoundedRect(30, 130, 26, 14, 6), Shape.RoundedRect(66, 130, 28, 14, 6));
        c.Fill(boots, Ink, grow: 3f);
        c.Fill(boots, Hex(0x2A2420));

        // Body: a round jacket with a hood, lit from the upper left.
        var body = Shape.Ellipse(60, 86, 38, 34);
        var hood = Shape.Circle(60, 48, 34);
        // Body and hood overlap between y 52 and 82. Joining them first gives one outline around
        // both, with no ink line across the jacket where they meet.
        var figure = Shape.Union(body, hood).Bake(4f);
        c.Fill(figure, Ink, grow: 3.5f);
        c.Fill(figure, Paint.Radial(44, 40, 110, Shade(jacket, 1.35f), Shade(jacket, 0.72f)));
        c.Fill(Shape.Rect(24, 92, 72, 8), Shade(jacket, 0.6f));
        c.FillRoundedRect(54, 90, 12, 12, 3, Hex(0xE8C040));

        // Face in the hood's opening, turned to the right.
        var face = Shape.Ellipse(68, 50, 22, 21);
        c.Fill(face, Paint.Radial(62, 42, 30, Skin, SkinShade));
        // The eyes centre on x 70 while the hood centres on 60, which makes the head look to the
        // right.
        c.FillEllipse(62, 47, 4, 5.5f, Ink);
        c.FillEllipse(78, 47, 4, 5.5f, Ink);
        c.FillCircle(63, 45, 1.6f, White);
        c.FillCircle(79, 45, 1.6f, White);
        c.Line(63, 60, 77, 60, 3f, Hex(0x8A3B22));
        c.FillEllipse(55, 56, 5, 3, Hex(0xFF9A8A, 0.6f));
        // A headband in a lighter tone of the jacket, so the colour reads even on the dark one.
        c.Fill(Shape.Intersect(Shape.Rect(20, 30, 80, 9), hood), Shade(jacket, 1.7f));

        // The arm that holds the gun, reaching to the right.
        var arm = Shape.Capsule(60, 82, 92, 80, 9);
        // Drawn after the jacket so that the arm and its outline lie on top of it; the hand then
        // covers the arm's end.
        c.Fill(arm, Ink, grow: 3f);
        c.Fill(arm, Shade(jacket, 1.1f));
        c.FillCircle(96, 80, 8, Skin);
        c.Grain(figure, 0.04f, 3f, 17 + avatar);
        return c;
    }

    /// <summary>The gunner's head, 128 × 128, for the lobby and the health panels.</summary>
    private static PixelCanvas PaintFace(int avatar)
    {
        var c = new PixelCanvas(128, 128);
        var jacket = Jacket(avatar);
        var hood = Shape.Circle(64, 66, 54);
        c.SoftShadow(hood, 0, 4, 4, Black(0.35f));
        c.Fill(hood, Ink, grow: 4f);
        c.Fill(hood, Paint.Radial(46, 44, 120, Shade(jacket, 1.35f), Shade(jacket, 0.72f)));
        var face = Shape.Ellipse(64, 72, 36, 34);
        c.Fill(face, Paint.Radial(56, 60, 50, Skin, SkinShade));
        // The band is as wide as the canvas and is cut to the hood's curve. It reaches y 43 and
        // the face starts at 38, so it must come after the face to cover the forehead.
        c.Fill(Shape.Intersect(Shape.Rect(0, 30, 128, 13), hood), Shade(jacket, 1.7f));
        c.FillEllipse(51, 68, 6, 8, Ink);
        c.FillEllipse(77, 68, 6, 8, Ink);
        c.FillCircle(53, 65, 2.4f, White);
        c.FillCircle(79, 65, 2.4f, White);
        // The circle's lowest point is y 94 and the rectangle starts at 86, so only a shallow bowl
        // is left to be stroked as a smile.
        c.Stroke(Shape.Intersect(Shape.Circle(64, 80, 14), Shape.Rect(40, 86, 48, 20)), 4f, Hex(0x8A3B22));
        c.FillEllipse(40, 84, 7, 4, Hex(0xFF9A8A, 0.6f));
        c.FillEllipse(88, 84, 7, 4, Hex(0xFF9A8A, 0.6f));
        return c;
    }

    private static PixelCanvas PaintGun()
    {
        var c = new PixelCanvas(64, 30);
        // Barrel and grip overlap from y 12 to 18; as one shape they share an outline and a single
        // gradient from top to bottom.
        var gun = Shape.Union(Shape.RoundedRect(8, 6, 50, 12, 4), Shape.RoundedRect(12, 12, 12, 16, 3));
        c.Fill(gun, Ink, grow: 2.5f);
        c.Fill(gun, Paint.Vertical(6, 28, Hex(0x7A8090), Steel));
        c.FillRect(14, 8, 40, 3, Light(0.35f));
        return c;
    }

    private static PixelCanvas PaintBullet()
    {
        var c = new PixelCanvas(40, 40);
        // The glow fades to full transparency at radius 19, just inside the 40-pixel canvas, so it
        // shows no hard edge. The solid core is painted over its middle.
        c.Fill(Shape.Circle(20, 20, 19), Paint.Radial(20, 20, 19, Hex(0xFFD36B, 0.9f), Hex(0xF5A623, 0f)));
        c.Fill(Shape.Circle(20, 20, 10), Ink, grow: 2f);
        c.Fill(Shape.Circle(20, 20, 10), Paint.Radial(16, 16, 12, Hex(0xFFFBE0), Hex(0xF5A623)));
        return c;
    }

    private static PixelCanvas PaintFlash()
    {
        var c = new PixelCanvas(60, 40);
        var points = new Vector2[16];
        for (var i = 0; i < points.Length; i++)
        {
            // The cast keeps the division from being done in integers, which would give angle 0
            // for every point.
            var angle = i / (float)points.Length * MathF.Tau;
            // Alternating radii turn 16 points into a star with eight spikes. Stretching x by 1.4
            // makes it longer than tall: point 0 lands at (50.6, 20) and point 4 at (24, 39).
            var r = i % 2 == 0 ? 19f : 8f;
            points[i] = new Vector2(24 + MathF.Cos(angle) * r * 1.4f, 20 + MathF.Sin(angle) * r);
        }
        var star = Shape.Polygon(points);
        c.Fill(star, Hex(0xF5A623), grow: 2f);
        c.Fill(star, Paint.Radial(22, 20, 20, Hex(0xFFFFF0), Hex(0xFFD36B)));
        return c;
    }

    private static PixelCanvas PaintSpark()
    {
        var c = new PixelCanvas(32, 32);
        // Only the opacity changes from centre to rim, so the spark stays pure white as it fades
        // out.
        c.Fill(Shape.Circle(16, 16, 15), Paint.Radial(16, 16, 15, Hex(0xFFFFFF), Hex(0xFFFFFF, 0f)));
        return c;
    }

    /// <summary>A wooden rolling pin standing on end: the arena's edge.</summary>
    private static PixelCanvas PaintPost()
    {
        var c = new PixelCanvas(56, 260);
        var pin = Shape.RoundedRect(10, 30, 36, 226, 14);
        var knob = Shape.Union(Shape.Capsule(28, 8, 28, 34, 9));
        c.Fill(Shape.Union(pin, knob), Ink, grow: 3f);
        // The knob runs down past y 30, where the pin begins, and is filled first so that the pin
        // hides its lower end.
        c.Fill(knob, Paint.Vertical(0, 34, Hex(0xC98A4B), Hex(0x8A4B1E)));
        c.Fill(pin, Paint.Linear(10, 0, 46, 0, Hex(0xE7B57A), Hex(0xB97838)));
        // Paints four stripes, at y 60, 108, 156 and 204; the next would be at 252, past the
        // limit.
        for (var y = 60; y < 250; y += 48) c.FillRect(10, y, 36, 4, Hex(0xE8505B, 0.85f));
        c.FillRect(16, 36, 5, 212, Light(0.3f));
        return c;
    }

    private static PixelCanvas PaintArrow(bool pointsLeft)
    {
        var c = new PixelCanvas(96, 96);
        // The two triangles mirror each other about x 48, the canvas centre: 66 becomes 30 and 18
        // becomes 78. A changed corner needs its mirrored partner changed too.
        Vector2[] corners = pointsLeft
            ? [new Vector2(66, 18), new Vector2(18, 48), new Vector2(66, 78)]
            : [new Vector2(30, 18), new Vector2(78, 48), new Vector2(30, 78)];
        var tri = Shape.Polygon(corners).Grow(6).Bake(6f);
        c.SoftShadow(tri, 0, 4, 4, Black(0.3f));
        c.Fill(tri, Ink, grow: 3f);
        // The gradient runs from 12 to 84 because the corners, at y 18 to 78, were grown by 6 on
        // each side.
        c.Fill(tri, Paint.Vertical(12, 84, Hex(0xFFFDF7), Hex(0xFFE3B0)));
        return c;
    }
}
