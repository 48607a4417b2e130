using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Services;

/// <summary>The menu actions: start a game, go to a scene through the loading panel, open the store page.</summary>
public sealed class LevelManager : Component
{
    public SceneObject? LoadingScreenPanel;
    public LoadingScript? loadingScript;

    /// <summary>Starts a game in scene <paramref name="i"/> at level 1 and speed 2.</summary>
    public void LoadLevel(string i)
    {
        AudioComponent.Instance?.PlaySound("Click");
        var data = PlayerData.Instance;
        if (data is not null)
        {
            data.currentLevel = 1;
            data.timeSpeed = 2;
            Engine.Time.Scale = data.timeSpeed;
        }
        else
        {
            Engine.Time.Scale = 2;
        }
        Engine.Scenes.Load(i);
    }

    /// <summary>Goes to scene <paramref name="i"/> through the loading panel, keeping level and speed.</summary>
    public void LoadingScreen(string i) => StartSequence(CoLoadingScreen(i));

    public IEnumerator<Wait> CoLoadingScreen(string i)
    {
        LoadingScreenPanel?.SetActive(true);
        yield return Wait.ForSeconds(0f);
        if (loadingScript is not null) loadingScript.SceneName = i;
    }

    /// <summary>Opens the game's store listing: the store app's link where the desktop handles it,
    /// else the same listing's web page; with neither, the page's link is shown to copy, as sharing does.</summary>
    public void RateApp()
    {
        var id = Uri.EscapeDataString(Engine.Platform.PackageIdentifier);
        if (Engine.Platform.OpenLink(StoreLink(id))) return;
        if (Engine.Platform.OpenLink(StoreWebPage(id))) return;
        Engine.Log.Warning("No program could open the store page");
        if (Engine.GetService<ISocialService>() is Platform.DesktopSocialService desktop)
            desktop.ShowLink(new Uri(StoreWebPage(id)), RateHeader, RateTitle, RateText);
    }

    internal const string RateHeader = "Rate";
    internal const string RateTitle = "Zorvic Pancake";
    internal const string RateText = "Rate the game on its store page:";

    internal static string StoreLink(string escapedId) => "market://details?id=" + escapedId;

    internal static string StoreWebPage(string escapedId) => "https://play.google.com/store/apps/details?id=" + escapedId;
}
