/*
 * Checks the easing curves and the engine's tweens. The curves are evaluated directly at both
 * ends, while the Move tests run an engine and count completion calls in a local variable.
 */
using System.Numerics;
using Zorvic.Engine.Animation;

namespace Zorvic.Engine.Tests.Animation;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Move_reaches_the_point_in_game_time_then_runs_the_action_once()
    {
        var f = new EngineFixture();
        f.Engine.Time.Scale = 2;
        var coin = f.Engine.CreateObject("coin").Transform;
        var done = 0;
        f.Engine.Tweens.Move(coin, new Vector3(0, 10, 0), 1f, Ease.InQuad, () => done++);
        f.RunFor(0.25f);
        // At scale 2, 0.25 real seconds are 0.5 game seconds; InQuad gives 0.5 squared, so Y is
        // near 2.5. Linear easing would give 5 and fail.
        Assert.InRange(coin.Position.Y, 1f, 4f);
        Assert.Equal(0, done);
        f.RunFor(0.3f);
        Assert.Equal(new Vector3(0, 10, 0), coin.Position);
        f.RunFor(1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_destroyed_target_or_a_cancel_ends_the_tween_without_its_action()
    {
        var f = new EngineFixture();
        var a = f.Engine.CreateObject("a");
        var b = f.Engine.CreateObject("b");
        var done = 0;
        f.Engine.Tweens.Move(a.Transform, Vector3.One, 1f, onComplete: () => done++);
        var hb = f.Engine.Tweens.Move(b.Transform, Vector3.One, 1f, onComplete: () => done++);
        f.Engine.Destroy(a);
        hb.Cancel();
        // Twice the tween's duration, so either action would have raised the shared counter had
        // its tween survived.
        f.RunFor(2f);
        Assert.Equal(0, done);
        Assert.Equal(0, f.Engine.Tweens.Count);
    }
}
