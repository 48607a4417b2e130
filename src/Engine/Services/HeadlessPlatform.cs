namespace Zorvic.Engine.Services;

/// <summary>A platform with no desktop behind it: links and clipboard text are recorded, quit is a flag.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> openedLinks = new();

    /// <param name="packageIdentifier">The app's package id, as the app gives it; a placeholder when the test does not care.</param>
    public HeadlessPlatform(string packageIdentifier = "com.example.app") => PackageIdentifier = packageIdentifier;

    public string PackageIdentifier { get; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedLinks => openedLinks;
    public string? Clipboard { get; private set; }
    /// <summary>Link prefixes that count as having no handler (to exercise fallbacks).</summary>
    public List<string> UnhandledSchemes { get; } = new();

    public bool OpenLink(string url)
    {
        foreach (var scheme in UnhandledSchemes)
            if (url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        openedLinks.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public bool CopyToClipboard(string text)
    {
        Clipboard = text;
        return true;
    }
}
