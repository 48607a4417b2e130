namespace Zorvic.Engine.UI;

/// <summary>Calls <see cref="OnClick"/> when a press on it is released over it; shrinks slightly while pressed.</summary>
public sealed class UiButton : UiSelectable
{
    public UiButton() => PressedScale = 0.95f;

    public Action? OnClick { get; set; }

    protected override void Clicked() => OnClick?.Invoke();
}
