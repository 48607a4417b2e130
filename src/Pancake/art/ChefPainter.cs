/*
 * Paints the chef sprites from geometric shapes, on a fresh PixelCanvas per call that the caller
 * receives when the painting is done. Body creates the canvas and hands it to BackArm, Legs,
 * Jacket, Head and Hat in turn; nothing is kept between them, so the call order alone decides
 * which part covers which. Arm, Hand and Pan are separate pictures that need no other call first.
 * The usual pattern is an ink fill grown by a few pixels, then the same shape filled with its
 * colour, which leaves the ink showing as an outline. Coordinates are canvas pixels with y growing
 * downwards.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using static Zorvic.Pancake.Art.Palette;

namespace Zorvic.Pancake.Art;

/// <summary>
/// The chef: the body with hat and face in four poses (idle, walking, throwing, face-palm), the
/// separate throwing hand and arm that the animator swings, and the frying pan.
/// </summary>
internal static class ChefPainter
{
    /// <summary>
    /// The painters test for Walk, Throw and FacePalm and treat anything else as Idle, so a value
    /// added here without its own cases is drawn as the idle chef.
    /// </summary>
    public enum Pose { Idle, Walk, Throw, FacePalm }

    /// <summary>
    /// The sizes set the canvas, not the scale of the art: most positions below are literal pixels,
    /// so changing a size crops the picture or adds room around it.
    /// </summary>
    public const int BodyWidth = 320;
    public const int BodyHeight = 420;
    public const int ArmWidth = 190;
    public const int ArmHeight = 92;
    public const int HandSize = 160;
    public const int PanWidth = 224;
    public const int PanHeight = 128;
    /// <summary>The arm's pivot (shoulder), in arm pixels.</summary>
    public static readonly Vector2 ArmShoulder = new(26, 46);

    /// <summary>
    /// Vertical axis of the figure, half of BodyWidth. Jacket, head and hat are placed relative to
    /// it, while legs and back arm use literal x values, so moving it alone would pull the body
    /// apart.
    /// </summary>
    private const float Cx = 160f;
    private static readonly Color Skin = Hex(0xFFD9B5);
    private static readonly Color SkinLight = Hex(0xFFE6CC);
    private static readonly Color SkinShade = Hex(0xF0A97C);
    private static readonly Color Cloth = Hex(0xFFFFFF);
    private static readonly Color ClothShade = Hex(0xD3DCE8);
    private static readonly Color Hair = Hex(0x6B3A1E);

    /// <summary>
    /// Paints from back to front, because later fills cover earlier ones. The ground shadow comes
    /// first, the jacket hides the tops of the legs, and the hat band hides the top of the head.
    /// </summary>
    public static PixelCanvas Body(Pose pose)
    {
        var c = new PixelCanvas(BodyWidth, BodyHeight);
        c.SoftShadow(Shape.Ellipse(Cx, 408, 96, 10), 0, 0, 5, Black(0.3f));

        // The arm normally goes behind the jacket, which covers its shoulder end. For the
        // face-palm it is painted last instead, or the head would cover the hand.
        if (pose != Pose.FacePalm) BackArm(c, pose);
        Legs(c, pose);
        Jacket(c);
        Head(c, pose);
        Hat(c);
        if (pose == Pose.FacePalm) BackArm(c, pose);
        return c;
    }

    /// <summary>
    /// Paints the one arm that belongs to the body picture. The pose picks the shoulder and wrist
    /// points, and the hand's place follows from them.
    /// </summary>
    private static void BackArm(PixelCanvas c, Pose pose)
    {
        (Vector2 from, Vector2 to) = pose switch
        {
            Pose.Throw => (new Vector2(108, 262), new Vector2(66, 196)),
            Pose.FacePalm => (new Vector2(110, 270), new Vector2(126, 206)),
            Pose.Walk => (new Vector2(106, 266), new Vector2(96, 332)),
            _ => (new Vector2(106, 266), new Vector2(84, 330)),
        };
        // Unit vector from shoulder to wrist; the two points must differ, or normalizing gives
        // NaN. The hand's centre lies 14 pixels further along it: for Throw, (-42, -66) has length
        // 78.2, which puts the hand near (58.5, 184.2).
        var dir = Vector2.Normalize(to - from);
        var handAt = to + dir * 14f;
        var arm = Shape.Capsule(from.X, from.Y, to.X, to.Y, 20);
        var hand = Shape.Circle(handAt.X, handAt.Y, pose == Pose.FacePalm ? 22 : 18);
        // Inking the union gives arm and hand one outer outline. The hand is inked again after the
        // sleeve is filled, which draws the line that separates it from the sleeve.
        c.Fill(Shape.Union(arm, hand), Ink, grow: 3f);
        c.Fill(arm, Paint.Linear(from.X - 24, from.Y, from.X + 24, from.Y, ClothShade, Cloth));
        c.Fill(hand, Ink, grow: 3f);
        c.Fill(hand, Paint.Radial(handAt.X - 5, handAt.Y - 6, 24, Skin, SkinShade));
        if (pose == Pose.FacePalm)
        {
            // Fingers spread over the forehead.
            for (int i = 0; i < 3; i++)
            {
                float fx = handAt.X - 6 + i * 11, fy = handAt.Y - 18;
                // The finger's lower end starts 6 pixels above the hand's centre, well inside the
                // 22 pixel palm, so no gap can open between them.
                var finger = Shape.Capsule(fx, fy + 12, fx + 4, fy - 6, 6.5f);
                c.Fill(finger, Ink, grow: 2.5f);
                c.Fill(finger, Skin);
            }
            // Repaints the palm over the finger bases, hiding their ink inside the hand so that
            // the fingers seem to grow out of it.
            c.Fill(hand, Paint.Radial(handAt.X - 5, handAt.Y - 6, 24, Skin, SkinShade));
        }
    }

    private static void Legs(PixelCanvas c, Pose pose)
    {
        bool stride = pose == Pose.Walk;
        var l0 = new Vector2(136, 364); var r0 = new Vector2(184, 364);
        // The hips stay put and only the ankles move: walking spreads them from 52 to 88 pixels
        // apart and lifts the right one 2 pixels above the left.
        var l1 = stride ? new Vector2(116, 388) : new Vector2(134, 390);
        var r1 = stride ? new Vector2(204, 386) : new Vector2(186, 390);
        var legs = Shape.Union(Shape.Capsule(l0.X, l0.Y, l1.X, l1.Y, 18), Shape.Capsule(r0.X, r0.Y, r1.X, r1.Y, 18));
        // Shoes hang off the ankles, 10 pixels outwards and 10 down, so they follow the stride.
        // Standing, they end at y 390 + 10 + 12 = 412, the lower end of their gradient.
        var shoes = Shape.Union(Shape.Ellipse(l1.X - 10, l1.Y + 10, 27, 12), Shape.Ellipse(r1.X + 10, r1.Y + 10, 27, 12));
        c.Fill(Shape.Union(legs, shoes), Ink, grow: 3f);
        c.Fill(legs, Paint.Linear(110, 0, 210, 0, Hex(0x5A607E), Hex(0x3D4260)));
        c.Fill(shoes, Paint.Vertical(386, 412, Hex(0x5B3A29), Hex(0x2E1B12)));
        c.FillEllipse(l1.X - 18, l1.Y + 5, 8, 3.5f, Light(0.35f));
        c.FillEllipse(r1.X + 2, r1.Y + 5, 8, 3.5f, Light(0.35f));
    }

    private static void Jacket(PixelCanvas c)
    {
        // Covers y 230 to 376. The legs start at y 364 with radius 18, so their rounded tops lie
        // beneath the hem.
        var jacket = Shape.RoundedRect(Cx - 72, 230, 144, 146, 56);
        c.Fill(jacket, Ink, grow: 3.5f);
        c.Fill(jacket, Paint.Linear(Cx - 72, 230, Cx + 72, 290, (0f, Cloth), (0.55f, Cloth), (1f, ClothShade)));
        // The rectangle starts at y 350 and runs past the hem; intersecting it with the jacket
        // leaves a shaded strip 26 pixels high that follows the rounded corners.
        c.Fill(Shape.Intersect(jacket, Shape.Rect(0, 350, BodyWidth, 40)), Hex(0xC6D0DE, 0.7f));
        c.Line(Cx, 276, Cx, 372, 3, Hex(0xB8C4D4));
        for (int row = 0; row < 3; row++)
        {
            foreach (float x in (ReadOnlySpan<float>)[Cx - 22f, Cx + 22f])
            {
                // Three rows of two buttons, at y 296, 324 and 352, 22 pixels either side of the
                // front seam.
                float y = 296 + row * 28;
                c.FillCircle(x, y, 7f, Hex(0x7D8799));
                c.FillCircle(x, y, 5.5f, Paint.Radial(x - 2, y - 2, 7, Hex(0xFFFFFF), Hex(0xC5CEDB)));
            }
        }
        // Growing the triangle by 4 lifts its top edge from y 238 to 234, which is where the
        // gradient below begins.
        var scarf = Shape.Polygon([new Vector2(Cx - 30, 238), new Vector2(Cx + 30, 238), new Vector2(Cx, 284)]).Grow(4);
        c.Fill(scarf, Hex(0x7A1515), grow: 3f);
        c.Fill(scarf, Paint.Vertical(234, 284, Hex(0xFF5A4E), Hex(0xD42A2A)));
        c.FillCircle(Cx, 244, 13, Hex(0x7A1515));
        c.FillCircle(Cx, 244, 10.5f, Paint.Radial(Cx - 4, 240, 12, Hex(0xFF7A6E), Hex(0xD42A2A)));
    }

    private static void Head(PixelCanvas c, Pose pose)
    {
        // Height of the head's centre. Face features are offsets from it, but the hat uses its own
        // literal y values and would not follow a change here.
        const float hy = 176;
        var head = Shape.Circle(Cx, hy, 60);
        var ears = Shape.Union(Shape.Circle(Cx - 60, hy + 8, 15), Shape.Circle(Cx + 60, hy + 8, 15));
        c.Fill(Shape.Union(head, ears), Ink, grow: 3.5f);
        c.Fill(ears, SkinShade);
        c.Fill(head, Paint.Radial(Cx - 12, hy - 14, 70, (0f, SkinLight), (0.7f, Skin), (1f, SkinShade)));

        c.Fill(Shape.Ellipse(Cx - 40, hy + 24, 14, 9), Hex(0xFF7F7F, 0.5f), feather: 7f);
        c.Fill(Shape.Ellipse(Cx + 40, hy + 24, 14, 9), Hex(0xFF7F7F, 0.5f), feather: 7f);
        // Both eyes use the same highlight offsets instead of mirrored ones, so the light seems to
        // come from one side.
        foreach (float x in (ReadOnlySpan<float>)[Cx - 23f, Cx + 23f])
        {
            if (pose == Pose.Throw)
            {
                // Happy closed eyes.
                c.Fill(Shape.Polyline([new Vector2(x - 9, hy - 2), new Vector2(x, hy - 10), new Vector2(x + 9, hy - 2)], 3.2f), Hex(0x2B1A12));
            }
            else
            {
                c.FillEllipse(x, hy - 4, 8.5f, 11.5f, Hex(0x2B1A12));
                c.FillCircle(x + 2.5f, hy - 9, 3.2f, Light(0.95f));
                c.FillCircle(x - 2.5f, hy + 1, 1.5f, Light(0.6f));
            }
        }
        if (pose == Pose.FacePalm)
        {
            // Inner ends sit higher than outer ones in both branches. The face-palm raises the
            // left brow and the inner end of the right one by 2 pixels for a more worried look.
            c.Line(Cx - 35, hy - 26, Cx - 13, hy - 30, 6, Hair);
            c.Line(Cx + 13, hy - 30, Cx + 35, hy - 24, 6, Hair);
        }
        else
        {
            c.Line(Cx - 35, hy - 24, Cx - 13, hy - 28, 6, Hair);
            c.Line(Cx + 13, hy - 28, Cx + 35, hy - 24, 6, Hair);
        }

        if (pose == Pose.FacePalm)
        {
            // A wobbly frown.
            c.Fill(Shape.Polyline([new Vector2(Cx - 14, hy + 50), new Vector2(Cx - 5, hy + 45), new Vector2(Cx + 5, hy + 47), new Vector2(Cx + 14, hy + 51)], 3f), Hex(0x5C1A1A));
        }
        else
        {
            float open = pose == Pose.Throw ? 19 : 15;
            // The rectangle begins at the ellipse's centre, so the lower half remains: an open
            // smile with a flat top. Its 30 pixel height must stay above open, at most 19, or the
            // chin side would be cut as well.
            var mouth = Shape.Intersect(Shape.Ellipse(Cx, hy + 44, 17, open), Shape.Rect(Cx - 30, hy + 44, 60, 30));
            c.Fill(mouth, Hex(0x5C1A1A), grow: 2f);
            c.Fill(mouth, Hex(0x9C2F2F));
            // The tongue's centre lies at nine tenths of the mouth's depth, so much of its ellipse
            // falls outside; the intersection trims it to the lip and it follows the wider Throw
            // mouth.
            c.Fill(Shape.Intersect(mouth, Shape.Ellipse(Cx, hy + 44 + open * 0.9f, 10, 6)), Hex(0xFF8A8A));
        }
        // Painted after the mouth because it reaches down to hy + 44, the height of the mouth's
        // flat top edge.
        var moustache = Shape.Union(
            Shape.Ellipse(Cx - 17, hy + 35, 20, 9), Shape.Ellipse(Cx + 17, hy + 35, 20, 9),
            Shape.Circle(Cx - 37, hy + 28, 7), Shape.Circle(Cx + 37, hy + 28, 7)).Bake(4f);
        c.Fill(moustache, Hex(0x3A1E0E), grow: 2f);
        c.Fill(moustache, Paint.Vertical(hy + 22, hy + 44, Hex(0x8A5330), Hair));
        c.FillEllipse(Cx - 20, hy + 31, 8, 3, Light(0.3f));
        // The darker ellipse is slightly larger and 2 pixels lower than the one painted over it,
        // leaving a rim of about 3.5 pixels below the nose and 0.5 above, which reads as shading.
        c.FillEllipse(Cx, hy + 18, 12.5f, 10.5f, Hex(0xE59366));
        c.FillEllipse(Cx, hy + 16, 11, 9, Paint.Radial(Cx - 4, hy + 12, 12, Hex(0xFFD0AE), Hex(0xF0A274)));
        c.FillCircle(Cx - 4, hy + 12, 3, Light(0.7f));
    }

    private static void Hat(PixelCanvas c)
    {
        // Five overlapping circles make the cloud shape. The topmost point is y 60 - 50 = 10, so
        // the outline still fits on the canvas.
        var puff = Shape.Union(
            Shape.Circle(Cx, 60, 50), Shape.Circle(Cx - 46, 84, 36), Shape.Circle(Cx + 46, 84, 36),
            Shape.Circle(Cx - 28, 50, 34), Shape.Circle(Cx + 28, 50, 34));
        var band = Shape.RoundedRect(Cx - 52, 96, 104, 38, 12);
        // Serves the shared outline only; puff and band are filled separately afterwards with
        // their own gradients.
        var hat = Shape.Union(puff, band).Bake(5f);
        c.Fill(hat, Ink, grow: 3.5f);
        c.Fill(puff, Paint.Vertical(8, 120, Cloth, ClothShade));
        // Soft folds where the puffs meet.
        c.Fill(Shape.Intersect(Shape.Circle(Cx - 46, 84, 36).Ring(3f), Shape.Circle(Cx, 60, 50).Grow(-2)), Hex(0xC2CDDC, 0.7f), feather: 2f);
        // The ring traces the side puff's whole edge, and the intersection keeps just the arc
        // inside the middle puff. Shrinking that puff by 2 stops the fold short of the outer
        // outline.
        c.Fill(Shape.Intersect(Shape.Circle(Cx + 46, 84, 36).Ring(3f), Shape.Circle(Cx, 60, 50).Grow(-2)), Hex(0xC2CDDC, 0.7f), feather: 2f);
        // A second ink pass, over the filled puffs, draws the line between them and the band.
        c.Fill(band, Ink, grow: 2f);
        c.Fill(band, Paint.Vertical(96, 134, Hex(0xF4F7FB), Hex(0xC7D2E0)));
        c.Line(Cx - 46, 110, Cx + 46, 110, 2, Hex(0xB3C0D2));
        c.Fill(Shape.Ellipse(Cx - 20, 36, 18, 10), Light(0.8f), feather: 10f);
    }

    /// <summary>The throwing arm, pointing right from the shoulder, with an open hand.</summary>
    public static PixelCanvas Arm()
    {
        var c = new PixelCanvas(ArmWidth, ArmHeight);
        // The drawing starts from the pivot, so its y moves the entire arm. Its x moves just the
        // sleeve's start, since cuff and hand have literal x values.
        float sx = ArmShoulder.X, sy = ArmShoulder.Y;
        // With radius 23 and 3 pixels of ink the shoulder reaches x 26 - 23 - 3 = 0, exactly the
        // canvas edge; a thicker sleeve or outline would be cut off.
        var sleeve = Shape.Capsule(sx, sy, 116, sy, 23);
        var cuff = Shape.RoundedRect(110, sy - 25, 22, 50, 9);
        var hand = Shape.Union(Shape.Ellipse(152, sy, 24, 21), Shape.Capsule(146, sy - 14, 160, sy - 26, 8), Shape.Capsule(164, sy - 6, 178, sy - 8, 7)).Bake(4f);
        c.Fill(Shape.Union(sleeve, cuff, hand), Ink, grow: 3f);
        // The hand is filled before the sleeve and the cuff, so those overlap the wrist and hide
        // where it begins.
        c.Fill(hand, Paint.Radial(146, sy - 8, 30, SkinLight, SkinShade));
        c.Line(160, sy + 3, 172, sy + 4, 2.5f, Hex(0xD98A5E));
        c.Line(158, sy + 11, 169, sy + 13, 2.5f, Hex(0xD98A5E));
        c.Fill(sleeve, Paint.Vertical(sy - 23, sy + 23, (0f, Cloth), (0.5f, Cloth), (1f, ClothShade)));
        c.Line(36, sy - 10, 100, sy - 10, 5, Light(0.8f));
        c.Fill(cuff, Ink, grow: 2f);
        c.Fill(cuff, Paint.Vertical(sy - 25, sy + 25, Hex(0xF0F4F9), Hex(0xB9C6D8)));
        return c;
    }

    /// <summary>The throwing hand on its own: an open palm above a sleeve cuff.</summary>
    public static PixelCanvas Hand()
    {
        const int s = HandSize;
        var c = new PixelCanvas(s, s);
        var palm = Shape.RoundedRect(46, 58, 70, 66, 30);
        // Fingers and thumb start inside the palm rectangle, so the union has no gaps and takes a
        // single outline.
        var fingers = Shape.Union(
            Shape.Capsule(56, 70, 50, 26, 10), Shape.Capsule(74, 66, 72, 16, 10.5f),
            Shape.Capsule(92, 66, 96, 20, 10), Shape.Capsule(108, 74, 118, 36, 9));
        var thumb = Shape.Capsule(52, 104, 26, 78, 11);
        var hand = Shape.Union(palm, fingers, thumb).Bake(5f);
        // Begins at y 118, 6 pixels above the palm's lower edge at 124, and is painted last so
        // that it covers the wrist.
        var cuff = Shape.RoundedRect(44, 118, 76, 34, 10);
        c.SoftShadow(Shape.Union(hand, cuff), 3, 5, 4, Black(0.25f));
        c.Fill(hand, Ink, grow: 3.5f);
        c.Fill(hand, Paint.Radial(76, 72, 70, (0f, SkinLight), (0.6f, Skin), (1f, SkinShade)));
        c.Line(60, 64, 104, 64, 2.5f, Hex(0xE19A70));
        c.Stroke(Shape.Intersect(Shape.Circle(84, 92, 20), Shape.Rect(60, 96, 50, 30)), 2.5f, Hex(0xE19A70));
        c.Fill(Shape.Ellipse(70, 30, 4, 9), Light(0.7f), feather: 3f);
        c.Fill(cuff, Ink, grow: 3f);
        c.Fill(cuff, Paint.Vertical(118, 152, Hex(0xFFFFFF), ClothShade));
        c.Line(52, 128, 112, 128, 2.5f, Hex(0xB9C6D8));
        return c;
    }

    /// <summary>A frying pan seen from the side and a little above, handle to the right.</summary>
    public static PixelCanvas Pan()
    {
        var c = new PixelCanvas(PanWidth, PanHeight);
        float cx = 84, ry = 22, top = 56;
        var body = Shape.Union(
            Shape.Ellipse(cx, top, 74, ry),
            Shape.Polygon([new Vector2(cx - 74, top), new Vector2(cx + 74, top), new Vector2(cx + 62, top + 34), new Vector2(cx - 62, top + 34)]),
            Shape.Ellipse(cx, top + 34, 62, 14)).Bake(4f);
        // Starts at x 150 while the pan's side reaches 158. The body is painted afterwards and
        // covers this overlap, so the handle appears attached behind it.
        var handle = Shape.RoundedRect(150, top - 2, 66, 18, 9).Rotate(-12, 150, top + 6);
        c.SoftShadow(Shape.Union(body, handle), 0, 6, 5, Black(0.3f));
        c.Fill(handle, Hex(0x2B1A12), grow: 3f);
        c.Fill(handle, Paint.Vertical(top - 10, top + 20, Hex(0xB06A38), Hex(0x6B3A1E)));
        // Rotate turned the handle shape alone, so this spot near its free end is placed by hand
        // at the raised height.
        c.FillCircle(204, top - 9, 4, Hex(0x2B1A12));
        c.Fill(body, Hex(0x1A1E24), grow: 3f);
        c.Fill(body, Paint.Linear(cx - 74, 0, cx + 74, 0, (0f, Hex(0x3A414C)), (0.35f, Hex(0x6D7785)), (1f, Hex(0x2A3038))));
        var rim = Shape.Ellipse(cx, top, 74, ry);
        c.Fill(rim, Paint.Vertical(top - ry, top + ry, Hex(0x8893A3), Hex(0x4B5360)));
        // Smaller than the rim and 2 pixels lower, so the metal edge shows 10 pixels wide at the
        // sides, 7 at the back and 3 at the front, giving the view from above.
        var inside = Shape.Ellipse(cx, top + 2, 64, ry - 5);
        c.Fill(inside, Paint.Radial(cx - 16, top - 4, 70, Hex(0x4A525E), Hex(0x20252C)));
        c.Fill(Shape.Ellipse(cx - 26, top - 3, 18, 4), Light(0.25f), feather: 4f);
        c.Line(cx - 52, top + 22, cx - 40, top + 30, 4, Light(0.35f));
        return c;
    }
}
