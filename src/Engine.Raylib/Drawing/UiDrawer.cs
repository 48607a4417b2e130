/*
 * Paints the user interface as flat quads and shapes in window pixels, with y pointing down. Draw
 * has the UI system rebuild its lists, then walks the canvases by index, so a later canvas paints
 * over an earlier one, and hands each graphic to DrawImage or DrawText. Both take rectangles
 * already converted to the screen and share the texture cache and text layout with the 3D scene.
 * DrawLetterbox is separate and static, so the caller decides when the bars are painted.
 */
using System.Numerics;
using Raylib_cs;
using Zorvic.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = Zorvic.Engine.Rendering.Color;

namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>
/// Draws the canvases over the world in window pixels: dark bars where the window is wider or
/// taller than the portrait reference area, then each canvas's images and texts in hierarchy order,
/// and on the canvas of the keyboard's button a ring around it (drawn with that canvas, so a canvas
/// above still covers it).
/// </summary>
internal sealed class UiDrawer
{
    /// <summary>Colour of the letterbox bars.</summary>
    public static readonly Raylib_cs.Color BarColor = new(12, 12, 16, 255);

    /// <summary>The focus ring: a gold band on a wider dark one, visible on light and dark buttons alike.</summary>
    private static readonly Raylib_cs.Color FocusRing = new(255, 206, 84, 255);
    private static readonly Raylib_cs.Color FocusEdge = new(48, 26, 14, 235);

    private readonly TextureCache textures;
    private readonly Fonts fonts;

    public UiDrawer(TextureCache textures, Fonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>
    /// Counts the images and texts visited by the last Draw, including those skipped as empty or
    /// invisible; the focus ring is not counted.
    /// </summary>
    public int LastDrawnCount { get; private set; }

    public static void DrawLetterbox(ScreenSize screen)
    {
        var area = UiSystem.CanvasToScreenRect(screen, Canvas.ReferenceRect);
        // Rounding goes outwards so that a bar never covers part of the area: one spanning 100.4
        // to 700.4 gives left 100 and right 701. A side without a gap gets no bar.
        var left = (int)MathF.Floor(area.X);
        var right = (int)MathF.Ceiling(area.X + area.Width);
        var top = (int)MathF.Floor(area.Y);
        var bottom = (int)MathF.Ceiling(area.Y + area.Height);
        if (left > 0) DrawRectangle(0, 0, left, screen.Height, BarColor);
        if (right < screen.Width) DrawRectangle(right, 0, screen.Width - right, screen.Height, BarColor);
        if (top > 0) DrawRectangle(0, 0, screen.Width, top, BarColor);
        if (bottom < screen.Height) DrawRectangle(0, bottom, screen.Width, screen.Height - bottom, BarColor);
    }

    public void Draw(UiSystem ui)
    {
        // Must come first, since the loops below read the canvas and graphic lists it rebuilds.
        ui.RebuildDrawLists();
        var drawn = 0;
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var canvas = ui.CanvasAt(c);
            for (var i = 0; i < canvas.GraphicCount; i++)
            {
                switch (canvas.GraphicAt(i))
                {
                    case UiImage image:
                        DrawImage(image);
                        drawn++;
                        break;
                    case UiText text:
                        DrawText(text);
                        drawn++;
                        break;
                }
            }
            if (ui.KeyboardFocusCanvas == canvas && ui.KeyboardFocused is { } focused) DrawFocusRing(focused, canvas.Scale);
        }
        LastDrawnCount = drawn;
    }

    private static void DrawFocusRing(UiSelectable focused, float scale)
    {
        if (focused.SceneObject.GetComponent<UiRect>() is not { } rect) return;
        var r = rect.GetScreenRect();
        var gap = 10f * scale;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        // Rounded like the game's buttons: the corner radius is a share of the shorter side.
        const float roundness = 0.5f;
        // Both bands follow the same rectangle, the dark one first and wider so that it shows
        // beyond the gold. The minimums keep them visible in small windows: at scale 0.25 the
        // widths are 4 and 2 instead of 2.75 and 1.5.
        DrawRectangleRoundedLinesEx(ring, roundness, 12, MathF.Max(4f, 11f * scale), FocusEdge);
        DrawRectangleRoundedLinesEx(ring, roundness, 12, MathF.Max(2f, 6f * scale), FocusRing);
    }

    private void DrawImage(UiImage image)
    {
        image.GetScreenDrawRect(out var screen, out var uv);
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        var color = MeshLibrary.ToRaylib(image.DrawColor);
        if (color.A == 0) return;
        var tl = new Vector3(screen.X, screen.Y, 0);
        var bl = new Vector3(screen.X, screen.Y + screen.Height, 0);
        var br = new Vector3(screen.X + screen.Width, screen.Y + screen.Height, 0);
        var tr = new Vector3(screen.X + screen.Width, screen.Y, 0);
        // Without a sprite the default white texture yields a solid rectangle in the image's
        // colour. The early returns above also spare an invisible image its texture upload.
        var texture = image.Sprite is { } sprite ? textures.Get(sprite).Id : Rlgl.GetTextureIdDefault();
        Quads.Textured(texture, tl, bl, br, tr, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height, color);
    }

    private void DrawText(UiText text)
    {
        var content = text.Content;
        if (content.Length == 0) return;
        var size = text.GetScreenFontSize();
        if (size < 1f) return;
        var rect = text.Rect.GetScreenRect();
        var scale = text.Rect.GetScreenScale();
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        if (text.ShrinkToFit)
        {
            var outlineRoom = text.OutlineColor.A > 0f ? 2f * text.OutlineWidth * scale : 0f;
            size = TextPainter.FitSize(font, content, size, rect.Width - outlineRoom);
            if (size < 1f) return;
        }
        var tint = text.DrawColor;
        var origin = new Vector3(rect.X, rect.Y, 0);
        var right = Vector3.UnitX;
        var down = Vector3.UnitY;
        if (text.ShadowColor.A > 0f)
        {
            var shadow = Faded(text.ShadowColor, tint.A);
            // The offset's y points up while the screen's points down, hence the sign: (2, -3) at
            // scale 2 moves the shadow 4 right and 6 down.
            var offset = new Vector3(text.ShadowOffset.X * scale, -text.ShadowOffset.Y * scale, 0);
            TextPainter.DrawBlock(font, content, size, text.Alignment, origin + offset, rect.Width, rect.Height, right, down, shadow);
        }
        // Painted after the shadow and before the face, so each layer covers the one beneath.
        if (text.OutlineWidth > 0f && text.OutlineColor.A > 0f)
        {
            var outline = Faded(text.OutlineColor, tint.A);
            var d = text.OutlineWidth * scale;
            // The count follows the radius within limits: 2 pixels give 8 copies, 6 give 15 and 20
            // give 32.
            var samples = TextPainter.OutlineSamples(d);
            for (var k = 0; k < samples; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.Tau / samples);
                var offset = new Vector3(d * cos, d * sin, 0);
                TextPainter.DrawBlock(font, content, size, text.Alignment, origin + offset, rect.Width, rect.Height, right, down, outline);
            }
        }
        TextPainter.DrawBlock(font, content, size, text.Alignment, origin, rect.Width, rect.Height, right, down, MeshLibrary.ToRaylib(tint));
    }

    // A fading text takes its outline and shadow with it.
    private static Raylib_cs.Color Faded(EngineColor c, float alpha) => MeshLibrary.ToRaylib(c.WithAlpha(c.A * alpha));
}
