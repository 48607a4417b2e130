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

    /// <summary>A short, printable form of untrusted text for a log line: control characters become
    /// "?", and more than <paramref name="limit"/> characters are cut with "…".</summary>
    public static string ForLog(string text, int limit = 32)
    {
        ArgumentNullException.ThrowIfNull(text);
        var length = Math.Min(text.Length, limit);
        var result = new StringBuilder(length + 1);
        for (var i = 0; i < length; i++) result.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (text.Length > limit) result.Append('…');
        return result.ToString();
    }
}
