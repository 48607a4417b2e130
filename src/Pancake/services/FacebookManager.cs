using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Services;

/// <summary>
/// The bridge to the social network: login with the public profile (or logout), the stored login
/// flag, pausing the game while the network's screens cover it, and sharing the store page.
/// </summary>
public sealed class FacebookManager : Component, ICreated
{
    public const string LoginKey = "FB";
    public const string LoggedValue = "LOG";
    public const string ShareTitle = "Zorvic Pancake";
    public const string ShareDescription = "Can you stack higher than my pancakes and beat my score? Download Zorvic Pancake in Google Play Store for FREE!";
    public const string StorePageBase = "https://play.google.com/store/apps/details?id=";

    private static readonly string[] ReadPermissions = ["public_profile"];

    private ISocialService? social;
    private Action? setInit;
    private Action<bool>? hideGame;
    private Action<SocialLoginResult>? authCallback;

    public void OnCreated()
    {
        social = Engine.GetService<ISocialService>();
        if (social is null)
        {
            Engine.Log.Warning("No social network service on this platform");
            return;
        }
        setInit = SetInit;
        hideGame = OnHideGame;
        authCallback = AuthCallback;
        social.Initialize(setInit, hideGame);
    }

    public void SetInit() => Engine.Log.Write(social is { IsLoggedIn: true } ? "FbLogin" : "FbLogout");

    /// <summary>The network's screens cover the game (false) or have gone (true). The game goes back
    /// to speed 1, not to the speed it had before.</summary>
    public void OnHideGame(bool isGameShown) => Engine.Time.Scale = isGameShown ? 1f : 0f;

    /// <summary>Bound to the login button: logs in, or out when a login is stored.</summary>
    public void FBLogin()
    {
        if (social is null)
        {
            Engine.Log.Warning("No social network service on this platform");
        }
        else if (Engine.Settings.GetString(LoginKey) != LoggedValue)
        {
            social.LogInWithReadPermissions(ReadPermissions, authCallback ??= AuthCallback);
        }
        else
        {
            Engine.Log.Write("Logout");
            social.LogOut();
            // A logout forgets the stored login, so the label offers "Login" again.
            Engine.Settings.DeleteKey(LoginKey);
        }
        LoginManager.RaiseFacebookLogin();
    }

    public void AuthCallback(SocialLoginResult result)
    {
        Engine.Log.Write("FbLogin");
        if (result.Error is null && social is { IsLoggedIn: true })
        {
            Engine.Log.Write("ISLogged");
            Engine.Settings.SetString(LoginKey, LoggedValue);
        }
        LoginManager.RaiseFacebookLogin();
    }

    /// <summary>Bound to the share button: shares the game's store page.</summary>
    public void FacebookShare()
    {
        if (social is null)
        {
            Engine.Log.Warning("No social network service on this platform");
            return;
        }
        social.ShareLink(StorePage(Engine.Platform.PackageIdentifier), ShareTitle, ShareDescription);
    }

    /// <summary>The store's web page of the app <paramref name="packageIdentifier"/> (escaped into the query).</summary>
    public static Uri StorePage(string packageIdentifier) => new(StorePageBase + Uri.EscapeDataString(packageIdentifier));
}
