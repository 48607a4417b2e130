/*
 * Runs DesktopSocialService behind the real menu, with a user name given by the test in place of
 * the desktop's. A test calls FacebookManager as the menu button would, which opens a dialog and
 * sets the time scale to 0, and then clicks the dialog's own buttons. It checks the effect on the
 * service, the login label, the stored flag and the time scale.
 */
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>The desktop login and share dialogs driven through the menu's login and share buttons.</summary>
[Collection(GameCollection.Name)]
public sealed class DesktopSocialServiceTests
{
    private static SocialWorld Start(string user = "ada") => new(e => new DesktopSocialService(e, () => user));

    [Fact]
    public void Continuing_as_the_desktop_user_logs_in_pausing_the_game_while_the_dialog_covers_it()
    {
        using var w = Start();
        w.Engine.Time.Scale = 2f;
        w.Facebook.FBLogin();
        // Kept in a local because the property is null once the dialog is closed.
        var dialog = w.Desktop.LoginDialog!;
        var label = OverlayUi.ButtonLabel(w.Desktop.ContinueButton!);

        Assert.Equal("Continue as ada", label.Text);
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.Equal("Login", w.Label);

        UiClicks.Click(w.Engine, w.Desktop.ContinueButton!);

        Assert.False(dialog.Exists);
        // Closing sets the speed to 1; it does not bring back the 2 from before the dialog.
        Assert.Equal(1f, w.Engine.Time.Scale);
        Assert.True(w.Desktop.IsLoggedIn);
        Assert.Equal("ada", w.Desktop.LoggedInUser);
        Assert.Equal("Connected", w.Label);
        Assert.Equal("LOG", w.Stored);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_with_the_button_or_Esc_leaves_the_player_logged_out(bool withEsc)
    {
        // A user name of nothing but spaces counts as no name, so the button falls back to
        // "Player".
        using var w = Start(user: "  ");
        w.Facebook.FBLogin();
        Assert.Equal("Continue as Player", OverlayUi.ButtonLabel(w.Desktop.ContinueButton!).Text);

        if (withEsc)
        {
            w.World.Press(Zorvic.Engine.Input.Key.Escape);
        }
        else
        {
            UiClicks.Click(w.Engine, w.Desktop.CancelButton!);
        }

        Assert.Null(w.Desktop.LoginDialog);
        Assert.False(w.Desktop.IsLoggedIn);
        Assert.Equal("", w.Stored);
        Assert.Equal("Login", w.Label);
        Assert.Equal(1f, w.Engine.Time.Scale);
    }

    [Fact]
    public void The_share_dialog_copies_and_opens_the_store_page()
    {
        using var w = Start();
        w.Facebook.FacebookShare();
        var link = "https://play.google.com/store/apps/details?id=com.zorvic.pancake";
        Assert.Equal(link, w.Desktop.SharedLink!.AbsoluteUri);
        var texts = TextsIn(w.Desktop.ShareDialog!.Transform);
        Assert.Contains("Zorvic Pancake", texts);
        // The dialog breaks long texts into lines. In the description a line break takes the place
        // of a space, but in the link it is put between characters, so the link is joined again
        // without one.
        Assert.Contains(texts, t => t.Replace('\n', ' ') == Pancake.Services.FacebookManager.ShareDescription);
        Assert.Contains(texts, t => t.Replace("\n", "") == link);
        Assert.Equal(0f, w.Engine.Time.Scale);

        UiClicks.Click(w.Engine, w.Desktop.CopyButton!);
        Assert.Equal(link, w.World.Platform.Clipboard);
        Assert.Equal("Link copied", w.Desktop.ShareStatus!.Text);

        UiClicks.Click(w.Engine, w.Desktop.OpenButton!);
        // Copying opened nothing: the list holds just the one link from the open button.
        Assert.Equal([link], w.World.Platform.OpenedLinks);
        Assert.Equal("Opened in your browser", w.Desktop.ShareStatus!.Text);

        var dialog = w.Desktop.ShareDialog!;
        UiClicks.Click(w.Engine, w.Desktop.CloseShareButton!);
        Assert.False(dialog.Exists);
        Assert.Equal(1f, w.Engine.Time.Scale);
    }

    /// <summary>
    /// Walks the tree depth first. The outer call passes no list and creates it; the inner calls
    /// add to the same one, so the texts come in tree order.
    /// </summary>
    private static List<string> TextsIn(Zorvic.Engine.Transform t, List<string>? into = null)
    {
        into ??= new List<string>();
        if (t.SceneObject.GetComponent<Zorvic.Engine.UI.UiText>() is { } text) into.Add(text.Text);
        for (var i = 0; i < t.ChildCount; i++) TextsIn(t.GetChild(i), into);
        return into;
    }

    [Fact]
    public void A_desktop_without_a_browser_says_so()
    {
        using var w = Start();
        // Makes the platform refuse https links, which is how a desktop with no browser looks to
        // the dialog.
        w.World.Platform.UnhandledSchemes.Add("https:");
        w.Facebook.FacebookShare();
        UiClicks.Click(w.Engine, w.Desktop.OpenButton!);

        Assert.Equal("No browser could open the link", w.Desktop.ShareStatus!.Text);
    }
}
