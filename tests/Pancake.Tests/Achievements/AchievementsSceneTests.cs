/*
 * Runs the achievements scene inside a full SceneWorld: it is opened from the menu, its panels are
 * read from the children of "AchievementManager", and the way back is tried by button and by
 * Escape. Stored flags are passed in as settings before the world is created, because the panels
 * read them when they start.
 */
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;
using AchievementsPanel = Zorvic.Pancake.Services.Achievements;

namespace Zorvic.Pancake.Tests.Achievements;

/// <summary>
/// Test classes that share a collection are not run in parallel with each other by xUnit.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AchievementsSceneTests
{
    [Fact]
    public void The_menu_button_opens_five_panels_that_show_the_stored_steps_and_back_returns()
    {
        var settings = new MemorySettingsStore();
        // The flags cover different cases: two steps in A1, only the last in A3, only the first in
        // A4, and none in A2 and A5.
        foreach (var key in new[] { "A1-1", "A1-2", "A3-3", "A4-1" }) settings.SetString(key, "UNLOCKED");
        using var w = new SceneWorld(settings: settings);
        w.Load("Menu");
        w.Click(w.Find("AchievementsButton"));
        w.Step();
        Assert.Equal(AchievementsScene.Name, w.Engine.Scenes.ActiveName);

        var manager = w.Find("AchievementManager").Transform;
        var panels = new List<AchievementsPanel>();
        // The manager may have children without a panel, so those are skipped. The order of the
        // children is the order asserted below.
        for (var i = 0; i < manager.ChildCount; i++)
            if (manager.GetChild(i).SceneObject.GetComponent<AchievementsPanel>() is { } panel) panels.Add(panel);
        Assert.Equal(["A1-", "A2-", "A3-", "A4-", "A5-"], panels.Select(p => p.key));
        Assert.All(panels, p => Assert.True(p.modes.Length >= 5));
        var lit = panels.Select(p => new string(p.star.Select(s => s.ActiveSelf ? '*' : '-').ToArray()));
        Assert.Equal(["**-", "---", "--*", "*--", "---"], lit);
        // The text index is the highest unlocked step plus one: A1 has step 2 and shows modes[3],
        // A2 has none and shows modes[1], A4 has step 1 and shows modes[2].
        Assert.Equal(panels[0].modes[3], panels[0].modeText.Text);
        Assert.Equal(panels[1].modes[1], panels[1].modeText.Text);
        Assert.Equal("Achievement Complete", panels[2].modeText.Text);
        Assert.Equal(panels[3].modes[2], panels[3].modeText.Text);

        w.Click(w.Find("BackButton"));
        w.Step();
        Assert.Equal("Menu", w.Engine.Scenes.ActiveName);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_fresh_install_shows_each_group_with_the_counts_that_unlock_it()
    {
        // No settings are passed and no flag is written, so the panels show their text for zero
        // unlocked steps.
        using var w = new SceneWorld();
        w.Load(AchievementsScene.Name);
        var manager = w.Find("AchievementManager").Transform;
        var shown = new List<string>();
        for (var i = 0; i < manager.ChildCount; i++)
        {
            if (manager.GetChild(i).SceneObject.GetComponent<AchievementsPanel>() is { } panel)
                shown.Add(panel.modeText.Text.ReplaceLineEndings(" "));
        }
        Assert.Equal(
        [
            "Catch 10 pancakes in a row without a miss.",
            "Catch 1,000 pancakes over all your games.",
            "Clear a level without a single miss.",
            "Play 20 CLASSIC games.",
            "Play 20 ZORVIC games.",
        ], shown);
    }

    [Fact]
    public void Esc_goes_back_to_the_menu()
    {
        using var w = new SceneWorld();
        w.Load(AchievementsScene.Name);
        // No step follows the key press, so the menu must already be active when Press returns.
        w.Press(Key.Escape);

        Assert.Equal("Menu", w.Engine.Scenes.ActiveName);
    }
}
