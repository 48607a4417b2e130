/*
 * Clicks through the real menu's login and share buttons in a headless world that uses the desktop
 * social service. Start puts the service in place before it loads the menu, then returns both; the
 * test owns the world and disposes it. The results are read from the button's label, the time
 * scale, the service's dialogs and the active scene.
 */
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>The real menu's login and share buttons with the desktop dialogs.</summary>
[Collection(GameCollection.Name)]
public sealed class MenuSocialButtonsTests
{
    private static (SceneWorld World, DesktopSocialService Social) Start()
    {
        var w = new SceneWorld();
        var social = new DesktopSocialService(w.Engine, () => "sam");
        w.Engine.SetService<ISocialService>(social);
        w.Load("Menu");
        return (w, social);
    }

    private static string LoginLabel(SceneWorld w) => w.Find("LoginButton").GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void Logging_in_from_the_menu_turns_the_label_to_Connected_and_survives_going_to_achievements_and_back()
    {
        var (w, social) = Start();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the world when the test ends.
        using var _ = w;
        Assert.Equal("Login", LoginLabel(w));

        w.Click(w.Find("LoginButton"));
        Assert.NotNull(social.LoginDialog);
        // The open dialog stops game time, and Continue has to start it again.
        Assert.Equal(0f, w.Engine.Time.Scale);
        w.Click(social.ContinueButton!.SceneObject);
        Assert.Equal("Connected", LoginLabel(w));
        Assert.Equal(1f, w.Engine.Time.Scale);

        // Leaving the menu must drop one subscription and coming back must add one; a menu that
        // stayed subscribed would push the count up on each visit.
        var subscribers = LoginManager.SubscriberCount;
        w.Click(w.Find("AchievementsButton"));
        w.Step();
        Assert.Equal(subscribers - 1, LoginManager.SubscriberCount);
        w.Click(w.Find("BackButton"));
        w.Step(2);
        Assert.Equal(subscribers, LoginManager.SubscriberCount);
        Assert.Equal("Connected", LoginLabel(w));

        // On a connected button the click logs out at once, with no dialog between.
        w.Click(w.Find("LoginButton"));
        Assert.Equal("Login", LoginLabel(w));
        Assert.False(social.IsLoggedIn);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Share_opens_the_dialog_over_the_menu_and_closing_it_hands_the_menu_back()
    {
        var (w, social) = Start();
        using var _ = w;
        w.Click(w.Find("ShareButton"));
        var dialog = social.ShareDialog!;
        Assert.Equal(FacebookManager.StorePage("com.zorvic.pancake"), social.SharedLink);

        // The dialog takes the press: the mode button under the scrim does nothing.
        w.Click(w.Find("ClassicButton"));
        Assert.Equal("Menu", w.Engine.Scenes.ActiveName);

        w.Click(social.CloseShareButton!.SceneObject);
        Assert.False(dialog.Exists);
        w.Click(w.Find("ClassicButton"));
        w.Step();
        Assert.Equal("CLASSIC", w.Engine.Scenes.ActiveName);
    }
}
