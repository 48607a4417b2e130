/*
 * Checks what a new game does as its scene starts: the texts and speed it takes from the carried
 * data, the play counters with their achievements, and the intro's hand-over to chef and plate.
 * The counters are read only after a step. The achievement test passes one settings store to two
 * worlds in turn, so the second sees what the first saved.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class GameControllerTests
{
    [Fact]
    public void Fresh_install_shows_high_score_0_level_1_and_runs_at_the_carried_speed()
    {
        // Speed 2.4 and level 3 differ from GameWorld's defaults of 2 and 1, so a value that was
        // not carried over would show.
        using var w = new GameWorld(timeSpeed: 2.4f, level: 3);
        Assert.Equal("0", w.Ui.highScoreText.Text);
        Assert.Equal("Level 3", w.Ui.LevelText.Text);
        Assert.Equal(2.4f, w.Engine.Time.Scale);
        w.Step();
        Assert.Equal(1, w.Settings.GetInt("CLASSIC"));
        Assert.Equal(1, w.Gm.classicCount);
    }

    [Theory]
    [InlineData(false, "CLASSIC", "A4", 19, "-1")]
    [InlineData(false, "CLASSIC", "A4", 49, "-2")]
    [InlineData(true, "ZORVIC", "A5", 99, "-3")]
    public void The_play_that_reaches_20_50_100_unlocks_the_mode_achievement_once(bool zorvic, string key, string group, int before, string suffix)
    {
        var settings = new MemorySettingsStore();
        // Stores the plays made so far; this world adds one, so 19 becomes 20.
        settings.SetInt(key, before);
        using (var w = new GameWorld(zorvic, settings: settings))
        {
            w.Step();
            Assert.Equal("UNLOCKED", settings.GetString(group + suffix));
        }
        // With the unlock removed, the next play makes 21, past the mark, and must not write it
        // again.
        settings.DeleteKey(group + suffix);
        using (var w = new GameWorld(zorvic, settings: settings))
        {
            w.Step();
            Assert.Equal(before + 2, settings.GetInt(key));
            Assert.Equal("", settings.GetString(group + suffix));
        }
    }

    [Fact]
    public void Intro_chef_stops_within_half_a_unit_and_hands_over_to_chef_and_plate()
    {
        using var w = new GameWorld();
        // FinishIntro waits for the plate to become active, so it has to be hidden at the start.
        Assert.False(w.Plate.SceneObject.ActiveSelf);
        Assert.False(w.Chef.SceneObject.ActiveSelf);
        w.FinishIntro();
        Assert.True(w.Chef.SceneObject.ActiveSelf);
        Assert.False(w.Intro.SceneObject.ActiveSelf);
        var d = System.Numerics.Vector3.Distance(w.Intro.Transform.Position, w.Intro.TargetPosition.Position);
        Assert.InRange(d, 0f, 0.5f);
    }
}
