/*
 * Checks the rate button for a desktop where neither the store scheme nor https has a handler: the
 * link is shown in a dialog to be copied. The first test registers its own social service, plays
 * the click and the keys in the menu scene and reads the dialog back from that service; the second
 * calls the text wrapping directly.
 */
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Social;

/// <summary>The store page from the menu's rate button when the desktop has no program for links.</summary>
[Collection(GameCollection.Name)]
public sealed class StoreLinkTests
{
    [Fact]
    public void Rate_without_a_link_handler_shows_the_store_page_link_to_copy_broken_at_slashes()
    {
        using var w = new SceneWorld();
        var social = new DesktopSocialService(w.Engine, () => "sam");
        w.Engine.SetService<ISocialService>(social);
        var platform = (HeadlessPlatform)w.Engine.Platform;
        // Both schemes are refused before the menu loads, so the click finds no program for the
        // store page and the dialog is what remains.
        platform.UnhandledSchemes.Add("market:");
        platform.UnhandledSchemes.Add("https:");
        w.Load(PancakeScenes.Menu);

        w.Click(w.Find("RateButton"));
        var dialog = social.ShareDialog;
        Assert.NotNull(dialog);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.zorvic.pancake", social.SharedLink!.AbsoluteUri);
        Assert.Equal("Rate", w.Find("HeaderText").GetComponent<UiText>()!.Text);
        var link = w.Find("Link").GetComponent<UiText>()!.Text;
        Assert.Equal("https://play.google.com/store/apps/\ndetails?id=com.zorvic.pancake", link);

        // The keyboard is the dialog's: Enter on its first button copies the link.
        Assert.Equal("CopyButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);
        w.Press(Key.Enter);
        Assert.Equal(social.SharedLink.AbsoluteUri, platform.Clipboard);
        Assert.Equal("Link copied", social.ShareStatus!.Text);

        w.Click(social.CloseShareButton!.SceneObject);
        Assert.Null(social.ShareDialog);
        // The dialog reference is gone at once, but the focus is read a frame later, when it is
        // back on a menu button.
        w.Step();
        Assert.Equal("ClassicButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);
    }

    [Theory]
    [InlineData("https://example.test/a/b", 40, "https://example.test/a/b")]
    [InlineData("https://play.google.com/store/apps/details?id=com.zorvic.pancake", 40, "https://play.google.com/store/apps/\ndetails?id=com.zorvic.pancake")]
    [InlineData("see https://x.test/aaaaaaaaaa/bbbbbbbbbb/cc", 20, "see\nhttps://x.test/\naaaaaaaaaa/\nbbbbbbbbbb/cc")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, "abcdefghij\nklmnopqrst\nuvwxyz")]
    [InlineData("a/bcdefghijklmnopqrstuvwxyz", 10, "a/bcdefghi\njklmnopqrs\ntuvwxyz")]
    public void Long_links_break_after_a_slash_and_only_a_slashless_run_is_cut(string text, int maxChars, string expected)
        => Assert.Equal(expected, TextWrap.Wrap(text, maxChars));
}
