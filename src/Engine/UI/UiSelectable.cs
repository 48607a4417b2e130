using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>
/// Base of the widgets that react to the pointer. While pressed with the pointer over it, its target
/// graphic is tinted with <see cref="PressedTint"/> and its rect scaled by <see cref="PressedScale"/>;
/// a non-interactable one shows <see cref="DisabledTint"/> and still blocks the pointer.
/// A click is a release over the same widget that took the press.
/// </summary>
public abstract class UiSelectable : Component, IPointerDown, IPointerDrag, IPointerUp, IEnabled, IDisabled
{
    private bool interactable = true;
    private bool showPressed;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            UiLayoutChanged();
            if (!value) IsHeld = false;
            showPressed = false;
            ApplyLook();
        }
    }

    /// <summary>The graphic that shows the pressed and disabled tints; the graphic on this object when null.</summary>
    public UiGraphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the rect while pressed (1 = none).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Whether Tab and the arrow keys stop at this button and Enter or Space click it (see
    /// <see cref="UiSystem.KeyboardFocused"/>). Off for a button whose key already does the same.</summary>
    public bool KeyboardFocusable
    {
        get => keyboardFocusable;
        set { if (keyboardFocusable != value) { keyboardFocusable = value; UiLayoutChanged(); } }
    }

    private bool keyboardFocusable = true;

    /// <summary>Takes the keyboard focus when its panel appears (else the first button in reading order does).</summary>
    public bool IsDefault { get; set; }

    /// <summary>Pressed on this widget and not yet released.</summary>
    public bool IsHeld { get; private set; }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (!interactable) return;
        IsHeld = true;
        SetPressedLook(true);
        Pressed(pointer);
    }

    public virtual void OnPointerDrag(PointerEvent pointer)
    {
        if (!IsHeld) return;
        SetPressedLook(pointer.Over == SceneObject);
        Dragged(pointer);
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (!IsHeld) return;
        IsHeld = false;
        SetPressedLook(false);
        if (interactable && pointer.Over == SceneObject) Clicked();
    }

    /// <summary>A click from the keyboard (Enter or Space on the focused widget).</summary>
    internal void Submit()
    {
        if (interactable) Clicked();
    }

    public virtual void OnEnabled() => ApplyLook();

    public virtual void OnDisabled()
    {
        IsHeld = false;
        showPressed = false;
        ApplyLook();
        if (TargetGraphicOrOwn() is { } g) g.Tint = Color.White;
    }

    protected virtual void Pressed(PointerEvent pointer)
    {
    }

    protected virtual void Dragged(PointerEvent pointer)
    {
    }

    protected virtual void Clicked()
    {
    }

    /// <summary>Where the pointer is across this widget's rect, 0 at its left edge and 1 at its right (unclamped).</summary>
    protected bool TryPointerFraction(PointerEvent pointer, out float fraction)
    {
        fraction = 0f;
        if (SceneObject.GetComponent<UiRect>() is not { } own) return false;
        var rect = own.GetCanvasRect();
        if (rect.Width <= 0f) return false;
        fraction = (UiSystem.ScreenToCanvas(Engine.Screen, pointer.Position).X - rect.X) / rect.Width;
        return true;
    }

    private UiGraphic? TargetGraphicOrOwn() => TargetGraphic ?? SceneObject.GetComponent<UiGraphic>();

    private void SetPressedLook(bool value)
    {
        if (showPressed == value) return;
        showPressed = value;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (TargetGraphicOrOwn() is { } g) g.Tint = !interactable ? DisabledTint : showPressed ? PressedTint : Color.White;
        if (SceneObject.GetComponent<UiRect>() is { } r) r.FeedbackScale = showPressed ? PressedScale : 1f;
    }
}
