using System.Numerics;

namespace Zorvic.Engine.UI;

/// <summary>
/// A horizontal bar whose <see cref="Handle"/> (a child rect) covers <see cref="Size"/> of its width at
/// <see cref="Value"/> (0 = left end, 1 = right end). A loading bar is a scroll bar whose size grows.
/// Dragging on it moves the value when interactable.
/// </summary>
public sealed class UiScrollBar : UiSelectable
{
    private float size = 0.2f;
    private float value;

    /// <summary>Part of the bar the handle covers, clamped to 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>Handle position, clamped to 0..1; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            var changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) OnValueChanged?.Invoke(v);
        }
    }

    public Action<float>? OnValueChanged { get; set; }

    /// <summary>Laid out from the bar's left edge: its anchor, pivot, x position and width are set here.</summary>
    public UiRect? Handle { get; set; }

    public override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void Pressed(PointerEvent pointer) => Dragged(pointer);

    protected override void Dragged(PointerEvent pointer)
    {
        // The handle's centre follows the pointer.
        if (size < 1f && TryPointerFraction(pointer, out var t)) Value = (t - size * 0.5f) / (1f - size);
    }

    private void UpdateVisuals()
    {
        // Before the bar's own rect exists (set-up order) there is nothing to lay out; OnEnabled does it.
        if (Handle is not { } handle || SceneObject.GetComponent<UiRect>() is not { } own) return;
        // Width in this bar's own units, so the handle scales with it like any child.
        own.Resolve(out var rect, out var scale);
        var width = scale.X == 0f ? 0f : rect.Width / MathF.Abs(scale.X);
        handle.Stretch = false;
        handle.Anchor = new Vector2(0f, 0.5f);
        handle.Pivot = new Vector2(0f, 0.5f);
        handle.Size = new Vector2(width * size, handle.Size.Y);
        handle.AnchoredPosition = new Vector2(width * (1f - size) * value, handle.AnchoredPosition.Y);
    }
}
