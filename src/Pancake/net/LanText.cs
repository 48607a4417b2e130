using System.Globalization;
using System.Text;

namespace Zorvic.Pancake.Net;

/// <summary>
/// The one place that decides how LAN message text is cut and encoded. A message is an event name
/// and its fields joined by <see cref="Delimiter"/>. Clients speak UTF-8 both ways; servers speak
/// ASCII both ways (every character above 127 becomes "?"), which is what the peers of every
/// existing build expect, so only 7-bit text crosses a server unchanged.
/// </summary>
public static class LanText
{
    /// <summary>The field separator of every LAN message.</summary>
    public const char Delimiter = ':';

    /// <summary>Largest payload a UDP datagram over IPv4 can carry; neither end cuts below it.</summary>
    public const int MaxDatagramBytes = 65507;

    /// <summary><see cref="Delimiter"/> as the one-element set the components expose.</summary>
    public static readonly char[] Delimiters = [Delimiter];

    /// <summary>How a client encodes what it sends and decodes what it receives.</summary>
    public static Encoding ClientEncoding { get; } = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>How a server encodes what it sends and decodes what it receives.</summary>
    public static Encoding ServerEncoding { get; } = Encoding.ASCII;

    /// <summary>The text cut at every <see cref="Delimiter"/>, empty parts kept; part 0 is the event name.</summary>
    public static string[] Cut(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Split(Delimiter);
    }

    /// <summary>The event name of a message: the text up to the first <see cref="Delimiter"/>.</summary>
    public static string NameOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cut = text.IndexOf(Delimiter);
        return cut < 0 ? text : text[..cut];
    }

    /// <summary>
    /// The one rule for peer text in a log line or on the console: a control character is written
    /// as a visible escape (\n, \r, \t, \x1b, \u0085), a backslash as \\ so an escape cannot be
    /// forged, and more than <paramref name="limit"/> characters are cut with "…". Nothing is
    /// dropped silently, and one peer datagram can never make more than one line.
    /// </summary>
    public static string ForLog(string text, int limit = 32)
    {
        ArgumentNullException.ThrowIfNull(text);
        var length = Math.Min(text.Length, limit);
        var result = new StringBuilder(length + 8);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\': result.Append(@"\\"); break;
                case '\n': result.Append(@"\n"); break;
                case '\r': result.Append(@"\r"); break;
                case '\t': result.Append(@"\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029')
                        result.Append(c <= 0xFF ? @"\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else result.Append(c);
                    break;
            }
        }
        if (text.Length > limit) result.Append('…');
        return result.ToString();
    }
}
