using System.Reflection;

namespace Zorvic.Pancake.Platform;

/// <summary>
/// The ad network settings this build ships with, taken from the assembly's metadata (set in the
/// project file, overridable at build time) so no identifier sits in the code.
/// </summary>
public static class AdConfiguration
{
    public const string GameIdKey = "Zorvic.AdGameId";
    public const string TestModeKey = "Zorvic.AdTestMode";

    /// <summary>The game's identifier at the ad network (seven decimal digits); "" when the build has none.</summary>
    public static string GameId { get; } = Read(GameIdKey);

    /// <summary>Whether the build asks for test ads.</summary>
    public static bool TestMode { get; } = bool.TryParse(Read(TestModeKey), out var on) && on;

    /// <summary>Seven decimal digits, as the ad network issues them.</summary>
    public static bool IsValidGameId(string? id)
    {
        if (id is null || id.Length != 7) return false;
        foreach (var c in id)
            if (c is < '0' or > '9') return false;
        return true;
    }

    private static string Read(string key)
    {
        foreach (var meta in typeof(AdConfiguration).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == key) return meta.Value?.Trim() ?? "";
        return "";
    }
}
