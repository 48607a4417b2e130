/*
 * Checks Esc in the menu scene through key presses and clicks, reading the result from the quit
 * panel, the keyboard focus, the headless platform and the settings store. One test walks through
 * every way out of the panel, and the other puts a desktop dialog in front of it.
 */
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>Leaving the game from the menu with Esc.</summary>
[Collection(GameCollection.Name)]
public sealed class MenuQuitTests
{
    /// <summary>
    /// Covers both a missing panel and an inactive one: the pattern is false for null as well.
    /// </summary>
    private static bool Asking(SceneWorld w) => w.Engine.Find("QuitPanel") is { ActiveInHierarchy: true };

    [Fact]
    public void Esc_asks_Esc_again_or_cancel_keeps_the_menu_and_quit_saves_and_closes()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        var platform = (HeadlessPlatform)w.Engine.Platform;
        Assert.False(Asking(w));

        w.Press(Key.Escape);
        Assert.True(Asking(w));
        Assert.Equal("QuitButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);
        w.Press(Key.Escape);
        Assert.False(Asking(w));
        Assert.Equal("ClassicButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);

        w.Press(Key.Escape);
        w.Click(w.Find("QuitCancelButton"));
        Assert.False(Asking(w));
        Assert.False(platform.QuitRequested);

        w.Settings.SetInt("HighscoreID", 321);
        // Counted after the write, so a rise must come from the Esc and Enter that follow.
        var flushes = w.Settings.FlushCount;
        w.Press(Key.Escape);
        // Enter acts on the focused control, which is QuitButton once the panel opens, as checked
        // above.
        w.Press(Key.Enter);
        Assert.True(platform.QuitRequested);
        Assert.True(w.Settings.FlushCount > flushes);
        Assert.False(w.Settings.Dirty);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Esc_that_closes_a_desktop_dialog_does_not_also_ask_to_quit()
    {
        using var w = new SceneWorld();
        var social = new DesktopSocialService(w.Engine, () => "sam");
        w.Engine.SetService<ISocialService>(social);
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find("ShareButton"));
        Assert.NotNull(social.ShareDialog);
        w.Press(Key.Escape);
        Assert.Null(social.ShareDialog);
        Assert.False(Asking(w));
        // A frame passes first, so this Esc is judged apart from the one that closed the dialog.
        w.Step();
        w.Press(Key.Escape);
        Assert.True(Asking(w));
    }
}
