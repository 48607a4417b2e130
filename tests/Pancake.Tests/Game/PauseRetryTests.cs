/*
 * Takes pausing, resuming, Esc and Retry through a full GameWorld and watches the engine's time
 * scale, which is 0 while the game is paused or over. The speed to return to is kept in the game
 * manager's timeScale; the last resume image puts it back, and Retry hands it to the reloaded
 * scene through Data.timeSpeed. StepSeconds advances real time, so the resume images and the
 * desktop overlays move on even while game time stands still. Tests reach game over by setting
 * ErrorsCount to 2 and calling DeductScore, which makes the third miss.
 */
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class PauseRetryTests
{
    [Fact]
    public void Pause_then_the_resume_chain_restores_speed_2_4_and_only_the_last_image_resumes()
    {
        using var w = new GameWorld(timeSpeed: 2.4f);
        w.Step();
        w.Gm.IsPlaying = true;
        w.PlateControl.canDrag = true;
        w.Gm.PauseGame();
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.False(w.Gm.IsPlaying);
        Assert.False(w.PlateControl.canDrag);
        Assert.True(w.Ui.PausePanel.ActiveSelf);
        Assert.True(w.Ui.ScreenOverlay.ActiveSelf);
        // Read while frozen, to show below that the countdown adds nothing to the game's timer.
        var timer = w.Gm.Timer;

        var chain = w.ResumeImages;
        // Showing the first image is all it takes to start the chain: each image lasts about a
        // second, then hides itself and shows the next.
        chain[0].SetActive(true);
        // The chain animates in real time while the game stands still.
        w.StepSeconds(1.05f);
        Assert.False(chain[0].ActiveSelf);
        Assert.True(chain[1].ActiveSelf);
        // The plate can be dragged from the end of the first image, about two seconds before play
        // itself starts again.
        Assert.True(w.PlateControl.canDrag);
        Assert.False(w.Gm.IsPlaying);
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.Equal(timer, w.Gm.Timer);
        w.StepSeconds(1f);
        Assert.True(chain[2].ActiveSelf);
        Assert.False(w.Gm.IsPlaying);
        w.StepSeconds(1f);
        Assert.False(chain[2].ActiveSelf);
        // Only the end of the third image sets IsPlaying and the speed; doing so any earlier would
        // drop pancakes behind the countdown.
        Assert.True(w.Gm.IsPlaying);
        Assert.Equal(2.4f, w.Engine.Time.Scale);
        Assert.False(w.Ui.PausePanel.ActiveSelf);
        Assert.False(w.Ui.ScreenOverlay.ActiveSelf);
    }

    [Fact]
    public void Esc_pauses_in_play_and_resumes_through_the_chain_on_the_pause_panel()
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.IsPlaying = true;
        w.Press(Zorvic.Engine.Input.Key.Escape);
        Assert.True(w.Ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.Scale);
        // The second press closes the panel at once and starts the countdown, with game time still
        // at 0.
        w.Press(Zorvic.Engine.Input.Key.Escape);
        Assert.True(w.ResumeImages[0].ActiveSelf);
        Assert.False(w.Ui.PausePanel.ActiveSelf);
        // During the countdown Esc changes nothing.
        w.Press(Zorvic.Engine.Input.Key.Escape);
        Assert.False(w.Ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.Scale);
        // Just over the three seconds that the three images take together.
        w.StepSeconds(3.1f);
        Assert.True(w.Gm.IsPlaying);
        Assert.Equal(2f, w.Engine.Time.Scale);
    }

    [Fact]
    public void Esc_on_the_game_over_panel_goes_back_to_the_menu()
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.ErrorsCount = 2;
        w.Gm.DeductScore();
        w.Press(Zorvic.Engine.Input.Key.Escape);
        // The same key that pauses during play leaves the scene here, since the game is already
        // over.
        Assert.Equal("Menu", w.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("ad", false)]
    [InlineData("ad", true)]
    [InlineData("login", false)]
    [InlineData("login", true)]
    public void Esc_is_left_to_a_desktop_overlay_that_covers_the_game(string overlay, bool gameOver)
    {
        using var w = new GameWorld();
        DesktopServices.Register(w.Engine);
        var ads = (DesktopRewardedAdService)w.Engine.GetService<IRewardedAdService>()!;
        var social = (DesktopSocialService)w.Engine.GetService<ISocialService>()!;
        ads.Initialize("1234567", testMode: true);
        social.Initialize(() => { }, _ => { });
        w.Step();
        w.Gm.IsPlaying = true;
        if (gameOver)
        {
            w.Gm.ErrorsCount = 2;
            w.Gm.DeductScore();
        }
        // The speed is 2 in play and 0 after game over, so comparing with this value shows in both
        // cases that Esc neither paused nor resumed.
        var speed = w.Engine.Time.Scale;
        SocialLoginResult? login = null;
        if (overlay == "ad") ads.Show("rewardedVideo");
        else social.LogInWithReadPermissions(["public_profile"], r => login = r);
        w.Step();

        w.Press(Zorvic.Engine.Input.Key.Escape);
        Assert.Equal("CLASSIC", w.Engine.Scenes.ActiveName);
        Assert.False(w.Ui.PausePanel.ActiveSelf);
        Assert.Equal(speed, w.Engine.Time.Scale);
        Assert.Equal(gameOver, w.Ui.GameOverPanel.ActiveSelf);
        if (overlay == "ad")
        {
            // The video plays on and its reward can still be earned.
            Assert.NotNull(ads.Showing);
        }
        else
        {
            // The dialog took the press as its cancel; the game did nothing with it.
            Assert.True(login is { Cancelled: true });
            Assert.Null(social.LoginDialog);
        }

        // Once the overlay is gone, Esc is the game's again.
        if (overlay == "ad")
        {
            // Real time again: the ad gets its 5.2 seconds even in the game-over case, where game
            // time does not move.
            w.StepSeconds(5.2f);
            ads.Showing!.Skip();
            w.Step();
            Assert.Null(ads.Showing);
        }
        // For the login this is the second press, as the first one closed the dialog; for the ad
        // it is the first press after the video has gone.
        w.Press(Zorvic.Engine.Input.Key.Escape);
        if (gameOver) Assert.Equal("Menu", w.Engine.Scenes.ActiveName);
        else Assert.True(w.Ui.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Retry_with_energy_spends_a_unit_and_reloads_with_the_speed_reached()
    {
        using var w = new GameWorld(timeSpeed: 2.4f, level: 3, energy: 1);
        w.Step();
        w.Gm.ErrorsCount = 2;
        w.Gm.score = 40;
        w.Gm.DeductScore();
        Assert.Equal(0f, w.Engine.Time.Scale);
        // The reload replaces the manager behind w.Gm, so the old one is held to prove that a new
        // one took its place.
        var old = w.Gm;
        old.Retry("CLASSIC");
        Assert.Contains("Retry", w.Log.Lines);
        Assert.Equal(0, w.Settings.GetInt("totalEnergy"));
        // Written before the reload, because the time scale is 0 at game over and the new scene
        // could not learn the speed from it.
        Assert.Equal(2.4f, w.Data.timeSpeed);
        // The reload takes effect while stepping; until then w.Gm is not yet the new scene's
        // manager.
        w.Step(2);
        Assert.NotSame(old, w.Gm);
        Assert.Equal(0, w.Gm.score);
        Assert.Equal(0, w.Gm.ErrorsCount);
        Assert.Equal(2.4f, w.Engine.Time.Scale);
        Assert.Equal("Level 3", w.Ui.LevelText.Text);
        Assert.Equal(0, w.Life.totalEnergy);
        Assert.Equal(2, w.Settings.GetInt("CLASSIC"));
        // The new scene waits for a first press again, although energy, level and speed carry
        // over.
        Assert.False(w.PlateControl.hasTouched);
    }

    [Fact]
    public void Retry_without_energy_only_logs_and_clicks()
    {
        using var w = new GameWorld(energy: 0);
        w.Step();
        w.Gm.ErrorsCount = 2;
        w.Gm.DeductScore();
        var gm = w.Gm;
        // Drops the sounds played up to game over, so the list below holds only what Retry itself
        // plays.
        w.Audio.ClearRecord();
        gm.Retry("CLASSIC");
        // As many steps as a successful Retry is given to reload, so finding the same manager
        // afterwards means that no reload was started.
        w.Step(2);
        Assert.Same(gm, w.Gm);
        Assert.True(w.Ui.GameOverPanel.ActiveSelf);
        Assert.Equal(new[] { "Click" }, w.Sounds);
        Assert.Contains("Retry", w.Log.Lines);
        Assert.Equal(0f, w.Engine.Time.Scale);
    }

    [Fact]
    public void A_second_pause_or_a_miss_after_game_over_keeps_the_speed_to_return_to()
    {
        using var w = new GameWorld(timeSpeed: 2.4f);
        w.Step();
        w.Gm.IsPlaying = true;
        w.Gm.PauseGame();
        // The scale is already 0 at this second call; storing it again would make Resume return to
        // a standstill.
        w.Gm.PauseGame();
        w.Gm.Resume();
        Assert.Equal(2.4f, w.Engine.Time.Scale);

        // Two pancakes reaching the miss zone in one frame: the fourth miss comes after the freeze.
        w.Gm.ErrorsCount = 2;
        w.Gm.DeductScore();
        w.Gm.DeductScore();
        // The engine's scale is 0 by now, but the speed noted at the third miss has to survive the
        // fourth, or the retried game would start frozen.
        Assert.Equal(2.4f, w.Gm.timeScale);
        w.Gm.Retry("CLASSIC");
        w.Step(2);
        Assert.Equal(2.4f, w.Engine.Time.Scale);
    }
}
