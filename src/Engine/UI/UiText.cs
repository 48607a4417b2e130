using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text laid out in its rect. Does not take the pointer unless asked.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>Line height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Drop shadow colour; fully transparent draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in reference pixels (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    /// <summary>Draw smaller where the widest line (outline included) would run past the rect's width,
    /// so a number of any length stays in its room; the size never grows past <see cref="FontSize"/>.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line height in window pixels, after canvas and rect scaling.</summary>
    public float GetScreenFontSize() => FontSize * Rect.GetScreenScale();
}
