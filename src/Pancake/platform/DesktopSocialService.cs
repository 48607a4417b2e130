/*
 * Stands in for a social network by drawing its login and share dialogs with the game's own UI.
 * Initialize stores the hide callback and has to come before a login, while sharing works without
 * it. A login parks its result callback in pendingLogin until a button or Esc reaches FinishLogin,
 * which updates the state and then reports. The share dialog reports no result to its caller; its
 * buttons act on SharedLink and write the outcome into ShareStatus. Opening a dialog passes false
 * to the hide callback, and closing it through FinishLogin or CloseShare passes true.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Platform;

/// <summary>
/// The social network on a desktop: logging in is a dialog over the game that continues as the
/// desktop user or cancels, and sharing is a dialog with the title, the description and the link,
/// which the player can copy or open in the browser. Both dialogs tell the game it is hidden while
/// they cover it. Esc cancels the login or closes the share dialog.
/// </summary>
public sealed class DesktopSocialService : ISocialService
{
    /// <summary>
    /// The same value as the ad overlay's OverlaySortOrder.
    /// </summary>
    internal const int DialogSortOrder = 1000;

    private readonly GameEngine engine;
    private readonly Func<string> userName;
    /// <summary>
    /// Despite the name, the argument says whether the game is visible: false when a dialog has
    /// opened, true when it has closed. Null until Initialize, hence the null-conditional calls.
    /// </summary>
    private Action<bool>? onHideGame;
    /// <summary>
    /// Non-null from the start of a login until FinishLogin; this, not LoginDialog, marks a login
    /// as in progress.
    /// </summary>
    private Action<SocialLoginResult>? pendingLogin;
    /// <summary>
    /// Null means logged out; IsLoggedIn and LoggedInUser both derive from it. It lives in memory
    /// only.
    /// </summary>
    private string? loggedInUser;

    /// <param name="userName">Who "continue" logs in as; the desktop account's name by default.</param>
    public DesktopSocialService(GameEngine engine, Func<string>? userName = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.userName = userName ?? (static () => Environment.UserName);
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => loggedInUser is not null;
    public string? LoggedInUser => loggedInUser;

    /// <summary>The login dialog while it is open.</summary>
    public SceneObject? LoginDialog { get; private set; }
    /// <summary>
    /// Set while the login dialog is built and reset to null by FinishLogin.
    /// </summary>
    public UiButton? ContinueButton { get; private set; }
    public UiButton? CancelButton { get; private set; }

    /// <summary>The share dialog while it is open.</summary>
    public SceneObject? ShareDialog { get; private set; }
    public UiButton? CopyButton { get; private set; }
    public UiButton? OpenButton { get; private set; }
    public UiButton? CloseShareButton { get; private set; }
    /// <summary>
    /// Doubles as the sign that the share dialog is usable: CopyLink and OpenLink do nothing once
    /// CloseShare has nulled it.
    /// </summary>
    public UiText? ShareStatus { get; private set; }
    /// <summary>The link the share dialog offers.</summary>
    public Uri? SharedLink { get; private set; }

    public void Initialize(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        this.onHideGame = onHideGame;
        // Set before the callback runs, so the callback can start a login straight away.
        IsInitialized = true;
        onInitComplete();
    }

    /// <summary>
    /// Returns while the dialog is still open; the result arrives later through FinishLogin. The
    /// two refusals below instead call onResult at once and leave the hide callback alone.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsInitialized)
        {
            onResult(new SocialLoginResult("The social network is not initialised", false));
            return;
        }
        if (pendingLogin is not null)
        {
            onResult(new SocialLoginResult("A login is already in progress", false));
            return;
        }
        pendingLogin = onResult;
        // Read once, so the name on the button is the one that gets logged in, even if userName
        // would later return another.
        var user = DisplayName();
        engine.BeginBuild();
        try
        {
            var root = OverlayUi.ModalCanvas(engine, "LoginDialog", DialogSortOrder);
            var card = OverlayUi.Card(root.Transform, "Card", new Vector2(620, 680), Vector2.Zero, OverlayUi.CardColor, 40).Transform;
            Header(card, "Log in", 680);
            OverlayUi.Label(card, "Asks", "Zorvic Pancake would like to use:", 32, new Vector2(580, 50), new Vector2(0, 150));
            OverlayUi.Label(card, "Permissions", DescribePermissions(permissions), 28, new Vector2(560, 120), new Vector2(0, 60), OverlayUi.MutedText);
            ContinueButton = OverlayUi.Button(card, "ContinueButton", TextWrap.Wrap("Continue as " + user, 24), new Vector2(500, 100), new Vector2(0, -110), OverlayUi.SocialBlue, () => FinishLogin(user), 32);
            CancelButton = OverlayUi.Button(card, "CancelButton", "Cancel", new Vector2(500, 90), new Vector2(0, -230), OverlayUi.Neutral, () => FinishLogin(null));
            root.AddComponent<DialogEscapeKey>(k => k.OnEscape = () => FinishLogin(null));
            LoginDialog = root;
        }
        finally
        {
            // In a finally block so that BeginBuild is matched even when building the dialog
            // throws.
            engine.EndBuild();
        }
        onHideGame?.Invoke(false);
    }

    /// <summary>
    /// Forgets the user only; a login dialog that is open stays open and can still log in.
    /// </summary>
    public void LogOut() => loggedInUser = null;

    public void ShareLink(Uri contentLink, string title, string description, Uri? pictureLink = null) =>
        ShowLink(contentLink, "Share", title, description);

    /// <summary>The share dialog under another header: a link the desktop could not open by itself
    /// (the store page), offered to copy or to open in the browser.</summary>
    public void ShowLink(Uri contentLink, string header, string title, string description)
    {
        ArgumentNullException.ThrowIfNull(contentLink);
        // One share dialog at a time: opening a second closes the first, so the hide callback gets
        // true and then false. A dialog whose object no longer exists is simply overwritten.
        if (ShareDialog is { Exists: true }) CloseShare();
        SharedLink = contentLink;
        engine.BeginBuild();
        try
        {
            var root = OverlayUi.ModalCanvas(engine, "ShareDialog", DialogSortOrder);
            var card = OverlayUi.Card(root.Transform, "Card", new Vector2(640, 820), Vector2.Zero, OverlayUi.CardColor, 40).Transform;
            Header(card, header, 820);
            OverlayUi.Label(card, "Title", title, 44, new Vector2(580, 60), new Vector2(0, 220), bold: true);
            OverlayUi.Label(card, "Description", TextWrap.Wrap(description, 32), 30, new Vector2(580, 170), new Vector2(0, 100));
            // AbsoluteUri throws for a relative Uri, so callers must pass an absolute link.
            OverlayUi.Label(card, "Link", TextWrap.Wrap(contentLink.AbsoluteUri, 40), 24, new Vector2(580, 70), new Vector2(0, -20), OverlayUi.Accent);
            ShareStatus = OverlayUi.Label(card, "Status", "", 26, new Vector2(580, 40), new Vector2(0, -95), OverlayUi.MutedText);
            CopyButton = OverlayUi.Button(card, "CopyButton", "Copy link", new Vector2(270, 90), new Vector2(-143, -180), OverlayUi.SocialBlue, CopyLink, 30);
            OpenButton = OverlayUi.Button(card, "OpenButton", "Open in browser", new Vector2(270, 90), new Vector2(143, -180), OverlayUi.SocialBlue, OpenLink, 28);
            CloseShareButton = OverlayUi.Button(card, "CloseButton", "Close", new Vector2(556, 90), new Vector2(0, -300), OverlayUi.Neutral, CloseShare);
            root.AddComponent<DialogEscapeKey>(k => k.OnEscape = CloseShare);
            ShareDialog = root;
        }
        finally
        {
            engine.EndBuild();
        }
        onHideGame?.Invoke(false);
    }

    private static void Header(Transform card, string text, float cardHeight)
    {
        // Offsets count from the card's centre: a 680 high card gives 340 - 60 = 280, and the 84
        // high bar then ends at 322, 18 below the card's top edge.
        var top = cardHeight / 2f - 60f;
        OverlayUi.Card(card, "Header", new Vector2(560, 84), new Vector2(0, top), OverlayUi.SocialBlue, 30);
        OverlayUi.Label(card, "HeaderText", text, 40, new Vector2(560, 84), new Vector2(0, top), bold: true);
    }

    /// <summary>
    /// A null, blank or unavailable name becomes "Player", so the button has a name to show and
    /// loggedInUser is never set to an empty string. Only InvalidOperationException is absorbed.
    /// </summary>
    private string DisplayName()
    {
        string name;
        try
        {
            name = userName();
        }
        catch (InvalidOperationException)
        {
            name = "";
        }
        name = name?.Trim() ?? "";
        return name.Length == 0 ? "Player" : name;
    }

    /// <summary>
    /// One line per permission: "public_profile" has its own wording, others just lose their
    /// underscores, so "user_friends" reads "user friends".
    /// </summary>
    private static string DescribePermissions(IReadOnlyList<string> permissions)
    {
        var lines = new List<string>(permissions.Count);
        foreach (var p in permissions)
            lines.Add(p == "public_profile" ? "your public profile (name and picture)" : p.Replace('_', ' '));
        return lines.Count == 0 ? "nothing beyond your login" : string.Join('\n', lines);
    }

    /// <summary>Closes the login dialog: logged in as <paramref name="user"/>, or cancelled when null.</summary>
    private void FinishLogin(string? user)
    {
        var callback = pendingLogin;
        // A second press or Esc after the login has ended stops here, so each login reports at
        // most once.
        if (callback is null) return;
        pendingLogin = null;
        // Cancelling leaves an earlier login in place.
        if (user is not null) loggedInUser = user;
        engine.Destroy(LoginDialog);
        LoginDialog = null;
        ContinueButton = null;
        CancelButton = null;
        onHideGame?.Invoke(true);
        // Called last, so the callback sees the new login state and, with pendingLogin already
        // cleared, may start another login.
        callback(user is null ? SocialLoginResult.Cancel : SocialLoginResult.Success);
    }

    private void CopyLink()
    {
        if (SharedLink is null || ShareStatus is null) return;
        ShareStatus.Text = engine.Platform.CopyToClipboard(SharedLink.AbsoluteUri) ? "Link copied" : "No clipboard on this desktop";
    }

    private void OpenLink()
    {
        if (SharedLink is null || ShareStatus is null) return;
        // Only web links go to the browser.
        var web = SharedLink.Scheme == Uri.UriSchemeHttps || SharedLink.Scheme == Uri.UriSchemeHttp;
        // The && short-circuits: a link with another scheme, such as mailto, never reaches the
        // platform and gets the same message as a failed open.
        ShareStatus.Text = web && engine.Platform.OpenLink(SharedLink.AbsoluteUri) ? "Opened in your browser" : "No browser could open the link";
    }

    /// <summary>
    /// Shared by the Close button, Esc and ShowLink; a repeated call returns early without telling
    /// the game again. SharedLink keeps its value after closing.
    /// </summary>
    private void CloseShare()
    {
        if (ShareDialog is null) return;
        engine.Destroy(ShareDialog);
        ShareDialog = null;
        CopyButton = OpenButton = CloseShareButton = null;
        ShareStatus = null;
        onHideGame?.Invoke(true);
    }
}
