namespace Zorvic.Engine.Services;

/// <summary>
/// A social network: login with read permissions and link sharing. Runs on the frame thread;
/// callbacks may come during a call or on a later frame.
/// </summary>
public interface ISocialService
{
    /// <summary>Starts the service. <paramref name="onInitComplete"/> runs once it is ready;
    /// <paramref name="onHideGame"/> runs with false when the service's own screens cover the game and
    /// with true when the game shows again. A later call replaces both callbacks.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Whether a user is logged in with the service now.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Asks the player to log in granting <paramref name="permissions"/>; the result goes to
    /// <paramref name="onResult"/> exactly once (success, cancel or error).</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    void LogOut();

    /// <summary>Lets the player share <paramref name="contentLink"/> with a title and a description,
    /// and a picture when <paramref name="pictureLink"/> is given.</summary>
    void ShareLink(Uri contentLink, string title, string description, Uri? pictureLink = null);
}
