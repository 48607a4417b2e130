/*
 * Checks how the two game scenes are put together, then works their screen with pointer input at
 * positions projected from the world or taken from a button. The wiring test reads a freshly
 * loaded scene before any frame of play is asked for. The others wait for the hand-over to the
 * plate or for play to begin, then act and follow the result through the panels, the timer and the
 * time scale. World Z runs across the screen, so a drag to the right raises the plate's Z and one
 * to the left lowers it.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The game scenes' wiring and their screen driven through the real pointer path.</summary>
[Collection(GameCollection.Name)]
public sealed class GameSceneTests
{
    /// <summary>
    /// Both scenes must pass the same list; only the ZorvicMode flag may differ.
    /// </summary>
    [Theory]
    [InlineData(PancakeScenes.Classic, false)]
    [InlineData(PancakeScenes.Zorvic, true)]
    public void The_game_scene_wires_every_piece_the_game_relies_on(string scene, bool zorvic)
    {
        using var w = new SceneWorld();
        w.Load(scene);
        var gm = w.Gm;
        var ui = w.Ui;
        Assert.Equal(zorvic, gm.ZorvicMode);
        Assert.Equal(45f, gm.Timer);
        Assert.Equal("Plate", gm.Plate.SceneObject.Tag);
        Assert.Equal("Stack", gm.Plate.GetChild(0).SceneObject.Name);
        Assert.NotNull(gm.cameraController);
        // Throws are aimed at this target, so it has to be the very plate the player moves and not
        // a copy.
        Assert.Same(ProjectileHelper.Instance!.Target, gm.Plate);
        Assert.NotNull(ComboScript.Instance);
        Assert.NotNull(AudioComponent.Instance!.secondSource);

        Assert.Equal(new[] { "UIReady", "UISet", "UICatch" }, ui.CountDownImg.Select(i => i.GetComponent<UiImage>()!.Sprite!.Name));
        Assert.All(ui.CountDownImg, i => Assert.NotNull(i.GetComponent<ChefAnimHelper>()));
        Assert.Equal(new[] { "3", "2", "1" }, ui.ResumeCountdown.Select(i => i.Name));
        Assert.Equal(10, ui.scoreSprite.Length);
        // The sprite at index d must be digit d; a wrong order would show wrong scores without
        // raising an error.
        for (var d = 0; d < 10; d++) Assert.Equal("digit" + d, ui.scoreSprite[d].Name);
        Assert.Equal(2, ui.retryButtons.Length);
        Assert.Same(gm.lifeManager, ui.LM);
        Assert.Equal(2, gm.lifeManager.maxEnergy);
        Assert.NotNull(ui.scoreMultiplierText.GetComponent<TextOffset>());
        // These start inactive and are switched on by the game later. The failure message names
        // the one that was left on.
        foreach (var hidden in new[] { ui.GameOverPanel, ui.PausePanel, ui.KeepStackPanel, ui.ScreenOverlay, ui.LevelCleared, ui.GameCountDown,
                     ui.scoreMultiplierText.SceneObject, ui.scoreDeductionText.SceneObject, ui.scoreImg2.SceneObject })
            Assert.False(hidden.ActiveSelf, hidden.Name + " should start hidden");
        Assert.True(ui.TutorialObject.ActiveSelf);

        var coins = gm.cm;
        Assert.True(coins.IdleCoins >= 10);
        Assert.Equal(-20f, coins.targetPosition.X);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Drops the depth that WorldToScreen returns, leaving the two coordinates the pointer takes.
    /// </summary>
    private static Vector2 ScreenPoint(SceneWorld w, Vector3 world)
    {
        var s = w.Engine.MainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Pressing_the_plate_starts_the_countdown_and_dragging_moves_it_sideways_only()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        var at = ScreenPoint(w, w.Plate.Position);
        w.Pointer(at, true);
        Assert.True(w.Ui.CountDownImg[0].ActiveSelf);
        Assert.Contains("True", w.Log.Lines);
        var y = w.Plate.Position.Y;
        // Moves 80 pixels across and 60 vertically in one drag. Only the sideways part may reach
        // the plate, so Z grows and Y stays the same.
        w.Pointer(at + new Vector2(80f, -60f), true);
        Assert.True(w.Plate.Position.Z > 0.5f, $"plate at {w.Plate.Position}");
        Assert.Equal(y, w.Plate.Position.Y, 3);
        // Releasing the pointer must not cancel the countdown that the press began.
        w.Engine.Input.SetPointer(at + new Vector2(80f, -60f), false);
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 6f);
    }

    [Fact]
    public void A_press_on_the_stacked_pancakes_grabs_the_plate()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        w.Ui.TutorialOff();
        w.Ui.CountDownAnim();
        // Stacks eight pancakes from 0.3 to 0.3 + 0.22 * 7 = 1.84 above the plate. Each is placed
        // in the world first and keeps that pose when it joins the stack.
        for (var i = 0; i < 8; i++)
        {
            var p = w.Engine.Instantiate(ProjectileHelper.Instance!.Ball, w.Plate.Position + new Vector3(0f, 0.3f + 0.22f * i, 0f), Quaternion.Identity);
            p.Transform.SetParent(w.Stack, keepWorldPose: true);
        }
        w.Step();
        // The seventh pancake, spawned 1.62 above the plate, so the press lands well away from the
        // plate itself.
        var top = w.Stack.GetChild(6).Position;
        var at = ScreenPoint(w, top);
        var hit = w.Engine.Physics.Raycast(w.Engine.MainCamera!.ScreenPointToRay(at), 100f, out var h);
        Assert.True(hit);
        // The ray has to meet the grab area before any pancake, or a press on a tall stack would
        // miss the plate.
        Assert.Equal("PlateGrabArea", h.Collider!.SceneObject.Name);

        w.Pointer(at, true);
        w.Pointer(at - new Vector2(90f, 0f), true);
        Assert.True(w.Plate.Position.Z < -0.5f, $"plate at {w.Plate.Position}");
        w.Pointer(at - new Vector2(90f, 0f), false);
    }

    [Fact]
    public void The_pause_button_and_the_resume_countdown_stop_and_restore_play_at_the_same_speed()
    {
        using var w = new SceneWorld(autoplay: true);
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 20f);
        w.StepSeconds(3f);
        // Turns the autoplayer off before the pointer is used, so that the clicks below are the
        // only player input.
        w.Gm.GetComponent<AutoPlayer>()!.Enabled = false;
        w.Pointer(new Vector2(5f, 5f), false);
        w.Click(w.Find("PauseButton"));
        Assert.True(w.Ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.Scale);
        var timer = w.Gm.Timer;
        w.StepSeconds(2f);
        // Exact equality is right here: at time scale 0 the level timer must not lose even a
        // fraction.
        Assert.Equal(timer, w.Gm.Timer);

        w.Click(w.Find("ResumeButton"));
        Assert.False(w.Ui.PausePanel.ActiveSelf);
        Assert.True(w.Find("3").ActiveInHierarchy);
        w.StepSeconds(1.5f);
        // The resume countdown runs while the time scale is still 0, so halfway through it play
        // must remain frozen.
        Assert.Equal(0f, w.Engine.Time.Scale);
        w.StepUntil(() => w.Gm.IsPlaying, "the end of the resume countdown", 4f);
        // Play returns to the speed of 2 it had before the pause, not to a default of 1.
        Assert.Equal(2f, w.Engine.Time.Scale);
        Assert.False(w.Ui.ScreenOverlay.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_last_seconds_count_down_to_the_level_cleared_banner()
    {
        using var w = new SceneWorld(autoplay: true);
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 20f);
        // Cuts the level short, leaving a few seconds of play before the final countdown appears.
        w.Gm.Timer = 8f;
        w.StepUntil(() => w.Ui.GameCountDown.ActiveSelf, "the end-of-level countdown", 3f);
        var digits = w.Ui.GameCountDown.GetComponentInChildren<UiText>()!;
        var shown = new List<string>();
        while (w.Ui.GameCountDown.ActiveSelf && shown.Count < 400)
        {
            // Adds a text only when it differs from the last one, so a digit shown for many frames
            // is listed once and a skipped or repeated digit breaks the comparison.
            if (shown.Count == 0 || shown[^1] != digits.Text) shown.Add(digits.Text);
            w.Step();
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown);
        // The banner must already be up when the digits go, with no further frame in between.
        Assert.True(w.Ui.LevelCleared.ActiveSelf);
        Assert.True(w.Gm.Timer < 1f);
        w.StepUntil(() => w.Ui.KeepStackPanel.ActiveSelf, "the keep-stack panel", 8f);
        Assert.False(w.Ui.LevelCleared.ActiveSelf);
    }
}
