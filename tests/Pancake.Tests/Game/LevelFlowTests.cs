/*
 * Follows a level from the countdown images through the timer and the throws to the panels at its
 * end. Most tests skip the earlier stages: they set IsPlaying themselves, start the throws with
 * ReThrow, or call the end sequence directly. Delays are checked by stepping to just before and
 * just after the expected moment. The world runs at speed 2 unless told otherwise, so a delay in
 * game seconds passes in half as many real ones.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>Start countdown, level timer, throw cadence and the level end.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelFlowTests
{
    [Fact]
    public void Start_countdown_shows_each_image_for_one_and_a_half_real_seconds_and_the_catch_image_starts_play()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Ui.CountDownAnim();
        // The plate can be dragged as soon as the countdown starts, before play does.
        Assert.True(w.PlateControl.canDrag);
        Assert.Contains("True", w.Log.Lines);
        var imgs = w.Ui.CountDownImg;
        w.Step();
        Assert.True(imgs[0].ActiveSelf);
        Assert.Contains("ready", w.Sounds);
        // With the single frame above this makes about 1.42 s, just short of 1.5; the 0.15 s that
        // follow go past it.
        w.StepSeconds(1.4f);
        Assert.True(imgs[0].ActiveSelf);
        w.StepSeconds(0.15f);
        Assert.False(imgs[0].ActiveSelf);
        Assert.True(imgs[1].ActiveSelf);
        Assert.False(w.Gm.IsPlaying);
        w.StepSeconds(1.5f);
        Assert.True(imgs[2].ActiveSelf);
        // Other sounds may play in between, so only these three are picked out and their order
        // compared.
        Assert.Equal(new[] { "ready", "set", "catch" }, w.Sounds.FindAll(s => s is "ready" or "set" or "catch"));
        Assert.True(w.Gm.IsPlaying);
        // The first throw comes at once.
        Assert.Equal("ChefThrowBody", w.Chef.Chef.GetComponent<Zorvic.Engine.Animation.Animator>()!.CurrentStateName);
        w.StepSeconds(1.5f);
        Assert.False(imgs[2].ActiveSelf);
    }

    [Fact]
    public void Countdown_while_playing_does_nothing_and_a_second_catch_event_starts_no_second_cadence()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        w.Gm.IsPlaying = true;
        // A started countdown logs "True" and shows its first image, so the absence of both shows
        // the call was ignored.
        w.Ui.CountDownAnim();
        Assert.DoesNotContain("True", w.Log.Lines);
        Assert.False(w.Ui.CountDownImg[0].ActiveSelf);
        // A second cadence would run as one more sequence, so the count must not change.
        var seqs = w.Engine.Sequences.Count;
        w.Ui.CountDownImg[2].GetComponent<Zorvic.Pancake.Game.ChefAnimHelper>()!.StartGame();
        Assert.Equal(seqs, w.Engine.Sequences.Count);
    }

    [Fact]
    public void Set_image_plays_set_and_does_not_start_play()
    {
        using var w = new GameWorld();
        w.Step();
        // The second image carries the same helper as the third, yet StartGame on it must leave
        // play off.
        var set = w.Ui.CountDownImg[1].GetComponent<Zorvic.Pancake.Game.ChefAnimHelper>()!;
        set.PlaySound();
        set.StartGame();
        Assert.Equal(new[] { "set" }, w.Sounds);
        Assert.False(w.Gm.IsPlaying);
    }

    [Fact]
    public void Timer_counts_real_seconds_at_speed_2_hides_below_6_and_shows_the_end_countdown_once()
    {
        // From 8.5 s the text reads 8s, 7s and 6s and is hidden after 2.5 s, when less than 6
        // remain.
        using var w = new GameWorld(timer: 8.5f);
        w.Step();
        w.Launcher.Rapid = true;
        w.Gm.IsPlaying = true;
        var texts = new List<string>();
        var countdownShows = 0;
        var wasShown = false;
        var hiddenAtFrame = -1;
        for (var i = 0; i < 60 * 4; i++)
        {
            w.Step();
            // Notes a text only while it is visible and different from the last one noted, so each
            // second appears once.
            if (w.Ui.TimerText.SceneObject.ActiveSelf && (texts.Count == 0 || texts[^1] != w.Ui.TimerText.Text)) texts.Add(w.Ui.TimerText.Text);
            // Counts changes from hidden to shown. wasShown is saved after the image is hidden by
            // hand, so showing it again on the next frame would count as a second time.
            if (w.Ui.GameCountDown.ActiveSelf && !wasShown) countdownShows++;
            // Hidden the frame after it first appears, it must stay hidden for the rest of the level.
            if (w.Ui.GameCountDown.ActiveSelf && hiddenAtFrame < 0)
            {
                w.Ui.GameCountDown.SetActive(false);
                hiddenAtFrame = i;
            }
            wasShown = w.Ui.GameCountDown.ActiveSelf;
        }
        // The limit of 6 s is reached after 2.5 s, about frame 150.
        Assert.InRange(hiddenAtFrame, 60 * 2, 60 * 3);
        Assert.False(w.Ui.GameCountDown.ActiveSelf);
        Assert.Equal(new[] { "8s", "7s", "6s" }, texts);
        Assert.Equal(8.5f - 4f, w.Gm.Timer, 1);
        Assert.False(w.Ui.TimerText.SceneObject.ActiveSelf);
        Assert.True(w.Gm.ending);
        Assert.Equal(1, countdownShows);
    }

    [Fact]
    public void Timer_stands_still_at_time_scale_0_even_while_flagged_as_playing()
    {
        using var w = new GameWorld(timer: 20f);
        w.Step();
        w.Gm.IsPlaying = true;
        // The timer counts real seconds, so a scale of 0 has to stop it separately; otherwise 30
        // frames would take off about half a second.
        w.Engine.Time.Scale = 0f;
        w.Step(30);
        Assert.Equal(20f, w.Gm.Timer);
        Assert.Equal("20s", w.Ui.TimerText.Text);
    }

    [Fact]
    public void Classic_cadence_throws_at_once_then_every_8_game_seconds_then_every_2_5_and_ends_the_level()
    {
        using var w = new GameWorld(timer: 16f);
        w.Step();
        // Must come before play starts, as no pancake is caught here and the misses could end the
        // game before the timer does.
        NoMisses(w);
        w.Gm.IsPlaying = true;
        var throws = new List<float>();
        var chef = w.Chef;
        var real = 0f;
        chef.hasThrown = false;
        // The first throw happens inside this call, before the loop can see it, so it is entered
        // by hand at time 0.
        w.Launcher.ReThrow();
        throws.Add(0);
        for (var i = 0; i < 60 * 20 && !w.Ui.KeepStackPanel.ActiveSelf; i++)
        {
            // Cleared before every frame, so finding it true afterwards means a throw began in
            // that frame. Left set, it would count one throw again and again.
            chef.hasThrown = false;
            w.Step();
            real += GameWorld.Frame;
            if (chef.hasThrown) throws.Add(real);
        }
        // At speed 2: 8 game seconds are 4 real seconds; a throw with under 5 s left shortens the
        // pause to 1.25 s; no throw once 1 s or less is left.
        Assert.Equal(new[] { 0f, 4f, 8f, 12f, 13.25f, 14.5f }, throws.Select(t => MathF.Round(t * 4) / 4).ToArray());
        // The throw at 14.5 s had 1.5 s left. The next turn, at 15.75 s, finds only 0.25 s and
        // ends the level instead.
        Assert.True(w.Ui.KeepStackPanel.ActiveSelf);
        Assert.Equal(1, w.Ui.numberofLevels);
    }

    /// <summary>Thrown pancakes fall past the empty plate; keep them from ending the game.</summary>
    private static void NoMisses(GameWorld w) => w.Engine.Find("MissZone")!.SetActive(false);

    [Fact]
    public void Rapid_in_classic_throws_nothing_and_does_not_end_the_level()
    {
        using var w = new GameWorld(timer: 3f);
        w.Step();
        w.Gm.IsPlaying = true;
        w.Launcher.Rapid = true;
        w.Launcher.ReThrow();
        // Runs 3 s past the end of the timer, so a level end tied to the time alone would show.
        w.StepSeconds(6f);
        // Here the flag is true although no throw began: the body is still idle.
        Assert.True(w.Chef.hasThrown);
        Assert.Equal("ChefIdle", w.Chef.Chef.GetComponent<Zorvic.Engine.Animation.Animator>()!.CurrentStateName);
        Assert.False(w.Ui.KeepStackPanel.ActiveSelf);
        Assert.True(w.Gm.IsPlaying);
    }

    [Fact]
    public void Zorvic_throws_every_2_5_game_seconds_and_its_level_end_clears_the_stack_after_one_second()
    {
        using var w = new GameWorld(zorvic: true, timer: 6f);
        w.Step();
        NoMisses(w);
        w.Gm.IsPlaying = true;
        // Stacks four pancakes 0.3 apart and records their heights too, so that the level end has
        // both to clear.
        for (var i = 0; i < 4; i++)
        {
            var y = w.Plate.Position.Y + 0.3f * (i + 1);
            w.AddStacked(y);
            w.Launcher.HighestY.Add(y);
        }
        // Two shrinks of an earlier level: the small plate below was reached by shrinking.
        w.Gm.targetScale = new System.Numerics.Vector3(0.5f, 0.5f, 0f);
        // Set together with targetScale, so the plate's size of 0.5 agrees with the shrink of 0.5
        // taken from 1.
        w.Plate.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        var count = 0;
        w.Launcher.ReThrow();
        // Counts the throw that ReThrow makes at once, before the loop clears the flag for the
        // first time.
        count++;
        var real = 0f;
        var ended = -1f;
        for (var i = 0; i < 60 * 6; i++)
        {
            w.Chef.hasThrown = false;
            w.Step();
            real += GameWorld.Frame;
            if (w.Chef.hasThrown) count++;
            // Keeps the first frame without play; -1 means it has not come yet.
            if (ended < 0 && !w.Gm.IsPlaying) ended = real;
        }
        // Throws at 0, 1.25, 2.5, 3.75 real s; at 5 s the timer is 1, the level ends.
        Assert.Equal(4, count);
        // The level ends at 5 s and play stops one second later. Precision 0 rounds to whole
        // seconds, so a few frames either way do not matter.
        Assert.Equal(6f, ended, 0);
        Assert.Equal(0, w.Stack.ChildCount);
        Assert.Equal(new System.Numerics.Vector3(0.7f), w.Plate.LocalScale);
        // The cleared stack's heights go with it: the next level's first catch, not the old top,
        // sets where the throws after it aim.
        Assert.Empty(w.Launcher.HighestY);
        // AddStacked leaves HighestY empty, so the aim stays at the plate until the height is
        // added below.
        var next = w.AddStacked(w.Plate.Position.Y + 0.3f);
        w.Launcher.GetChildIndex();
        Assert.Equal(w.Plate.Position.Y, w.Launcher.multiplier);
        w.Launcher.HighestY.Add(next.Transform.Position.Y);
        w.Launcher.GetChildIndex();
        Assert.Equal(next.Transform.Position.Y, w.Launcher.multiplier);
        // Pancakes are thrown at the size of the 0.7 plate, whatever the shrink had reached before.
        var thrown = w.Engine.Instantiate(w.Launcher.Ball, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // This pancake only supplies the unshrunk size to compare with.
        w.Engine.Destroy(thrown);
        // Only the size is checked, so the plate can serve as the throw point.
        w.Launcher.Throw(w.Plate);
        var scale = w.Launcher.ThrownPancake[^1].Transform.LocalScale;
        Assert.Equal(thrown.Transform.LocalScale.X, scale.X, 3);
        Assert.Equal(0.7f * thrown.Transform.LocalScale.Y, scale.Y, 3);
        Assert.Equal(0.7f * thrown.Transform.LocalScale.Z, scale.Z, 3);
    }

    [Fact]
    public void Level_end_offers_the_keep_panel_after_3_real_seconds_and_nicework_2_later()
    {
        using var w = new GameWorld(timeSpeed: 2.4f);
        w.Step();
        w.Gm.IsPlaying = true;
        w.PlateControl.canDrag = true;
        w.Ui.ShowLevelClearPanel();
        Assert.Equal(2.4f, w.Gm.timeScale);
        // The steps add up to 0.95, 1.05, 2.95, 3.05, 4.9 and 5.1 s, bracketing the end of play at
        // 1 s, the panel at 3 s and the sound at 5 s. In game time at 2.4 play would stop after
        // about 0.42 s and fail the first check.
        w.StepSeconds(0.95f);
        Assert.True(w.Gm.IsPlaying);
        w.StepSeconds(0.1f);
        Assert.False(w.Gm.IsPlaying);
        Assert.False(w.PlateControl.canDrag);
        Assert.Equal("UNLOCKED", w.Settings.GetString("A3-1"));
        w.StepSeconds(1.9f);
        Assert.False(w.Ui.KeepStackPanel.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.True(w.Ui.KeepStackPanel.ActiveSelf);
        w.StepSeconds(1.85f);
        Assert.DoesNotContain("nicework", w.Sounds);
        w.StepSeconds(0.2f);
        Assert.Contains("nicework", w.Sounds);
    }

    /// <summary>
    /// Three clean levels unlock A3-2 and five unlock A3-3, each still locked one level earlier. A
    /// single miss holds back even the first.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "A3-2", false)]
    [InlineData(0, 3, "A3-2", true)]
    [InlineData(0, 4, "A3-3", false)]
    [InlineData(0, 5, "A3-3", true)]
    [InlineData(1, 1, "A3-1", false)]
    public void Levels_cleared_without_a_miss_unlock_group_3(int errors, int level, string key, bool unlocked)
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.ErrorsCount = errors;
        // Set one lower because the end sequence itself adds the level just cleared, within the
        // 1.1 s stepped below.
        w.Ui.numberofLevels = level - 1;
        w.Ui.ShowLevelClearPanel();
        w.StepSeconds(1.1f);
        Assert.Equal(level, w.Ui.numberofLevels);
        Assert.Equal(unlocked ? "UNLOCKED" : "", w.Settings.GetString(key));
    }

    [Fact]
    public void Zorvic_game_over_sequence_leaves_the_speed_running()
    {
        using var w = new GameWorld(zorvic: true);
        w.Step();
        w.Gm.IsPlaying = true;
        w.Ui.ZorvicGameover();
        // Brackets the panel's appearance between 4.9 s and 5.1 s.
        w.StepSeconds(4.9f);
        Assert.False(w.Ui.GameOverPanel.ActiveSelf);
        w.StepSeconds(0.2f);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
        Assert.False(w.Ui.ScreenOverlay.ActiveSelf);
        Assert.False(w.Gm.IsPlaying);
        Assert.Equal(2f, w.Engine.Time.Scale);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Retry_or_alternative_button_by_energy(int energy, bool retryShown)
    {
        using var w = new GameWorld();
        w.Step();
        // Overrides the energy of 2 that GameWorld stores before the scene loads. Just one of the
        // two buttons may show.
        w.Life.totalEnergy = energy;
        w.Ui.ButtonChecker();
        Assert.Equal(retryShown, w.Ui.retryButtons[0].ActiveSelf);
        Assert.Equal(!retryShown, w.Ui.retryButtons[1].ActiveSelf);
    }
}
