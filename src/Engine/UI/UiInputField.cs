using System.Text;
using Zorvic.Engine.Input;

namespace Zorvic.Engine.UI;

/// <summary>
/// A one-line text box. A press on it gives it the keyboard focus; while focused it takes the typed
/// characters (control characters dropped, at most <see cref="CharacterLimit"/>), Backspace removes
/// the last one and Enter ends the edit. A press anywhere else, or hiding the field, also ends it.
/// <see cref="TextComponent"/> shows the text (with a caret while focused);
/// <see cref="PlaceholderComponent"/> shows <see cref="Placeholder"/> while the text is empty and the field not focused.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private readonly StringBuilder edit = new();
    private string text = "";
    private string placeholder = "";
    private int characterLimit;

    /// <summary>Setting it (cut to the limit) updates the display and calls <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "");
    }

    public string Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value ?? "";
            UpdateDisplay();
        }
    }

    /// <summary>Most characters the text may hold; 0 = no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text);
        }
    }

    public UiText? TextComponent { get; set; }
    public UiText? PlaceholderComponent { get; set; }

    public Action<string>? OnValueChanged { get; set; }
    /// <summary>Called with the text when an edit ends (Enter, a press elsewhere, the field hidden).</summary>
    public Action<string>? OnEndEdit { get; set; }

    public bool IsFocused => IsActiveAndEnabled && Engine.Ui.FocusedField == this;

    /// <summary>Gives this field the keyboard focus (ending another field's edit).</summary>
    public void Focus() => Engine.Ui.SetFocus(this);

    /// <summary>Ends the edit if this field has the focus.</summary>
    public void EndEdit()
    {
        if (Engine.Ui.FocusedField == this) Engine.Ui.SetFocus(null);
    }

    public override void OnEnabled()
    {
        base.OnEnabled();
        UpdateDisplay();
    }

    public override void OnDisabled()
    {
        base.OnDisabled();
        EndEdit();
    }

    protected override void Pressed(PointerEvent pointer) => Focus();

    internal void FocusChanged(bool focused)
    {
        UpdateDisplay();
        if (!focused) OnEndEdit?.Invoke(text);
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!Interactable) return;
        var typed = input.TypedText;
        var backspace = input.IsKeyPressed(Key.Backspace);
        if (typed.Length > 0 || backspace)
        {
            edit.Clear().Append(text);
            if (backspace && edit.Length > 0)
            {
                var cut = edit.Length >= 2 && char.IsLowSurrogate(edit[^1]) && char.IsHighSurrogate(edit[^2]) ? 2 : 1;
                edit.Length -= cut;
            }
            for (var i = 0; i < typed.Length; i++)
            {
                var ch = typed[i];
                if (char.IsControl(ch)) continue;
                if (characterLimit > 0 && edit.Length >= characterLimit) break;
                edit.Append(ch);
            }
            if (edit.Length != text.Length || !edit.Equals(text.AsSpan())) SetText(edit.ToString());
        }
        if (input.IsKeyPressed(Key.Enter)) EndEdit();
    }

    private void SetText(string value)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            var cut = characterLimit;
            // Never split a surrogate pair at the limit.
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == text) return;
        text = value;
        UpdateDisplay();
        OnValueChanged?.Invoke(text);
    }

    private void UpdateDisplay()
    {
        var focused = SceneObject is { Exists: true } && Engine.Ui.FocusedField == this;
        if (TextComponent is { } t) t.Text = focused ? text + "|" : text;
        if (PlaceholderComponent is { } p)
        {
            if (placeholder.Length > 0) p.Text = placeholder;
            p.Enabled = text.Length == 0 && !focused;
        }
    }
}
