using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Platform;

namespace Zorvic.Pancake.Samples;

/// <summary>
/// A sample lobby's "join by address" field, with the two-player lobby's rule: a typed IPv4
/// address makes every message go there instead of the broadcast (a server on another network, or
/// one where broadcasts do not arrive); blank goes back to the broadcast; anything else is refused
/// with the lobby's message and the address in use stays. Typing a digit where no other field
/// takes keys starts the address. The address is kept in the settings (<see cref="SettingsKey"/>)
/// and filled in at the next start, which is also how a run without a window is given one.
/// </summary>
public sealed class SampleAddressField : Component, IStarted, IUpdate
{
    public const string SettingsKey = "LanJoinAddress";

    /// <summary>Wide enough for the card; the refusal wraps onto a second line.</summary>
    public const int ProblemLineLength = 34;

    public UiInputField? field;
    public UiText? problemText;
    /// <summary>The session whose messages the address steers; the scene sets it.</summary>
    public Func<LanClientSession?>? session;
    /// <summary>Whether a digit typed now starts the address (its screen is up, no alert over it).</summary>
    public Func<bool>? takesDigits;

    public void OnStart()
    {
        if (field is not null) field.OnEndEdit = Apply;
        var saved = Engine.Settings.GetString(SettingsKey);
        if (saved.Length == 0) return;
        if (field is not null) field.Text = saved;
        Apply(saved);
    }

    /// <summary>Takes the field's text by the rule; says why when it is refused.</summary>
    public void Apply(string text)
    {
        if (field is null || LanAddressField.Take(session?.Invoke(), field, text) is not { } address) return;
        if (address.Problem is { } problem)
        {
            if (problemText is not null) problemText.Text = TextWrap.Wrap(problem, ProblemLineLength);
            return;
        }
        if (problemText is not null) problemText.Text = "";
        if (address.InUse.Length == 0) Engine.Settings.DeleteKey(SettingsKey);
        else Engine.Settings.SetString(SettingsKey, address.InUse);
    }

    public void OnUpdate()
    {
        if (field is null || field.IsFocused || Engine.Ui.FocusedField is not null || takesDigits?.Invoke() != true) return;
        var typed = Engine.Input.TypedText;
        if (typed.Length == 0 || !char.IsAsciiDigit(typed[0])) return;
        field.Focus();
        field.Text += typed;
    }
}
