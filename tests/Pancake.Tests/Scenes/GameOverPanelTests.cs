/*
 * Checks the game-over panel while it stays open: which button it offers as energy arrives from an
 * ad or the clock, and that input no longer reaches the plate beneath it. LoseWith brings each
 * test to the panel with a chosen energy, and the test then changes one thing and steps a few
 * frames for the panel to follow. Time scale is 0 by then, so these changes must get through while
 * play is frozen.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The game-over panel on the real CLASSIC scene: what it offers as the energy changes, and a plate that stays put under it.</summary>
[Collection(GameCollection.Name)]
public sealed class GameOverPanelTests
{
    /// <summary>A game lost to three misses with <paramref name="energy"/> units, the next one due in 200 s.
    /// Play starts from the countdown alone: the plate is never pressed.</summary>
    private static void LoseWith(SceneWorld w, int energy)
    {
        w.Settings.SetInt("totalEnergy", energy);
        w.Settings.SetString("nextEnergyTime", LifeManager.DateToString(w.Clock.Now.AddSeconds(200)));
        w.Settings.SetString("lastAddedTime", LifeManager.DateToString(w.Clock.Now.AddSeconds(-100)));
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        w.Ui.TutorialOff();
        w.Ui.CountDownAnim();
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 6f);
        // Moves the plate out of reach, so every throw is a miss and the third ends the game.
        w.Plate.Position = new Vector3(w.Plate.Position.X, w.Plate.Position.Y, 40f);
        w.StepUntil(() => w.Ui.GameOverPanel.ActiveSelf, "game over", 60f);
    }

    /// <summary>
    /// Button 0 is the retry and button 1 the ad. Reading the whole hierarchy means a button under
    /// a hidden panel does not count as shown.
    /// </summary>
    private static bool Shows(SceneWorld w, int button) => w.Ui.retryButtons[button].ActiveInHierarchy;

    [Fact]
    public void A_watched_ad_turns_the_panel_to_one_retry()
    {
        using var w = new SceneWorld();
        LoseWith(w, energy: 0);
        Assert.Equal("Retry? 0/2", w.Ui.retryText.Text);
        Assert.True(Shows(w, 1));

        // Sets the flag directly, with no ad played; the next frames turn it into one unit of
        // energy.
        w.Engine.FindComponent<AdManager>()!.reward = true;
        w.Step(2);
        Assert.Equal("Retry 1/2", w.Find("EnergyText").GetComponent<Zorvic.Engine.UI.UiText>()!.Text);
        Assert.Equal("Retry? 1/2", w.Ui.retryText.Text);
        Assert.True(Shows(w, 0));
        Assert.False(Shows(w, 1));
        // Keyboard focus has to land on the button that has just appeared.
        Assert.Equal("RetryButton", w.Engine.Ui.KeyboardFocused?.SceneObject.Name);
    }

    [Fact]
    public void A_unit_refilled_while_the_panel_shows_offers_the_retry_instead_of_the_ad()
    {
        using var w = new SceneWorld();
        LoseWith(w, energy: 0);
        Assert.True(Shows(w, 1));
        // One second past the 200 s set by LoseWith, so exactly one unit falls due.
        w.Clock.Advance(TimeSpan.FromSeconds(201));
        w.Step(2);
        Assert.Equal(1, w.Gm.lifeManager.totalEnergy);
        Assert.Equal("Retry? 1/2", w.Ui.retryText.Text);
        Assert.True(Shows(w, 0));
        Assert.False(Shows(w, 1));

        w.Click(w.Ui.retryButtons[0]);
        Assert.Equal(0, w.Settings.GetInt("totalEnergy"));
        Assert.False(w.Ui.GameOverPanel.ActiveInHierarchy);
    }

    [Fact]
    public void After_game_over_neither_a_press_and_drag_nor_the_keys_move_the_plate()
    {
        using var w = new SceneWorld();
        // A wide window: beside the portrait screen the dimmed layer must take the presses too.
        w.Engine.Screen = new ScreenSize(1280, 720);
        LoseWith(w, energy: 1);
        var cam = w.Engine.MainCamera!;
        var under = cam.WorldToScreen(w.Plate.Position);
        // Finds the world point at x 1100 in the 1280-wide window, at the plate's own screen
        // height and depth. Only its Z is used, which puts the plate beside the portrait screen.
        var aside = cam.ScreenToWorld(new Vector3(1100f, under.Y, under.Z));
        w.Plate.Position = new Vector3(w.Plate.Position.X, w.Plate.Position.Y, aside.Z);
        var before = w.Plate.Position;

        var at = cam.WorldToScreen(before);
        var pointer = new Vector2(at.X, at.Y);
        w.Pointer(pointer, true);
        // Ten moves of 15 pixels make a drag of 150 to the left, far enough to show if the press
        // had taken hold of the plate.
        for (var i = 1; i <= 10; i++)
        {
            w.Pointer(pointer - new Vector2(15f * i, 0f), true);
        }
        w.Pointer(pointer, false);
        Assert.Equal(before, w.Plate.Position);

        w.Engine.Input.SetKey(Key.Left, true);
        w.StepSeconds(0.5f);
        w.Engine.Input.SetKey(Key.Left, false);
        w.Step();
        Assert.Equal(before, w.Plate.Position);
        Assert.False(w.Ui.CountDownImg[0].ActiveInHierarchy);
        // LoseWith never presses the plate, so the one "True" comes from its own start of play. A
        // second would mean that the press had got through and started it again.
        Assert.Single(w.Log.Lines, l => l == "True");
    }
}
