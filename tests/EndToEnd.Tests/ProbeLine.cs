/*
 * Turns the app's captured standard output into probe records keyed by name, so that a test can
 * look up where a probe was and what colour it had.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorvic.EndToEnd.Tests;

/// <summary>One "probe: NAME x y depth #RRGGBBAA kind" line the app prints for --probe.</summary>
public sealed partial record ProbeLine(string Name, float X, float Y, float Depth, PixelColor Color, bool IsUi)
{
    /// <summary>
    /// Multiline lets ^ and $ match at each line, and \s* takes in a carriage return before the
    /// line end. Exponents and lower-case hex digits do not match, so such lines are passed over
    /// without an error.
    /// </summary>
    [GeneratedRegex(@"^probe: (\S+) (-?[\d.]+) (-?[\d.]+) (-?[\d.]+) #([0-9A-F]{8}) (world|ui)\s*$", RegexOptions.Multiline)]
    private static partial Regex Pattern();

    public static Dictionary<string, ProbeLine> ParseAll(string stdout)
    {
        var found = new Dictionary<string, ProbeLine>(StringComparer.Ordinal);
        foreach (Match m in Pattern().Matches(stdout))
        {
            // The digits run red to alpha from the top byte down: FF8000C0 gives 255, 128, 0, 192.
            uint rgba = uint.Parse(m.Groups[5].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var color = new PixelColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            // A name printed more than once keeps its last line.
            found[m.Groups[1].Value] = new ProbeLine(
                m.Groups[1].Value,
                float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                color,
                m.Groups[6].Value == "ui");
        }
        return found;
    }
}
