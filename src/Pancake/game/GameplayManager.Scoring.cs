/*
 * Counts catches and misses, keeping the score, the combo with its digit images, the saved totals
 * and the achievements in step. A catch runs through a pooled routine that updates everything in
 * its first step, waits, then hides the "+N" text and may wrap the multiplier. A miss runs as a
 * sequence that pays out the combo and clears it; at the third error it also freezes the game and
 * shows the game-over panel.
 */
using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

// Catches, misses, the combo and its digits, game over.
public sealed partial class GameplayManager
{
    public void AddScore(int i) => StartSequence(CoAddScore(i));

    /// <summary>One catch worth <paramref name="i"/> points: counted at once, its "+N" shown for half
    /// a second of real time.</summary>
    public IEnumerator<Wait> CoAddScore(int i) => ScoreRoutine.Rent(this, i);

    private void CountCatch(int i)
    {
        var ui = gameUIManager;
        var stack = StackContainer;
        var follow = ui.scoreMultiplierText.SceneObject.GetComponent<TextOffset>();
        // The text follows the stack's last child; with an empty stack it keeps its previous
        // target.
        if (follow is not null && stack.ChildCount > 0) follow.Player = stack.GetChild(stack.ChildCount - 1).SceneObject;
        // Read before the increment below: multiplier 3 shows "+3" and leaves 4. The score itself
        // grows by i.
        ui.scoreMultiplierText.Text = NumberTexts.Plus(multiplier);
        score += i;
        multiplier += 1;
        combo += 1;
        ui.comboText.SetNumber(combo);
        // Hidden first, so a combo that restarted below 10 shows a single digit.
        ui.scoreImg2.SceneObject.SetActive(false);
        ComboMeterUpdate();
        if (combo >= 10)
        {
            ui.scoreImg2.SceneObject.SetActive(true);
            AchievementTable.Combo.Unlock(Settings, combo);
        }
        stackCount += 1;
        Settings.SetInt("STACKS", Settings.GetInt("STACKS") + 1);
        AchievementTable.Stacks.Unlock(Settings, Settings.GetInt("STACKS"));
        ui.scoreText.SetNumber(score);
        if (combo >= 2) ui.scoreMultiplierText.SceneObject.SetActive(true);
    }

    private void EndCatchPopUp()
    {
        gameUIManager.scoreMultiplierText.SceneObject.SetActive(false);
        // Wraps only when a pop-up ends: the catch shown as "+5" leaves 6, which becomes 1 here; a
        // catch landing before that still counts up from 6.
        if (multiplier > 5) multiplier = 1;
    }

    /// <summary><see cref="CoAddScore"/> as a reused routine: every catch starts one.</summary>
    private sealed class ScoreRoutine : PooledRoutine<ScoreRoutine, GameplayManager, int>
    {
        protected override Wait First()
        {
            Owner!.CountCatch(Arg);
            // Scaled to cancel the game speed: at scale 2 this waits one game second, half a real
            // one.
            return Wait.ForSeconds(0.5f * Owner.Engine.Time.Scale);
        }

        protected override void Last() => Owner!.EndCatchPopUp();
    }

    /// <summary>Shows the combo's first (and from 10 on second) decimal digit.</summary>
    public void ComboMeterUpdate()
    {
        var digits = combo.ToString(CultureInfo.InvariantCulture);
        // Digits are taken from the left: combo 27 gives d1 = 2 and d2 = 7.
        var d1 = digits[0] - '0';
        Engine.Log.Write(d1.ToString(CultureInfo.InvariantCulture));
        gameUIManager.ScoreMultiplierPopUp(d1);
        if (combo % 10 == 0) firstCombo += 1;
        if (combo >= 10)
        {
            var d2 = digits[1] - '0';
            Engine.Log.Write(d2.ToString(CultureInfo.InvariantCulture));
            gameUIManager.ScoreMultiplierPopUp2(d2);
        }
    }

    /// <summary>One miss.</summary>
    public void DeductScore()
    {
        StartSequence(CoDeductScore());
        if (Instance is { ZorvicMode: true }) ProjectileHelper.Instance?.ZorvicReset();
    }

    public IEnumerator<Wait> CoDeductScore()
    {
        var ui = gameUIManager;
        ErrorsCount += 1;
        // A combo of 7 pays 70 here, and the miss takes 1 further down, a net gain of 69.
        score += combo * 10;
        // Level ends count this up for the clean-level achievement, so a miss restarts the run.
        ui.numberofLevels = 0;
        if (combo >= 2) cm.AddCoins(Plate.Position, 10);
        AudioComponent.Instance?.PlaySound("X");
        ui.errorText.Text = ErrorsCount.ToString(CultureInfo.InvariantCulture) + "/3";
        AudioComponent.Instance?.PlaySound("oopsy");
        // Must come before the combo is zeroed, since it reads the combo to choose one or two
        // digits.
        ComboScript.Instance?.UpdateCombo();
        if (ErrorsCount >= 3)
        {
            chefComponent.Chef.GetComponent<Animator>()?.Play("FacePalm");
            chefComponent.Chef.Transform.GetChild(1).SceneObject.SetActive(false);
            // Must precede setting the scale to 0, or there would be no running speed to save.
            SaveTimeScale();
            ui.GameOverPanel.SetActive(true);
            ui.ScreenOverlay.SetActive(true);
            Engine.Time.Scale = 0;
            IsPlaying = false;
            AudioComponent.Instance?.PlaySound("ohno");
            if (PlateControl is { } pc) pc.canDrag = false;
            ui.retryText.Text = "Retry? " + ui.LM.totalEnergy.ToString(CultureInfo.InvariantCulture) + "/2";
            ui.ButtonChecker();
            // The combo payout is already in the score here; a tie leaves the stored record alone.
            if (score > Settings.GetInt("HighscoreID"))
            {
                Settings.SetInt("HighscoreID", score);
                ui.highScoreText.Text = Settings.GetInt("HighscoreID").ToString(CultureInfo.InvariantCulture);
            }
        }
        ui.scoreDeductionText.SceneObject.SetActive(true);
        combo = 0;
        score -= 1;
        ui.scoreText.SetNumber(score);
        yield return Wait.ForSeconds(1.2f * Engine.Time.Scale);
        ui.scoreDeductionText.SceneObject.SetActive(false);
    }
}
