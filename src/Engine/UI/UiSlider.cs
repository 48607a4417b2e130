using System.Numerics;

namespace Zorvic.Engine.UI;

/// <summary>
/// A horizontal value bar from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right).
/// <see cref="Fill"/> shows the filled part through its fill amount; <see cref="Handle"/> is a child rect
/// whose anchor follows the value. Pressing or dragging anywhere on it sets the value when interactable.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; SetValue(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; SetValue(this.value, notify: true); }
    }

    /// <summary>Round values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Clamped to MinValue..MaxValue; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Value mapped to 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public Action<float>? OnValueChanged { get; set; }

    public UiImage? Fill { get; set; }
    public UiRect? Handle { get; set; }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    public override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void Pressed(PointerEvent pointer) => Dragged(pointer);

    protected override void Dragged(PointerEvent pointer)
    {
        if (TryPointerFraction(pointer, out var t)) NormalizedValue = t;
    }

    private void SetValue(float newValue, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(newValue)) newValue = lo;
        newValue = Math.Clamp(newValue, lo, hi);
        if (WholeNumbers) newValue = MathF.Round(newValue);
        var changed = newValue != value;
        value = newValue;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Fill is { } fill) fill.FillAmount = t;
        if (Handle is { } handle) handle.Anchor = new Vector2(t, handle.Anchor.Y);
    }
}
