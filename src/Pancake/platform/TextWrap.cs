using System.Text;

namespace Zorvic.Pancake.Platform;

/// <summary>Breaks text into lines for labels, which only break at '\n'.</summary>
internal static class TextWrap
{
    /// <summary>Breaks at spaces so no line is longer than <paramref name="maxChars"/>; a word longer
    /// than that (a link) breaks after its last '/' that leaves a full enough line, else is cut at
    /// that length.</summary>
    public static string Wrap(string text, int maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxChars);
        var result = new StringBuilder(text.Length + 8);
        var lineLength = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word.AsSpan();
            while (rest.Length > 0)
            {
                var room = lineLength == 0 ? maxChars : maxChars - lineLength - 1;
                if (rest.Length <= room)
                {
                    if (lineLength > 0)
                    {
                        result.Append(' ');
                        lineLength++;
                    }
                    result.Append(rest);
                    lineLength += rest.Length;
                    break;
                }
                if (lineLength > 0 && rest.Length <= maxChars)
                {
                    result.Append('\n');
                    lineLength = 0;
                    continue;
                }
                if (lineLength > 0)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                var cut = rest[..maxChars].LastIndexOf('/') + 1;
                // A slash near the start would leave a stub of a line: cut the word there instead.
                if (cut < maxChars / 2) cut = maxChars;
                result.Append(rest[..cut]).Append('\n');
                rest = rest[cut..];
            }
        }
        return result.ToString().TrimEnd('\n');
    }
}
