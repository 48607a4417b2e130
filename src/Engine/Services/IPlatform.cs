namespace Zorvic.Engine.Services;

/// <summary>What the host operating system offers the game.</summary>
public interface IPlatform
{
    /// <summary>The application's package identifier (for store links).</summary>
    string PackageIdentifier { get; }
    /// <summary>Asks the desktop to open a link. Returns false when nothing could handle it.</summary>
    bool OpenLink(string url);
    /// <summary>Asks the host to end the application after this frame.</summary>
    void Quit();
    bool QuitRequested { get; }
    /// <summary>Copies text to the clipboard where the host has one; false otherwise.</summary>
    bool CopyToClipboard(string text);
}
