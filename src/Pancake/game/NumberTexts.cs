using System.Globalization;

namespace Zorvic.Pancake.Game;

/// <summary>Texts of the small numbers the game shows on every catch and every timer second, made
/// once so that steady play builds no new strings for them.</summary>
internal static class NumberTexts
{
    private const int Cached = 100;
    private static readonly string[] PlusTexts = Build("+", "");
    private static readonly string[] SecondsTexts = Build("", "s");

    /// <summary>"+N", as the multiplier pop-up shows it.</summary>
    public static string Plus(int n) => (uint)n < Cached ? PlusTexts[n] : "+" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Ns", as the level timer shows it.</summary>
    public static string Seconds(int n) => (uint)n < Cached ? SecondsTexts[n] : n.ToString(CultureInfo.InvariantCulture) + "s";

    private static string[] Build(string prefix, string suffix)
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture) + suffix;
        return texts;
    }
}
