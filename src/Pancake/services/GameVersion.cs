using System.Reflection;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The game's version as the build stamped it: the project's version, and "+" and the commit when
/// it was built from a clone. The same text `--version` prints.
/// </summary>
public static class GameVersion
{
    /// <summary>For example "1.0.0+3b55bcc5d66de26e35dd314db943fdc899acf0e6", or "1.0.0" outside a clone.</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>For a corner of the screen: "v1.0.0 (3b55bcc)", or "v1.0.0".</summary>
    public static string Label => LabelOf(Full);

    internal static string LabelOf(string full)
    {
        var plus = full.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return "v" + full;
        var commit = full[(plus + 1)..];
        return "v" + full[..plus] + " (" + commit[..Math.Min(7, commit.Length)] + ")";
    }
}
