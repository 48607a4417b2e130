/*
 * Checks how an achievements panel turns stored step flags into a text and three stars. The flags
 * are read from settings under the panel's key plus the step number, for example "A2-1", when the
 * panel starts on the first engine step. Settings must therefore be filled before that step, and
 * later changes are not picked up. The stars follow their own steps, while the text follows the
 * highest step unlocked.
 */
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using AchievementsPanel = Zorvic.Pancake.Services.Achievements;

namespace Zorvic.Pancake.Tests.Achievements;

public sealed class AchievementsPanelTests
{
    /// <summary>
    /// Index 0 is not shown by the cases here. Index 1 is the text for no step, 2 for step 1 and 3
    /// for step 2.
    /// </summary>
    private static readonly string[] Modes = ["Title", "none yet", "after one", "after two", "after three"];

    /// <summary>Builds one panel for group "A2-" with the given steps unlocked and runs its start.</summary>
    private static (AchievementsPanel Panel, SceneObject[] Stars) Show(params int[] unlockedSteps)
    {
        var settings = new MemorySettingsStore();
        foreach (var step in unlockedSteps) settings.SetString("A2-" + step, "UNLOCKED");
        var engine = new GameEngine(EngineServices.ForTests(settings: settings));
        var root = engine.CreateObject("Panel");
        var stars = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = engine.CreateObject("Star" + i, root.Transform);
            // Stars start hidden, so a star that is active afterwards was lit by the panel.
            stars[i].SetActive(false);
        }
        var text = engine.CreateObject("Text", root.Transform).AddComponent<UiText>();
        var panel = root.AddComponent<AchievementsPanel>(a =>
        {
            a.key = "A2-";
            a.star = stars;
            a.modes = Modes;
            a.modeText = text;
        });
        engine.Step(1f / 60f);
        return (panel, stars);
    }

    /// <summary>
    /// Steps need not be unlocked in order: step 2 alone gives Modes[3] but lights only the second
    /// star. Step 3 gives a fixed text that does not come from Modes, whatever the other steps are.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "none yet", "---")]
    [InlineData(new[] { 1 }, "after one", "*--")]
    [InlineData(new[] { 1, 2 }, "after two", "**-")]
    [InlineData(new[] { 2 }, "after two", "-*-")]
    [InlineData(new[] { 3 }, "Achievement Complete", "--*")]
    [InlineData(new[] { 1, 3 }, "Achievement Complete", "*-*")]
    [InlineData(new[] { 1, 2, 3 }, "Achievement Complete", "***")]
    public void Text_and_stars_follow_each_step_on_its_own(int[] unlocked, string text, string stars)
    {
        var (panel, starObjects) = Show(unlocked);

        Assert.Equal(text, panel.modeText.Text);
        var lit = new string(Array.ConvertAll(starObjects, s => s.ActiveSelf ? '*' : '-'));
        Assert.Equal(stars, lit);
    }

    [Fact]
    public void A_flag_with_another_value_does_not_count()
    {
        var settings = new MemorySettingsStore();
        // The stored value must match "UNLOCKED" exactly. Lower case counts as locked, so the text
        // stays at Modes[1].
        settings.SetString("A2-1", "unlocked");
        var engine = new GameEngine(EngineServices.ForTests(settings: settings));
        var star = engine.CreateObject("Star");
        star.SetActive(false);
        var text = engine.CreateObject("Text").AddComponent<UiText>();
        var panel = engine.Create<AchievementsPanel>("Panel", a =>
        {
            a.key = "A2-";
            a.star = [star, engine.CreateObject("S2"), engine.CreateObject("S3")];
            a.modes = Modes;
            a.modeText = text;
        });
        engine.Step(1f / 60f);

        Assert.Equal("none yet", panel.modeText.Text);
        Assert.False(star.ActiveSelf);
    }

    [Fact]
    public void The_panel_reads_the_flags_once_when_it_starts()
    {
        // Show has already stepped the engine, so the panel has started before the flag is
        // written.
        var (panel, stars) = Show();
        panel.Engine.Settings.SetString("A2-1", "UNLOCKED");
        panel.Engine.Step(1f / 60f);

        Assert.Equal("none yet", panel.modeText.Text);
        Assert.False(stars[0].ActiveSelf);
    }
}
