/*
 * Plays the whole path from the menu through a lost game and a rewarded ad to a retry, using
 * clicks and a held pointer as a player would. Stored energy and the ad service are set before the
 * menu loads, LoseByDodging then brings the game to its end, and the test follows one unit of
 * energy: 0 at the loss, 1 after the ad is closed, 0 again once the retry has spent it.
 */
using System.Numerics;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Ads;

/// <summary>The real menu and CLASSIC scene with the desktop ad service: lose with no energy left,
/// watch the ad, retry.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardedAdEndToEndTests
{
    [Fact]
    public void A_lost_CLASSIC_game_with_no_energy_offers_the_ad_and_the_watched_ad_buys_a_retry()
    {
        using var w = new SceneWorld();
        var now = w.Clock.Now;
        w.Settings.SetInt("totalEnergy", 0);
        // The next free unit is 300 seconds off, so the unit gained later comes from the ad and
        // not from waiting.
        w.Settings.SetString("nextEnergyTime", LifeManager.DateToString(now.AddSeconds(300)));
        w.Settings.SetString("lastAddedTime", LifeManager.DateToString(now));
        var ads = new DesktopRewardedAdService(w.Engine);
        w.Engine.SetService<IRewardedAdService>(ads);

        w.Load("Menu");
        w.Click(w.Find("ClassicButton"));
        w.StepUntil(() => GameplayManager.Instance is not null, "the CLASSIC scene", 2f);
        LoseByDodging(w);

        var retry = w.Ui.retryButtons[0];
        var watchAd = w.Ui.retryButtons[1];
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.Equal(0, w.Gm.lifeManager.totalEnergy);
        Assert.True(watchAd.ActiveInHierarchy);
        Assert.False(retry.ActiveInHierarchy);

        w.Click(watchAd);
        var overlay = Assert.IsType<AdVideoOverlay>(ads.Showing);
        // The video has run its length here, yet the energy is still 0: the reward comes with the
        // closing click.
        w.StepSeconds(ads.VideoSeconds + 0.2f);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, w.Gm.lifeManager.totalEnergy);
        w.Click(overlay.CloseButton.SceneObject);

        Assert.False(overlay.SceneObject.Exists);
        Assert.Equal(1, w.Gm.lifeManager.totalEnergy);
        Assert.Equal(1, w.Settings.GetInt("totalEnergy"));
        Assert.False(watchAd.ActiveInHierarchy);
        Assert.True(retry.ActiveInHierarchy);

        // Instance is already set by the lost game, so the wait below compares against it to
        // recognise the reloaded one.
        var lostGame = w.Gm;
        w.Click(retry);
        w.StepUntil(() => GameplayManager.Instance is { } g && g != lostGame, "the reloaded game", 2f);
        Assert.Equal("CLASSIC", w.Engine.Scenes.ActiveName);
        Assert.Equal(0, w.Gm.lifeManager.totalEnergy);
        Assert.False(w.Ui.GameOverPanel.ActiveInHierarchy);
        Assert.Equal(2f, w.Engine.Time.Scale);
        Assert.Empty(w.Errors);
    }

    /// <summary>Starts play by pressing the plate, then keeps the plate away from where each pancake
    /// comes down until the third miss ends the game.</summary>
    private static void LoseByDodging(SceneWorld w)
    {
        var cam = w.Engine.MainCamera!;
        var plate = w.Plate;
        // Left disabled so that it only predicts landings and does not steer the plate itself.
        var predictor = plate.SceneObject.AddComponent<AutoPlayer>(a => a.Enabled = false);
        w.StepUntil(() => plate.SceneObject.ActiveInHierarchy, "the plate after the chef's entrance", 10f);
        var at = cam.WorldToScreen(plate.Position);
        var pointer = new Vector2(at.X, at.Y);
        w.Engine.Input.SetPointer(pointer, true);
        // The condition also does the steering: each check aims the pointer afresh, and returning
        // false keeps the game running.
        w.StepUntil(() =>
        {
            if (w.Ui.GameOverPanel.ActiveInHierarchy) return true;
            if (predictor.TryPredictLanding(w.Gm, out var landingZ))
            {
                // Aims 4 units from the landing point on the side where the plate already is, so
                // it need not cross under the pancake: plate at 0, landing at 1 gives −3.
                var away = landingZ + (landingZ > plate.Position.Z ? -4f : 4f);
                var goal = cam.WorldToScreen(new Vector3(plate.Position.X, plate.Position.Y, away));
                // Only the horizontal position follows the goal; the height stays where the press
                // began.
                pointer = new Vector2(goal.X, pointer.Y);
                w.Engine.Input.SetPointer(pointer, true);
            }
            return false;
        }, "the third miss", 120f);
        w.Pointer(pointer, false);
    }
}
