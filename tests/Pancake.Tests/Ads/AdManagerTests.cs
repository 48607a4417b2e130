/*
 * Checks the rewarded-ad flow from the ad service's callback to the energy, the stored value and
 * the buttons. AdWorld supplies the manager, the energy holder and a fake service that records
 * calls and lets a test finish an ad with a chosen result. A finished ad only sets the manager's
 * reward flag, and the next frame turns it into one unit of energy and clears it. Tests must
 * therefore step the world before they look at the energy.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Ads;

[Collection(GameCollection.Name)]
public sealed class AdManagerTests
{
    [Fact]
    public void Start_listens_then_initialises_with_the_shipped_game_id_and_the_button_shows_the_rewarded_placement()
    {
        using var w = new AdWorld(energy: 0);
        w.Manager.ShowRewardedAds();

        Assert.Matches("^[0-9]{7}$", AdConfiguration.GameId);
        // The order matters: the listener is added before initialisation, so that no callback from
        // the service can come too early to be heard.
        Assert.Equal(["add", $"init {AdConfiguration.GameId} {AdConfiguration.TestMode}", "show rewardedVideo"], w.Fake.Calls);
        Assert.Same(w.Manager, Assert.Single(w.Fake.Listeners));
    }

    [Theory]
    [InlineData(AdShowResult.Skipped, false)]
    [InlineData(AdShowResult.Failed, true)]
    public void An_ad_not_watched_to_the_end_grants_nothing(AdShowResult result, bool warns)
    {
        using var w = new AdWorld(energy: 0);
        // Entries from the set-up are cleared so that only warnings caused by this result are
        // counted.
        w.Log.Clear();
        w.Fake.Finish(result);
        w.World.Step(3);

        Assert.Equal(0, w.Life.totalEnergy);
        Assert.False(w.Manager.reward);
        Assert.True(w.AdButton.ActiveSelf);
        Assert.False(w.RetryButton.ActiveSelf);
        // A skipped ad is silent, while a failed one leaves exactly one warning. Neither touches
        // the energy or the buttons.
        var warnings = w.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        Assert.Equal(warns ? ["The ad did not finish due to an error."] : [], warnings);
    }

    [Fact]
    public void Two_finished_callbacks_before_the_next_frame_grant_one_unit_and_swap_the_ad_button_for_retry()
    {
        using var w = new AdWorld(energy: 0);
        w.Fake.Finish(AdShowResult.Finished);
        // The flag is a bool, so a second callback in the same frame adds nothing. The placement
        // name is not checked either.
        w.Fake.Finish(AdShowResult.Finished, placement: "some other placement");
        Assert.True(w.Manager.reward);
        Assert.Equal(0, w.Life.totalEnergy);

        w.World.Step();

        Assert.Equal(1, w.Life.totalEnergy);
        Assert.Equal(1, w.World.Settings.GetInt("totalEnergy"));
        Assert.Equal("Retry 1/2", w.Life.textEnergy!.Text);
        Assert.False(w.Manager.reward);
        Assert.False(w.AdButton.ActiveSelf);
        Assert.True(w.RetryButton.ActiveSelf);
        // Further frames must not pay out again, which would happen if the flag were not cleared.
        w.World.Step(5);
        Assert.Equal(1, w.Life.totalEnergy);
    }

    [Fact]
    public void A_watched_ad_at_full_energy_goes_above_the_maximum()
    {
        // The maximum is 2, and the reward is added without clamping: 2 + 1 = 3 is shown and
        // stored.
        using var w = new AdWorld(energy: 2);
        w.Fake.Finish(AdShowResult.Finished);
        w.World.Step();

        Assert.Equal(3, w.Life.totalEnergy);
        Assert.Equal("Retry 3/2", w.Life.textEnergy!.Text);
        Assert.Equal(3, w.World.Settings.GetInt("totalEnergy"));
    }

    [Fact]
    public void A_manager_whose_scene_is_gone_stops_listening()
    {
        using var w = new AdWorld(energy: 0);
        w.Engine.Destroy(w.Manager.SceneObject);
        // The listener is checked after a frame has run, with "remove" as the last call the
        // service got.
        w.World.Step();

        Assert.Empty(w.Fake.Listeners);
        Assert.Equal("remove", w.Fake.Calls[^1]);
    }

    [Fact]
    public void Without_an_ad_service_the_button_only_logs()
    {
        using var w = new AdWorld(energy: 0, withService: false);
        w.Manager.ShowRewardedAds();
        w.World.Step();

        // The message is expected twice although this test asks for an ad once, so the count also
        // covers a message logged outside that request.
        Assert.Equal(2, w.Log.Count("No rewarded ad service on this platform"));
        Assert.Equal(0, w.Life.totalEnergy);
    }
}
