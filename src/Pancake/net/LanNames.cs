using System.Text;

namespace Zorvic.Pancake.Net;

/// <summary>
/// Player names that travel as a message field. A name is free text inside one field, so it must
/// not hold the field separator; and servers speak ASCII (every other character arrives as "?"),
/// so a name is folded to plain letters before it is sent or shown. Clean every name a player
/// typed before it is sent, and every name that arrives before it is shown.
/// </summary>
public static class LanNames
{
    /// <summary>The longest name sent, in characters.</summary>
    public const int MaxLength = 16;

    /// <summary>What an empty name becomes.</summary>
    public const string DefaultName = "Player";

    /// <summary>What ":" becomes in a name: ASCII, so it crosses a server unchanged, and visibly
    /// close to what was typed.</summary>
    public const char SeparatorSubstitute = ';';

    // Letters that no decomposition takes apart, with the plain form a reader would write.
    private static readonly Dictionary<char, string> Plain = new()
    {
        ['Ø'] = "O", ['ø'] = "o", ['ß'] = "ss", ['ẞ'] = "SS", ['Æ'] = "AE", ['æ'] = "ae", ['Œ'] = "OE", ['œ'] = "oe",
        ['Ð'] = "D", ['ð'] = "d", ['Đ'] = "D", ['đ'] = "d", ['Þ'] = "Th", ['þ'] = "th", ['Ł'] = "L", ['ł'] = "l",
        ['Ħ'] = "H", ['ħ'] = "h", ['ı'] = "i", ['ĸ'] = "k", ['Ŧ'] = "T", ['ŧ'] = "t", ['Ŋ'] = "N", ['ŋ'] = "n",
        ['Ƒ'] = "F", ['ƒ'] = "f", ['Ɨ'] = "I", ['ɨ'] = "i", ['Ƶ'] = "Z", ['ƶ'] = "z", ['ſ'] = "s",
    };

    /// <summary>
    /// The typed text in plain printable ASCII: letters folded to their plain form where one exists
    /// ("é" → "e", "Ø" → "O", "ß" → "ss", "æ" → "ae", full-width and ligature forms to their
    /// letters), every other character above 127 and every control character dropped. Nothing is
    /// trimmed or cut, so a field can show it while the player types.
    /// </summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (IsPlain(text)) return text;
        var folded = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (Plain.TryGetValue(c, out var plain))
            {
                folded.Append(plain);
                continue;
            }
            // Beyond the basic plane (emoji, rare scripts) nothing folds; a lone half is no letter.
            if (char.IsSurrogate(c)) continue;
            foreach (var part in c.ToString().Normalize(NormalizationForm.FormKD))
            {
                if (part is >= ' ' and <= '~') folded.Append(part);
                else if (Plain.TryGetValue(part, out var plainPart)) folded.Append(plainPart);
            }
        }
        return folded.ToString();
    }

    /// <summary>
    /// The name as it may be sent or shown: folded (<see cref="Fold"/>), ":" becomes
    /// <see cref="SeparatorSubstitute"/>, blanks at either end are trimmed, and at most
    /// <see cref="MaxLength"/> characters are kept. Null, empty or blank gives <see cref="DefaultName"/>.
    /// </summary>
    public static string Clean(string? name)
    {
        var trimmed = Fold(name).Replace(LanText.Delimiter, SeparatorSubstitute).Trim();
        if (trimmed.Length > MaxLength) trimmed = trimmed[..MaxLength].TrimEnd();
        return trimmed.Length == 0 ? DefaultName : trimmed;
    }

    private static bool IsPlain(string text)
    {
        foreach (var c in text)
        {
            if (c is < ' ' or > '~') return false;
        }
        return true;
    }
}
