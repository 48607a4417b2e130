/*
 * Runs the desktop rewarded ad service on a bare test engine, with no game scene, and checks what
 * the player sees and what the listener is told. Start builds the engine, the service and a
 * Recorder, which keeps the callbacks in order as strings. Tests then call Show, take the overlay
 * from Showing and advance it frame by frame with RunReal. The overlay reference is kept in a
 * local because Showing becomes null once the ad has closed.
 */
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Tests.Platform;

namespace Zorvic.Pancake.Tests.Ads;

public sealed class DesktopRewardedAdServiceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Flattens each callback into one string, so a single list comparison checks kind, placement,
    /// result and order together.
    /// </summary>
    private sealed class Recorder : IRewardedAdListener
    {
        public List<string> Events { get; } = new();
        public void OnAdReady(string placementId) => Events.Add("ready " + placementId);
        public void OnAdStarted(string placementId) => Events.Add("started " + placementId);
        public void OnAdError(string message) => Events.Add("error " + message);
        public void OnAdFinished(string placementId, AdShowResult result) => Events.Add($"finished {placementId} {result}");
    }

    /// <summary>
    /// The listener is added before Initialize because initialising already reports "ready" or an
    /// error, and a later listener would miss it. The video lasts 15 s and can be skipped after 5
    /// s; the times used in the tests below depend on these two numbers.
    /// </summary>
    private static (GameEngine Engine, DesktopRewardedAdService Ads, Recorder Listener) Start(bool testMode = false, string gameId = "1234567")
    {
        var engine = new GameEngine(EngineServices.ForTests());
        var ads = new DesktopRewardedAdService(engine, videoSeconds: 15f, skipAfterSeconds: 5f);
        var listener = new Recorder();
        ads.AddListener(listener);
        ads.Initialize(gameId, testMode);
        return (engine, ads, listener);
    }

    /// <summary>
    /// Steps whole frames and rounds the count up, so at least the time asked for passes: 0.5 s
    /// becomes 30 steps. The frame length handed to Step is real time, whatever Time.Scale says.
    /// </summary>
    private static void RunReal(GameEngine engine, float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) engine.Step(Frame);
    }

    [Fact]
    public void A_paused_game_still_plays_the_video_to_its_end_and_closing_reports_finished()
    {
        var (engine, ads, listener) = Start();
        // Scale 0 is how the game stands at game over. An overlay counting scaled time would stay
        // at 15 s for good.
        engine.Time.Scale = 0f;
        ads.Show("rewardedVideo");
        var overlay = ads.Showing!;
        engine.Step(Frame);
        var firstPose = overlay.AnimatedOffset;
        Assert.Equal(["ready rewardedVideo", "started rewardedVideo"], listener.Events);
        Assert.Equal("Reward in 15 s", overlay.CountdownText.Text);
        Assert.Equal("You can skip in 5 s", overlay.SkipHint.Text);

        RunReal(engine, 1f);
        Assert.NotEqual(firstPose, overlay.AnimatedOffset);
        // 61 frames, about 1.02 s, have run. The 13.98 s left read as 14 because the countdown
        // rounds up.
        Assert.Equal("Reward in 14 s", overlay.CountdownText.Text);
        // Closing before the end must do nothing: the event count stays at two, ready and started.
        overlay.Close();
        Assert.Equal(2, listener.Events.Count);

        // With the 61 frames before it this makes about 15.1 s, just past the end of the video.
        RunReal(engine, 14.1f);
        Assert.Equal("Reward earned!", overlay.CountdownText.Text);
        Assert.False(overlay.SkipButton.SceneObject.ActiveSelf);
        UiClicks.Click(engine, overlay.CloseButton);

        // The second "ready" follows the result, since the service offers the next ad as soon as
        // one has closed.
        Assert.Equal(["ready rewardedVideo", "started rewardedVideo", "finished rewardedVideo Finished", "ready rewardedVideo"], listener.Events);
        Assert.False(overlay.SceneObject.Exists);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void Left_alone_at_its_end_the_ad_closes_by_itself_as_watched()
    {
        var (engine, ads, listener) = Start();
        engine.Time.Scale = 0f;
        ads.Show("rewardedVideo");
        var overlay = ads.Showing!;
        // Stops 0.3 s before the automatic close: the close button is already up but nothing has
        // been reported. The 0.5 s further down then crosses that limit.
        RunReal(engine, ads.VideoSeconds + AdVideoOverlay.CloseAfterEndSeconds - 0.3f);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, listener.Events.Count);

        RunReal(engine, 0.5f);
        Assert.Equal(["ready rewardedVideo", "started rewardedVideo", "finished rewardedVideo Finished", "ready rewardedVideo"], listener.Events);
        Assert.False(overlay.SceneObject.Exists);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void The_game_knows_when_the_ad_covers_it()
    {
        var (engine, ads, _) = Start();
        // CoversGame is given only the engine, so the service has to be registered there to be
        // found.
        engine.SetService<IRewardedAdService>(ads);
        Assert.False(DesktopServices.CoversGame(engine));
        ads.Show("rewardedVideo");
        Assert.True(DesktopServices.CoversGame(engine));
        RunReal(engine, 15.1f);
        ads.Showing!.Close();
        engine.Step(Frame);
        Assert.False(DesktopServices.CoversGame(engine));
    }

    [Fact]
    public void Skip_appears_after_five_seconds_and_reports_skipped()
    {
        var (engine, ads, listener) = Start();
        ads.Show("rewardedVideo");
        var overlay = ads.Showing!;
        RunReal(engine, 4.9f);
        Assert.False(overlay.SkipButton.SceneObject.ActiveSelf);
        // At 4.9 s a direct call to Skip, past the hidden button, must be ignored as well.
        overlay.Skip();
        Assert.DoesNotContain(listener.Events, e => e.StartsWith("finished", StringComparison.Ordinal));

        // Brings the total to 5.1 s, just over the 5 s limit.
        RunReal(engine, 0.2f);
        Assert.True(overlay.SkipButton.SceneObject.ActiveSelf);
        UiClicks.Click(engine, overlay.SkipButton);

        Assert.Contains("finished rewardedVideo Skipped", listener.Events);
        Assert.False(overlay.SceneObject.Exists);
    }

    [Fact]
    public void The_overlay_covers_the_window_so_the_game_underneath_takes_no_press()
    {
        var (engine, ads, _) = Start();
        var gameCanvas = engine.Create<Canvas>("Game");
        var clicks = 0;
        var button = engine.CreateObject("Retry", gameCanvas.Transform);
        button.AddComponent<UiRect>(r => r.Size = new System.Numerics.Vector2(720, 1280));
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>(b => b.OnClick = () => clicks++);
        ads.Show("rewardedVideo");

        // One press lands close to the window's corner and one well inside, so the overlay has to
        // take presses beyond its own buttons.
        UiClicks.ClickAt(engine, new System.Numerics.Vector2(5, 5));
        UiClicks.ClickAt(engine, new System.Numerics.Vector2(270, 480));

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("video", "error Unknown ad placement")]
    [InlineData("", "error Unknown ad placement")]
    public void An_unknown_placement_reports_an_error_and_shows_nothing(string placement, string expected)
    {
        var (engine, ads, listener) = Start();
        ads.Show(placement);

        // Only the last event is compared, because Start has already recorded "ready". The canvas
        // count of 0 below shows that a refused Show leaves no empty overlay behind.
        Assert.Equal(expected, listener.Events[^1]);
        Assert.Null(ads.Showing);
        Assert.Equal(0, engine.Ui.CanvasCount);
    }

    [Fact]
    public void A_second_show_while_one_plays_and_a_show_before_initialising_are_errors()
    {
        var (_, ads, listener) = Start();
        ads.Show("rewardedVideo");
        var first = ads.Showing;
        ads.Show("rewardedVideo");
        Assert.Equal("error An ad is already showing", listener.Events[^1]);
        Assert.Same(first, ads.Showing);

        // Five digits instead of seven make Initialize fail, so this listener hears an error in
        // place of "ready", and a later Show is refused for a different reason.
        var (_, fresh, freshListener) = Start(gameId: "12345");
        Assert.Equal(["error Ads could not start: the game id must be seven digits"], freshListener.Events);
        fresh.Show("rewardedVideo");
        Assert.Equal("error Ads are not initialised", freshListener.Events[^1]);
    }

    [Fact]
    public void The_ad_survives_a_scene_load_and_a_removed_listener_hears_nothing()
    {
        var (engine, ads, listener) = Start();
        engine.Scenes.Register("Other", _ => { });
        ads.Show("rewardedVideo");
        var overlay = ads.Showing!;
        engine.Scenes.LoadNow("Other");
        Assert.True(overlay.SceneObject.Exists);

        ads.RemoveListener(listener);
        // Counted after removal, then compared once the video has run out and been closed, which
        // would otherwise add a "finished" event.
        var heard = listener.Events.Count;
        RunReal(engine, 15.1f);
        overlay.Close();
        Assert.Equal(heard, listener.Events.Count);
    }
}
