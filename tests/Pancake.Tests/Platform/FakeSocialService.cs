/*
 * Holds the callbacks and arguments that the game passes in, so that a test can inspect them and
 * choose when a login ends. Initialize completes at once, while a login waits in PendingLogin
 * until Answer is called.
 */
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Tests.Platform;

/// <summary>A social network whose login answers when the test says so.</summary>
internal sealed class FakeSocialService : ISocialService
{
    public Action? InitComplete { get; private set; }
    public Action<bool>? HideGame { get; private set; }
    public Action<SocialLoginResult>? PendingLogin { get; private set; }
    public IReadOnlyList<string>? RequestedPermissions { get; private set; }
    public bool IsLoggedIn { get; set; }
    public int Initializations { get; private set; }
    public int LogOuts { get; private set; }
    public List<(Uri Link, string Title, string Description, Uri? Picture)> Shares { get; } = new();

    public void Initialize(Action onInitComplete, Action<bool> onHideGame)
    {
        Initializations++;
        InitComplete = onInitComplete;
        HideGame = onHideGame;
        // Runs before Initialize returns, so the caller's completion handler must not rely on
        // anything set after that call.
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        RequestedPermissions = permissions;
        PendingLogin = onResult;
    }

    public void LogOut()
    {
        LogOuts++;
        IsLoggedIn = false;
    }

    public void ShareLink(Uri contentLink, string title, string description, Uri? pictureLink = null) =>
        Shares.Add((contentLink, title, description, pictureLink));

    /// <summary>Answers the pending login: logged in afterwards or not, with an error text or none.</summary>
    public void Answer(bool loggedIn, string? error = null, bool cancelled = false)
    {
        var callback = PendingLogin ?? throw new InvalidOperationException("no login is pending");
        // Cleared before the callback runs, so a new login started inside it stays pending.
        PendingLogin = null;
        // Set before the callback, which may read IsLoggedIn to tell success from failure.
        IsLoggedIn = loggedIn;
        callback(new SocialLoginResult(error, cancelled));
    }
}
