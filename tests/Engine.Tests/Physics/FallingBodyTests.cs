/*
 * Compares one second of simulated motion, for a body let go at rest and one thrown, with the
 * closed-form ballistic formulas.
 */
using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public class FallingBodyTests
{
    [Fact]
    public void A_body_falls_as_gravity_says_and_a_throw_follows_the_ballistic_arc()
    {
        var f = new EngineFixture();
        var drop = PhysicsScene.Body(f.Engine, "drop", new Vector3(0, 100, 0));
        var thrown = PhysicsScene.Body(f.Engine, "thrown", new Vector3(10, 100, 0));
        thrown.Velocity = new Vector3(3, 8, 0);

        // 50 physics steps = 1 game second.
        while (f.Engine.Time.PhysicsStepCount < 50) f.Step();
        var t = f.Engine.Time.PhysicsStepCount * GameClock.PhysicsStepSeconds;
        Assert.Equal(1f, t, 3);

        // With t near 1 the drop should be at about 95.095 and the throw at about (13, 103.095).
        // The tolerance is tight: plain stepping that updates speed before position would land
        // about 0.098 too low.
        PhysicsScene.Near(new Vector3(0, 100 - 0.5f * 9.81f * t * t, 0), drop.Transform.Position, 0.01f);
        PhysicsScene.Near(new Vector3(10 + 3 * t, 100 + 8 * t - 0.5f * 9.81f * t * t, 0), thrown.Transform.Position, 0.01f);
        Assert.Equal(-9.81f * t, drop.Velocity.Y, 1);
    }
}
