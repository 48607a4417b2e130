/*
 * Plays complete games in simulated frames and checks score, stack, speed, energy and panels at
 * each stage. Two tests let the autoplayer catch pancakes through the end of level 1 and into
 * level 2. The others move the plate out of reach, so that three misses end the game, and then
 * look at the panel and its retry. StepUntil carries a test from stage to stage, with a
 * description and a time limit for a stage that never comes. Energy is written to the settings
 * before a scene loads, while level and speed are set on PlayerData between the menu and the game.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>Whole games on the real scenes, headless, from the menu's buttons to game over and retry.</summary>
[Collection(GameCollection.Name)]
public sealed class FullGameTests
{
    /// <summary>
    /// Checks the active scene straight after the click, so a dead or wrongly wired menu button
    /// fails here and not in a later wait.
    /// </summary>
    private static void StartFromMenu(SceneWorld w, string button = "ClassicButton", string scene = PancakeScenes.Classic)
    {
        w.Load(PancakeScenes.Menu);
        w.Click(w.Find(button));
        Assert.Equal(scene, w.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Autoplay_clears_level_1_keeps_the_stack_and_plays_level_2_faster_with_the_frozen_pancakes_in_place()
    {
        using var w = new SceneWorld(autoplay: true);
        StartFromMenu(w);
        w.StepUntil(() => w.Ui.KeepStackPanel.ActiveSelf, "the keep-stack panel", 80f);
        Assert.Equal(0, w.Gm.ErrorsCount);
        var caught = w.StackCount;
        Assert.True(caught >= 4, $"only {caught} pancakes caught in level 1");
        // Each catch is worth between 10 and 30 points: four pancakes must score from 40 to 120.
        Assert.InRange(w.Gm.score, caught * 10, caught * 30);

        w.StepUntil(() => w.Gm.IsPlaying && w.Ui.LevelText.Text == "Level 2", "level 2", 15f);
        // The raised speed must reach both the running clock and PlayerData, which carries it into
        // the next scene load.
        Assert.Equal(2.2f, w.Engine.Time.Scale, 3);
        Assert.Equal(2.2f, PlayerData.Instance!.timeSpeed, 3);
        Assert.InRange(w.Gm.Timer, 43f, 45f);
        Assert.Equal(caught, w.StackCount);

        // The lowest 70 percent of the stack, rounded up, is frozen. With 4 caught, 2.8 becomes 3,
        // so children 0 to 2 are kinematic and child 3 stays loose.
        var frozen = (int)MathF.Ceiling(0.7f * caught);
        var places = new Vector3[frozen];
        for (var i = 0; i < caught; i++)
        {
            var body = w.Stack.GetChild(i).SceneObject.GetComponent<Rigidbody>()!;
            Assert.Equal(i < frozen, body.IsKinematic);
            if (i < frozen) places[i] = w.Stack.GetChild(i).LocalPosition;
        }

        w.StepSeconds(12f);
        Assert.True(w.StackCount > caught, "no pancake caught in level 2");
        for (var i = 0; i < frozen; i++)
        {
            var p = w.Stack.GetChild(i);
            Assert.True(p.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
            // Positions are compared relative to the stack, because the plate that carries it
            // keeps moving while the autoplayer catches more.
            Assert.True(Vector3.Distance(places[i], p.LocalPosition) < 0.05f, $"frozen pancake {i} moved from {places[i]} to {p.LocalPosition}");
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Autoplay_in_ZORVIC_throws_faster_clears_the_stack_at_the_level_end_and_runs_a_30_second_level()
    {
        using var w = new SceneWorld(autoplay: true);
        StartFromMenu(w, "ZorvicButton", PancakeScenes.Zorvic);
        // Throws every 2.5 s overlap in the air: aiming each at the plate and a 20-second first level
        // keep this run about the level end, not about losing to misses (that path has its own test).
        w.Gm.Single(true);
        w.Gm.Timer = 20f;
        // Play has to be seen running first, since IsPlaying is also false before the start and
        // the next wait would end at once.
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 20f);
        w.StepUntil(() => !w.Gm.IsPlaying, "the level end", 30f);
        Assert.Equal(0, w.Gm.ErrorsCount);
        // Six catches at the lowest value of 10. Twenty seconds with a throw every 2.5 s allow
        // about eight.
        Assert.True(w.Gm.score >= 10 * 6, $"score {w.Gm.score}: ZORVIC throws every 2.5 s");
        w.StepUntil(() => w.Ui.KeepStackPanel.ActiveSelf, "the keep-stack panel", 5f);
        // The panel appears here as well, but the stack is already empty and the plate has its 0.7
        // scale.
        Assert.Equal(0, w.StackCount);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), w.Plate.LocalScale);

        w.StepUntil(() => w.Gm.IsPlaying && w.Ui.LevelText.Text == "Level 2", "level 2", 15f);
        Assert.InRange(w.Gm.Timer, 28f, 30f);
        Assert.Equal(2.2f, w.Engine.Time.Scale, 3);
        Assert.Empty(w.Errors);
    }

    /// <summary>Starts the level by touching the plate, then parks the plate far from every throw.</summary>
    private static void StartAndDodge(SceneWorld w)
    {
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        // These two calls hide the tutorial and begin the countdown directly, with no pointer
        // event.
        w.Gm.gameUIManager.TutorialOff();
        w.Gm.gameUIManager.CountDownAnim();
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 6f);
        // Only Z changes, the axis the plate slides along, so its height and depth stay as the
        // scene set them.
        w.Plate.Position = new Vector3(w.Plate.Position.X, w.Plate.Position.Y, 40f);
    }

    [Fact]
    public void A_game_with_three_misses_ends_on_the_game_over_panel()
    {
        using var w = new SceneWorld();
        w.Settings.SetInt("HighscoreID", 0);
        StartFromMenu(w);
        StartAndDodge(w);
        w.StepUntil(() => w.Ui.GameOverPanel.ActiveSelf, "game over", 60f);

        Assert.Equal(3, w.Gm.ErrorsCount);
        Assert.Equal("3/3", w.Ui.errorText.Text);
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.False(w.Gm.IsPlaying);
        Assert.True(w.Ui.ScreenOverlay.ActiveSelf);
        Assert.Contains(w.Audio.Played, p => p.ClipName == "ohno");
        // Only the start and end of the text are checked, because this test sets no energy. The 2
        // is the maximum.
        Assert.StartsWith("Retry? ", w.Ui.retryText.Text);
        Assert.EndsWith("/2", w.Ui.retryText.Text);
        // Nothing was caught, so the score is three misses at one point each.
        Assert.Equal("-3", w.Ui.scoreText.Text);
        w.StepSeconds(2f);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The order matters: the energy is stored before the menu loads, PlayerData is changed once
    /// the menu has loaded, and the game scene then starts at that speed. The next unit is due 200
    /// s ahead on the fake clock, so the energy given is still the energy at game over.
    /// </summary>
    private static void GameOverAt(SceneWorld w, int energy, int level, float speed)
    {
        w.Settings.SetInt("totalEnergy", energy);
        w.Settings.SetString("nextEnergyTime", LifeManager.DateToString(w.Clock.Now.AddSeconds(200)));
        w.Settings.SetString("lastAddedTime", LifeManager.DateToString(w.Clock.Now.AddSeconds(-100)));
        w.Load(PancakeScenes.Menu);
        PlayerData.Instance!.currentLevel = level;
        PlayerData.Instance.timeSpeed = speed;
        w.Load(PancakeScenes.Classic);
        Assert.Equal(speed, w.Engine.Time.Scale, 3);
        StartAndDodge(w);
        w.StepUntil(() => w.Ui.GameOverPanel.ActiveSelf, "game over", 60f);
    }

    [Fact]
    public void Retry_reloads_the_game_for_one_unit_of_energy_keeping_level_and_speed()
    {
        using var w = new SceneWorld();
        GameOverAt(w, energy: 1, level: 3, speed: 2.4f);
        // Kept to prove that the retry built a new game manager and did not just reset the old
        // one.
        var before = w.Gm;
        Assert.Equal("Retry? 1/2", w.Ui.retryText.Text);
        Assert.True(w.Ui.retryButtons[0].ActiveSelf);

        w.Click(w.Ui.retryButtons[0]);
        Assert.NotSame(before, w.Gm);
        Assert.Equal(PancakeScenes.Classic, w.Engine.Scenes.ActiveName);
        Assert.Equal(0, w.Settings.GetInt("totalEnergy"));
        w.Step();
        // The spent unit must show in the reloaded scene's own life manager as well as in the
        // settings.
        Assert.Equal(0, w.Gm.lifeManager.totalEnergy);
        Assert.Equal(2.4f, w.Engine.Time.Scale, 3);
        Assert.Equal(2.4f, PlayerData.Instance!.timeSpeed, 3);
        // Level and speed survive the reload, while score and misses start again from zero.
        Assert.Equal("Level 3", w.Ui.LevelText.Text);
        Assert.Equal(0, w.Gm.score);
        Assert.Equal(0, w.Gm.ErrorsCount);
        Assert.False(w.Ui.GameOverPanel.ActiveSelf);
        Assert.Contains("Retry", w.Log.Lines);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Without_energy_the_retry_button_gives_way_to_the_ad_button_and_retry_does_nothing()
    {
        using var w = new SceneWorld();
        GameOverAt(w, energy: 0, level: 1, speed: 2f);
        Assert.Equal("Retry? 0/2", w.Ui.retryText.Text);
        Assert.False(w.Ui.retryButtons[0].ActiveSelf);
        Assert.True(w.Ui.retryButtons[1].ActiveSelf);
        // Retry is called directly because its button is hidden. An unchanged load count after two
        // frames shows that no scene load was started or left waiting.
        var loads = w.Engine.Scenes.LoadCount;
        w.Gm.Retry(PancakeScenes.Classic);
        w.Step(2);
        Assert.Equal(loads, w.Engine.Scenes.LoadCount);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
    }
}
