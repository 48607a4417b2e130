using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Services;

/// <summary>Keeps the login button's label in step with the stored login state.</summary>
public sealed class LoginManager : Component, IStarted, IDestroyed
{
    public const string ConnectedText = "Connected";
    public const string LoginText = "Login";

    public UiText logText = null!;

    /// <summary>Raised after every login or logout attempt: the login state may have changed.
    /// Subscribers are called in the order they subscribed.</summary>
    public static event Action? OnFacebookLogin;

    private Action? subscribed;

    public void OnStart()
    {
        subscribed = UpdateText;
        OnFacebookLogin += subscribed;
        UpdateText();
    }

    public void UpdateText()
    {
        // A label whose scene is gone is not touched (its subscription ends with the scene).
        if (!SceneObject.Exists) return;
        logText.Text = Engine.Settings.GetString(FacebookManager.LoginKey) == FacebookManager.LoggedValue ? ConnectedText : LoginText;
    }

    public void OnDestroyed()
    {
        if (subscribed is null) return;
        OnFacebookLogin -= subscribed;
        subscribed = null;
    }

    internal static void RaiseFacebookLogin() => OnFacebookLogin?.Invoke();

    /// <summary>How many labels are subscribed now (for tests of scene reloads).</summary>
    internal static int SubscriberCount => OnFacebookLogin?.GetInvocationList().Length ?? 0;
}
