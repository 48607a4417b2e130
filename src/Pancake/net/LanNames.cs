using System.Text;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Player names that travel as a message field. A name is free text inside one field, so it must
/// not hold the field separator; clean every name a player typed before it is sent.
/// </summary>
public static class LanNames
{
    /// <summary>The longest name sent, in characters.</summary>
    public const int MaxLength = 16;

    /// <summary>What an empty name becomes.</summary>
    public const string DefaultName = "Player";

    /// <summary>What ":" becomes in a name: ASCII, so it crosses a server (which turns every
    /// character above 127 into "?") unchanged, and visibly close to what was typed.</summary>
    public const char SeparatorSubstitute = ';';

    /// <summary>
    /// The name as it may be sent: ":" becomes <see cref="SeparatorSubstitute"/>, control characters
    /// (line breaks, tabs, NUL, DEL) are dropped, blanks at either end are trimmed, and at most
    /// <see cref="MaxLength"/> characters are kept (a letter made of two UTF-16 units is never cut
    /// in half). Null, empty or blank gives <see cref="DefaultName"/>. Letters above 127 are kept;
    /// a server relays each of them as "?".
    /// </summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultName;
        var text = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsControl(c)) continue;
            text.Append(c == LanText.Delimiter ? SeparatorSubstitute : c);
        }
        var trimmed = text.ToString().Trim();
        if (trimmed.Length > MaxLength)
        {
            var cut = char.IsHighSurrogate(trimmed[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
            trimmed = trimmed[..cut].TrimEnd();
        }
        return trimmed.Length == 0 ? DefaultName : trimmed;
    }
}
