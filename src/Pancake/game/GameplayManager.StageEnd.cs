/*
 * Spends energy to reload a scene after game over, and runs the choice between keeping and
 * clearing the stack at a level end. ResetStage starts CoStageClear, which waits, advances the
 * level, refills Timer and raises the speed. Timer and ending are shared with OnUpdate, while
 * PlayerData carries level and speed into the next scene's OnCreated.
 */
using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

// Retry after game over and the keep-or-clear choice at a level end.
public sealed partial class GameplayManager
{
    public void Retry(string i)
    {
        Engine.Log.Write("Retry");
        AudioComponent.Instance?.PlaySound("Click");
        if (lifeManager.totalEnergy <= 0) return;
        lifeManager.UseEnergy();
        gameUIManager.GameOverPanel.SetActive(false);
        gameUIManager.ScreenOverlay.SetActive(false);
        IsPlaying = true;
        Engine.Time.Scale = timeScale;
        // OnCreated sets the engine scale from timeSpeed, so it must hold the restart speed before
        // the scene loads.
        if (PlayerData.Instance is { } data) data.timeSpeed = timeScale;
        Timer = 45;
        Engine.Scenes.Load(i);
    }

    public void ResetStage(string str)
    {
        AudioComponent.Instance?.PlaySound("Click");
        // hasReset stays true through the wait in CoStageClear, so a second press then cannot
        // advance the level twice.
        if (!hasReset) StartSequence(CoStageClear(str));
    }

    /// <summary>The keep-or-clear choice at a level end.</summary>
    public IEnumerator<Wait> CoStageClear(string mode)
    {
        AudioComponent.Instance?.PlaySound("Click");
        var ui = gameUIManager;
        if (mode == "KEEP")
        {
            hasReset = true;
            AudioComponent.Instance?.PlaySound("Plus50");
            StartSequence(CoAddFifty());
            yield return Wait.ForSeconds(3f * Engine.Time.Scale);
            NextLevelText();
            ui.LevelCleared.SetActive(false);
            var stack = StackContainer;
            var n = stack.ChildCount;
            // The limit rounds up: with 5 pancakes it is 3.5, so indexes 0 to 3 turn kinematic and
            // index 4 is left as it was.
            for (var i = 0; i < 0.7f * n; i++)
            {
                if (stack.GetChild(i).SceneObject.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            }
            Timer = ZorvicMode ? 30 : 45;
            ui.scoreText.SetNumber(score);
            RaiseSpeed();
            hasReset = false;
            ui.CountDownAnim();
            // OnUpdate starts the end countdown when Timer is below 6 and ending is false, so
            // Timer must be refilled by now.
            ending = false;
        }
        else if (mode == "NO")
        {
            hasReset = true;
            yield return Wait.ForSeconds(3f * Engine.Time.Scale);
            NextLevelText();
            ui.LevelCleared.SetActive(false);
            var stack = StackContainer;
            for (var i = 0; i < stack.ChildCount; i++) Engine.Destroy(stack.GetChild(i).SceneObject);
            Timer = ZorvicMode ? 30 : 45;
            RaiseSpeed();
            ui.scoreText.SetNumber(score);
            hasReset = false;
            cameraController.MovePoint.X = 13.18f;
            ui.CountDownAnim();
            // With no heights recorded, AimHeight falls back to the plate's own height.
            ProjectileHelper.Instance?.HighestY.Clear();
            // Throw subtracts this from a new pancake's scale, so zero gives the template's size
            // again.
            targetScale = Vector3.Zero;
            if (!ZorvicMode) Plate.LocalScale = Vector3.One;
            ending = false;
        }
        else
        {
            ending = false;
        }
    }

    public IEnumerator<Wait> CoAddFifty()
    {
        for (var i = 0; i < 50; i++)
        {
            score += 1;
            gameUIManager.scoreText.SetNumber(score);
            yield return Wait.ForSeconds(0.05f);
        }
    }

    private void NextLevelText()
    {
        var data = PlayerData.Instance!;
        data.currentLevel += 1;
        gameUIManager.LevelText.Text = "Level " + data.currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void RaiseSpeed()
    {
        // OnUpdate divides by the scale, so a faster game still leaves a level the same real
        // seconds.
        Engine.Time.Scale += 0.2f;
        if (PlayerData.Instance is { } data) data.timeSpeed = Engine.Time.Scale;
    }
}
