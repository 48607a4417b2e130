namespace Zorvic.Engine.UI;

/// <summary>An on/off switch flipped by a click; <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn;

    /// <summary>Setting a new value updates the graphic and calls <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Graphic { get; set; }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic is { Exists: true } g) g.SetActive(value);
    }

    public override void OnEnabled()
    {
        base.OnEnabled();
        if (Graphic is { Exists: true } g) g.SetActive(isOn);
    }

    protected override void Clicked() => IsOn = !isOn;
}
