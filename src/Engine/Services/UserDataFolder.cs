namespace Zorvic.Engine.Services;

/// <summary>Where an application keeps its per-user files on this desktop.</summary>
public static class UserDataFolder
{
    /// <summary>$XDG_DATA_HOME/<paramref name="appFolderName"/>, else ~/.local/share/<paramref name="appFolderName"/>
    /// (a relative XDG_DATA_HOME is ignored, as the XDG rules say).</summary>
    public static string For(string appFolderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appFolderName);
    }
}
