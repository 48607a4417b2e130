using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>A sprite (or a plain colour block when <see cref="Sprite"/> is null) filling its rect.</summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Fit the sprite inside the rect keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Horizontal fill from the left, 0..1 (bars): only that part of the rect and sprite is drawn.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Where to draw, in window pixels, and which part of the sprite (0..1 of its width and
    /// height, top-left origin) after aspect fitting and fill.</summary>
    public void GetScreenDrawRect(out RectF screen, out RectF spriteUv)
    {
        var r = Rect.GetScreenRect();
        if (PreserveAspect && Sprite is { } s && r.Width > 0f && r.Height > 0f)
        {
            var aspect = (float)s.Width / s.Height;
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height)
            {
                h = r.Height;
                w = h * aspect;
            }
            r = RectF.FromCenter(r.Center, new Vector2(w, h));
        }
        screen = new RectF(r.X, r.Y, r.Width * fillAmount, r.Height);
        spriteUv = new RectF(0f, 0f, fillAmount, 1f);
    }
}
