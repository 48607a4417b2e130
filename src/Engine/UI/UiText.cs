using System.Globalization;
using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>A line (or lines, split at '\n') of text laid out in its rect. Does not take the pointer unless asked.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    private string text = "";
    // The number set last, written into this buffer instead of a new string; Text makes the string
    // only when someone reads it.
    private char[]? digits;
    private int digitCount;
    private bool showsDigits;

    public string Text
    {
        get
        {
            if (showsDigits)
            {
                text = new string(digits!, 0, digitCount);
                showsDigits = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            showsDigits = false;
        }
    }

    /// <summary>Shows <paramref name="value"/> in invariant decimal digits, as setting
    /// <see cref="Text"/> to its string would, but without making a string for the drawing.</summary>
    public void SetNumber(int value)
    {
        digits ??= new char[11];
        value.TryFormat(digits, out digitCount, default, CultureInfo.InvariantCulture);
        showsDigits = true;
    }

    /// <summary>What is drawn: <see cref="Text"/>'s characters.</summary>
    internal ReadOnlySpan<char> Content => showsDigits ? digits.AsSpan(0, digitCount) : text.AsSpan();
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
