/*
 * Checks the stretch between loading CLASSIC and playing it: the intro chef must hand over to the
 * plate at any step size, and a pause just after the start must clear the countdown images. The
 * first test steps the engine itself to choose the frame length, while the second calls the UI's
 * tutorial and countdown methods directly, so no key is needed to start.
 */
using Zorvic.Engine.Input;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The way into play on the real scenes: the intro chef's walk and the start countdown.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelStartTests
{
    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(4f, 0.1f)]
    [InlineData(3.4f, 1f / 30f)]
    [InlineData(2f, 1f / 60f)]
    public void The_intro_chef_stops_at_his_spot_whatever_the_frame_length_and_speed(float timeScale, float frameSeconds)
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        // Scale times frame length is the game time in one step: 2 at 0.25 s makes 0.5 s, a stride
        // that could jump past the spot, while 2 at 1/60 s makes about 0.03 s.
        w.Engine.Time.Scale = timeScale;
        var intro = w.Engine.FindComponent<StartingAnimation>()!;
        // The bound turns a chef who never arrives into a failed assertion below instead of an
        // endless loop.
        for (var i = 0; i < 2000 && !w.Plate.SceneObject.ActiveSelf; i++) w.Engine.Step(frameSeconds);
        Assert.True(w.Plate.SceneObject.ActiveSelf, "the intro chef never handed over to the plate");
        Assert.True(w.Gm.chefComponent.SceneObject.ActiveSelf);
        Assert.False(intro.SceneObject.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pause_during_the_catch_image_takes_it_away_before_the_resume_countdown()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveSelf, "the hand-over to the plate", 10f);
        w.Ui.TutorialOff();
        w.Ui.CountDownAnim();
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 6f);
        // The third image is still showing when play begins, which is the moment this pause has to
        // hit.
        var banner = w.Ui.CountDownImg[2];
        Assert.True(banner.ActiveInHierarchy);

        w.Press(Key.Escape);
        Assert.True(w.Ui.PausePanel.ActiveInHierarchy);
        Assert.False(banner.ActiveInHierarchy);

        w.Click(w.Find("ResumeButton"));
        Assert.True(w.Ui.ResumeCountdown[0].ActiveInHierarchy);
        w.StepUntil(() => w.Gm.IsPlaying, "play after the resume countdown", 5f);
        for (var i = 0; i < w.Ui.CountDownImg.Length; i++) Assert.False(w.Ui.CountDownImg[i].ActiveInHierarchy);
        Assert.Empty(w.Errors);
    }
}
