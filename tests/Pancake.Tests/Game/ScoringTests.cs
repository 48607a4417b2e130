/*
 * Checks what a catch and a miss do to the score, combo, coins, achievements, sounds and on-screen
 * texts. A test builds a GameWorld, steps it once, sets the state it needs and then drives the
 * manager directly: Catch stacks a pancake and starts CoAddScore, while DeductScore plays a miss.
 * Scores and combos are asserted with no frame in between, so the sequence has to do that work
 * before its first wait. StepSeconds moves time on where a text hides or coins arrive.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class ScoringTests
{
    /// <summary>
    /// The height uses the child count before the add: the first pancake sits 0.2 above the plate,
    /// the second 0.4. Stacking comes first, so the new pancake is already the last child when the
    /// scoring sequence starts.
    /// </summary>
    private static void Catch(GameWorld w, int points)
    {
        w.AddStacked(w.Plate.Position.Y + 0.2f * (w.Stack.ChildCount + 1));
        w.Gm.StartSequence(w.Gm.CoAddScore(points));
    }

    /// <summary>
    /// The points add up plainly, 10 + 20 + 30 = 60, although the combo reaches 3.
    /// </summary>
    [Fact]
    public void Three_catches_score_unmultiplied_and_the_plus_text_counts_up_from_the_second()
    {
        using var w = new GameWorld();
        w.Step();
        Catch(w, 10);
        Assert.False(w.Ui.scoreMultiplierText.SceneObject.ActiveSelf);
        Catch(w, 20);
        Assert.Equal("+2", w.Ui.scoreMultiplierText.Text);
        Assert.True(w.Ui.scoreMultiplierText.SceneObject.ActiveSelf);
        Catch(w, 30);
        Assert.Equal("+3", w.Ui.scoreMultiplierText.Text);
        Assert.Equal(60, w.Gm.score);
        Assert.Equal(3, w.Gm.combo);
        Assert.Equal("60", w.Ui.scoreText.Text);
        Assert.Equal("3", w.Ui.comboText.Text);
        Assert.Equal(3, w.Settings.GetInt("STACKS"));
        // The plus text follows the newest pancake and hides 0.5 real seconds after the catch.
        Assert.Same(w.Stack.GetChild(2).SceneObject, w.Ui.scoreMultiplierText.SceneObject.GetComponent<Zorvic.Pancake.Game.TextOffset>()!.Player);
        // 0.45 s is 27 frames and 0.1 s is 6 more, so the two checks sit on either side of the 0.5
        // s limit.
        w.StepSeconds(0.45f);
        Assert.True(w.Ui.scoreMultiplierText.SceneObject.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.False(w.Ui.scoreMultiplierText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Seven catches pass the wrap: the sixth shows +1 again, not +6. The 0.6 s after each catch
    /// outlasts the text's 0.5 s, so no hide from an earlier catch is still pending at the next
    /// one.
    /// </summary>
    [Fact]
    public void The_plus_counter_runs_1_to_5_then_starts_again()
    {
        using var w = new GameWorld();
        w.Step();
        var shown = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            Catch(w, 10);
            shown.Add(w.Ui.scoreMultiplierText.Text);
            w.StepSeconds(0.6f);
        }
        Assert.Equal(new[] { "+1", "+2", "+3", "+4", "+5", "+1", "+2" }, shown);
    }

    /// <summary>
    /// The bonus is 10 points per combo step: 100 + 4 * 10 - 1 = 139, and 0 + 10 - 1 = 9. With no
    /// combo to cash, the score is allowed to drop below zero, to -1.
    /// </summary>
    [Theory]
    [InlineData(4, 100, 139, 10)]
    [InlineData(1, 0, 9, 0)]
    [InlineData(0, 0, -1, 0)]
    public void A_miss_cashes_the_combo_then_costs_a_point(int combo, int score, int expected, int coins)
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.combo = combo;
        w.Gm.score = score;
        var idle = w.Gm.cm.IdleCoins;
        w.Gm.DeductScore();
        Assert.Equal(expected, w.Gm.score);
        Assert.Equal(0, w.Gm.combo);
        Assert.Equal("1/3", w.Ui.errorText.Text);
        // Coins leave the idle pool within the call itself; the Coins total is read after the
        // wait, once they have been counted.
        Assert.Equal(coins, idle - w.Gm.cm.IdleCoins);
        Assert.Equal(new[] { "X", "oopsy" }, w.Sounds);
        Assert.True(w.Ui.scoreDeductionText.SceneObject.ActiveSelf);
        w.StepSeconds(1.25f);
        Assert.False(w.Ui.scoreDeductionText.SceneObject.ActiveSelf);
        Assert.Equal(coins, w.Gm.cm.Coins);
    }

    [Fact]
    public void Third_miss_ends_the_game_and_stores_the_score_before_the_last_point()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("HighscoreID", 150);
        using var w = new GameWorld(settings: settings);
        w.Step();
        w.Gm.IsPlaying = true;
        w.Gm.DeductScore();
        w.Gm.DeductScore();
        Assert.False(w.Ui.GameOverPanel.ActiveSelf);
        // Overrides the points already lost. The third miss stores 200 as the best, above the 150
        // set earlier, and the score text then shows 199.
        w.Gm.score = 200;
        w.Gm.DeductScore();
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.Equal(2f, w.Gm.timeScale);
        Assert.False(w.Gm.IsPlaying);
        Assert.False(w.PlateControl.canDrag);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
        Assert.True(w.Ui.ScreenOverlay.ActiveSelf);
        Assert.Contains("ohno", w.Sounds);
        Assert.Equal("Retry? 2/2", w.Ui.retryText.Text);
        Assert.True(w.Ui.retryButtons[0].ActiveSelf);
        Assert.False(w.Ui.retryButtons[1].ActiveSelf);
        Assert.Equal(200, settings.GetInt("HighscoreID"));
        Assert.Equal("200", w.Ui.highScoreText.Text);
        Assert.Equal("199", w.Ui.scoreText.Text);
        Assert.Equal("FacePalm", w.Chef.Chef.GetComponent<Zorvic.Engine.Animation.Animator>()!.CurrentStateName);
        Assert.False(w.Chef.Chef.Transform.GetChild(1).SceneObject.ActiveSelf);
        // The pop-up wait began at time scale 0, so it ends on the next frame.
        w.Step(2);
        Assert.False(w.Ui.scoreDeductionText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_lower_score_at_game_over_keeps_the_best()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("HighscoreID", 500);
        using var w = new GameWorld(settings: settings);
        w.Step();
        // Two misses are already counted, so a single DeductScore ends the game.
        w.Gm.ErrorsCount = 2;
        w.Gm.score = 200;
        w.Gm.DeductScore();
        Assert.Equal(500, settings.GetInt("HighscoreID"));
        Assert.Equal("500", w.Ui.highScoreText.Text);
    }

    /// <summary>
    /// Digits fill from the left and stop at two: 9 leaves the second image hidden, 27 shows 2 and
    /// 7, 123 shows 1 and 2. The unlock needs the exact count: a combo set to 10 by hand and caught
    /// up to 11 never had the catch that makes 10, so A1-1 stays locked.
    /// </summary>
    [Theory]
    [InlineData(9, 9, null, "A1-1", false)]
    [InlineData(10, 1, 0, "A1-1", true)]
    [InlineData(11, 1, 1, "A1-1", false)]
    [InlineData(20, 2, 0, "A1-2", true)]
    [InlineData(27, 2, 7, "A1-2", false)]
    [InlineData(50, 5, 0, "A1-3", true)]
    [InlineData(123, 1, 2, "A1-1", false)]
    public void Combo_digits_and_combo_achievements(int comboAfter, int first, int? second, string key, bool unlocked)
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.combo = comboAfter - 1;
        Catch(w, 10);
        Assert.Same(w.Digits[first], w.Ui.scoreImg.Sprite);
        Assert.Equal(second is not null, w.Ui.scoreImg2.SceneObject.ActiveSelf);
        if (second is { } d) Assert.Same(w.Digits[d], w.Ui.scoreImg2.Sprite);
        Assert.Equal(unlocked ? "UNLOCKED" : "", w.Settings.GetString(key));
    }

    /// <summary>
    /// The stored total is matched exactly too: 4999 + 1 = 5000 unlocks A2-2 alone, and A2-1 stays
    /// locked although the total is past 1000.
    /// </summary>
    [Theory]
    [InlineData(998, "")]
    [InlineData(999, "A2-1")]
    [InlineData(4999, "A2-2")]
    [InlineData(9999, "A2-3")]
    public void Total_catches_unlock_at_exactly_1000_5000_10000(int before, string key)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("STACKS", before);
        using var w = new GameWorld(settings: settings);
        w.Step();
        Catch(w, 10);
        Assert.Equal(before + 1, settings.GetInt("STACKS"));
        foreach (var k in new[] { "A2-1", "A2-2", "A2-3" })
            Assert.Equal(k == key ? "UNLOCKED" : "", settings.GetString(k));
    }

    /// <summary>
    /// DeductScore sets the combo to 0, so the digits in the field must come from the value before
    /// that: 23 gives 2 and 3, and 7 hides the second object. The expected second digit is fixed at
    /// 3, so a new two-digit row must also end in 3.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false)]
    [InlineData(23, 2, true)]
    public void A_miss_shows_the_ended_combo_in_the_field(int combo, int first, bool twoDigits)
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.combo = combo - 1;
        Catch(w, 10);
        w.Gm.DeductScore();
        var combos = Zorvic.Pancake.Game.ComboScript.Instance!.Combos;
        Assert.Same(w.Digits[first], combos[0].GetComponent<Zorvic.Engine.Rendering.SpriteRenderer>()!.Sprite);
        Assert.Equal(twoDigits, combos[1].ActiveSelf);
        if (twoDigits) Assert.Same(w.Digits[3], combos[1].GetComponent<Zorvic.Engine.Rendering.SpriteRenderer>()!.Sprite);
    }
}
