/*
 * Checks the choice made at the end of a stage, passed to ResetStage as a string. KEEP pays a
 * bonus and freezes most of the stack, NO clears the stack, and both start the next level after a
 * wait of 3 real seconds; other text starts nothing. Tests therefore call ResetStage, step past
 * the wait and then compare level, timer, speed and stack.
 */
using System.Numerics;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class StageClearTests
{
    private static void Fill(GameWorld w, int n)
    {
        for (var i = 0; i < n; i++) w.AddStacked(w.Plate.Position.Y + 0.25f * (i + 1));
    }

    /// <summary>Loose pancakes: the keep choice is what freezes them.</summary>
    private static void Loosen(GameWorld w)
    {
        for (var i = 0; i < w.Stack.ChildCount; i++) w.Stack.GetChild(i).SceneObject.GetComponent<Rigidbody>()!.IsKinematic = false;
    }

    [Fact]
    public void Keep_adds_fifty_freezes_the_lower_seventy_percent_and_starts_a_faster_level()
    {
        using var w = new GameWorld();
        w.Step();
        Fill(w, 10);
        Loosen(w);
        // Without gravity the loosened pancakes stay where Fill put them during the wait, so the
        // ten are still there at the end.
        w.Engine.Physics.Gravity = Vector3.Zero;
        w.Gm.score = 100;
        w.Gm.ending = true;
        w.Gm.ResetStage("KEEP");
        Assert.Equal(new[] { "Click", "Click", "Plus50" }, w.Sounds);
        // The bonus counts up within the 3-second wait, one point per 0.05 game seconds.
        w.StepSeconds(0.5f);
        // At time scale 2, half a real second is 1 game second, or about 20 points: near 120. All
        // 50 points take 2.5 game seconds, 1.25 real ones, so the count is done well before the
        // level changes.
        Assert.InRange(w.Gm.score, 110, 140);
        w.StepSeconds(2.4f);
        Assert.Equal(150, w.Gm.score);
        Assert.Equal("Level 1", w.Ui.LevelText.Text);
        w.StepSeconds(0.2f);
        Assert.Equal("Level 2", w.Ui.LevelText.Text);
        Assert.Equal(2, w.Data.currentLevel);
        // Seventy percent of 10 is 7, so indices 0 to 6 are frozen. Fill adds from the bottom up,
        // which makes the child index the height order.
        for (var i = 0; i < 10; i++)
            Assert.Equal(i <= 6, w.Stack.GetChild(i).SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(45f, w.Gm.Timer);
        Assert.Equal(2.2f, w.Engine.Time.Scale, 4);
        Assert.Equal(2.2f, w.Data.timeSpeed, 4);
        Assert.False(w.Gm.ending);
        Assert.True(w.Ui.CountDownImg[0].ActiveSelf);
        Assert.Equal(10, w.Stack.ChildCount);
    }

    /// <summary>
    /// A repeated bonus would give 100 points and a repeated level change Level 3.
    /// </summary>
    [Fact]
    public void A_second_choice_while_one_runs_only_clicks()
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.ResetStage("KEEP");
        w.Gm.ResetStage("KEEP");
        w.StepSeconds(3.2f);
        Assert.Equal(50, w.Gm.score);
        Assert.Equal(2, w.Data.currentLevel);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.7f)]
    public void No_destroys_the_stack_and_resets_the_shrink(bool zorvic, float plateScaleAfter)
    {
        using var w = new GameWorld(zorvic);
        w.Step();
        Fill(w, 10);
        // The values up to the choice are moved off their defaults, so that each reset shows. With
        // the flag true the plate keeps its 0.7 scale and the timer restarts at 30 instead of 45.
        w.Launcher.HighestY.Add(3f);
        w.Gm.targetScale = new Vector3(0.1f, 0.1f, 0);
        w.Plate.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        w.Gm.cameraController.MovePoint.X = 20f;
        w.Gm.ResetStage("NO");
        w.StepSeconds(3.1f);
        Assert.Equal(0, w.Stack.ChildCount);
        Assert.Equal(Vector3.Zero, w.Gm.targetScale);
        Assert.Empty(w.Launcher.HighestY);
        Assert.Equal(plateScaleAfter, w.Plate.LocalScale.X, 4);
        Assert.Equal(13.18f, w.Gm.cameraController.MovePoint.X);
        Assert.Equal(zorvic ? 30f : 45f, w.Gm.Timer);
        Assert.Equal(2.2f, w.Engine.Time.Scale, 4);
        Assert.Equal("Level 2", w.Ui.LevelText.Text);
        Assert.Equal(0, w.Gm.score);
    }

    [Fact]
    public void Any_other_choice_only_clicks_and_clears_ending()
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.ending = true;
        w.Gm.ResetStage("MAYBE");
        // Longer than the 3-second wait, so a level change started by this choice would have shown
        // by now.
        w.StepSeconds(3.5f);
        Assert.False(w.Gm.ending);
        Assert.Equal(1, w.Data.currentLevel);
        Assert.Equal(2f, w.Engine.Time.Scale);
        Assert.Equal(new[] { "Click", "Click" }, w.Sounds);
    }
}
