/*
 * Drives the menu's FacebookManager against a fake social network, which records the requests and
 * answers when the test tells it to. FBLogin is one button for both directions: it asks for a
 * login when logged out and logs out when logged in. The outcome is read from the login label, the
 * stored "FB" flag and the log. The fake is set before the menu loads, so the manager has already
 * initialised it when a test begins.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Platform;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>
/// LoginManager counts its subscribers in a static, so tests that load menus must not run at the
/// same time.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FacebookManagerTests
{
    [Fact]
    public void Creation_initialises_the_network_and_reports_the_login_state()
    {
        using var w = new SocialWorld();

        Assert.Equal(1, w.Fake.Initializations);
        Assert.True(w.Log.Contains("FbLogout"));
        w.Fake.IsLoggedIn = true;
        // Runs the callback the manager handed over at initialisation a second time, now with a
        // logged-in network, to get the other log line.
        w.Fake.InitComplete!();
        Assert.True(w.Log.Contains("FbLogin"));
    }

    [Fact]
    public void A_successful_login_reads_Login_after_the_press_and_Connected_once_the_result_arrives()
    {
        using var w = new SocialWorld();
        Assert.Equal("Login", w.Label);

        w.Facebook.FBLogin();
        Assert.Equal(["public_profile"], w.Fake.RequestedPermissions);
        Assert.Equal("Login", w.Label);

        w.Fake.Answer(loggedIn: true);
        Assert.Equal("Connected", w.Label);
        Assert.Equal("LOG", w.Stored);
        Assert.True(w.Log.Contains("ISLogged"));
    }

    /// <summary>
    /// The last case reports a login and an error together: the error wins and the login does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(false, "network unreachable", false)]
    [InlineData(true, "token refused", false)]
    public void A_failed_or_cancelled_login_leaves_the_stored_flag_alone(bool loggedIn, string? error, bool cancelled)
    {
        using var w = new SocialWorld();
        w.Facebook.FBLogin();
        w.Fake.Answer(loggedIn, error, cancelled);

        Assert.Equal("", w.Stored);
        // An empty Stored could also be an empty text that was written; the absent key proves that
        // nothing was.
        Assert.False(w.World.Settings.HasKey("FB"));
        Assert.Equal("Login", w.Label);
        Assert.True(w.Log.Contains("FbLogin"));
        Assert.False(w.Log.Contains("ISLogged"));
    }

    [Fact]
    public void Logout_clears_the_flag_so_the_label_offers_Login_again()
    {
        using var w = new SocialWorld();
        w.Facebook.FBLogin();
        w.Fake.Answer(loggedIn: true);

        // The player is logged in now, so the same call logs out; the third call below asks for a
        // login again.
        w.Facebook.FBLogin();

        Assert.Equal(1, w.Fake.LogOuts);
        Assert.True(w.Log.Contains("Logout"));
        Assert.Equal("", w.Stored);
        Assert.Equal("Login", w.Label);
        w.Facebook.FBLogin();
        Assert.NotNull(w.Fake.PendingLogin);
    }

    [Fact]
    public void The_network_covering_the_game_pauses_it_and_uncovering_sets_speed_1()
    {
        using var w = new SocialWorld();
        w.Engine.Time.Scale = 2f;

        // The argument tells whether the game is shown: false pauses it, true resumes at speed 1
        // and not at the earlier 2.
        w.Fake.HideGame!(false);
        Assert.Equal(0f, w.Engine.Time.Scale);
        w.Fake.HideGame!(true);
        Assert.Equal(1f, w.Engine.Time.Scale);
    }

    [Fact]
    public void After_a_scene_reload_only_the_new_label_is_told()
    {
        using var w = new SocialWorld();
        var oldLogin = w.Login;
        var before = LoginManager.SubscriberCount;

        w.Engine.Scenes.Reload();
        w.World.Step(2);
        Assert.NotSame(oldLogin, w.Login);
        // An equal count means the old label unsubscribed as the new one subscribed. If it had
        // stayed, the count would grow with each reload and old labels would still get the login
        // text.
        Assert.Equal(before, LoginManager.SubscriberCount);
        Assert.Equal(2, w.Fake.Initializations);

        oldLogin.logText.Text = "untouched";
        w.Facebook.FBLogin();
        w.Fake.Answer(loggedIn: true);

        Assert.Equal("Connected", w.Label);
        Assert.Equal("untouched", oldLogin.logText.Text);
    }

    [Fact]
    public void Share_offers_the_store_page_with_the_title_and_text()
    {
        using var w = new SocialWorld();
        w.Facebook.FacebookShare();

        var share = Assert.Single(w.Fake.Shares);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.zorvic.pancake", share.Link.AbsoluteUri);
        Assert.Equal("Zorvic Pancake", share.Title);
        Assert.Equal("Can you stack higher than my pancakes and beat my score? Download Zorvic Pancake in Google Play Store for FREE!", share.Description);
        Assert.Null(share.Picture);
    }

    [Fact]
    public void The_store_page_escapes_the_package_identifier_into_its_query()
    {
        // Unescaped, the & would end the id and start a second parameter. Escaped, & becomes %26,
        // = becomes %3D and the space %20, so the whole identifier stays one value.
        var link = FacebookManager.StorePage("com.x&y=1 z");

        Assert.Equal("https", link.Scheme);
        Assert.Equal("/store/apps/details", link.AbsolutePath);
        Assert.Equal("?id=com.x%26y%3D1%20z", link.Query);
    }
}
