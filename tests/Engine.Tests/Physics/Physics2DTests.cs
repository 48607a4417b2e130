/*
 * Exercises the 2D side of the physics: falling and landing, forces, kinematic motion, a body
 * turned about the y axis, and sensors. Each test builds its own engine fixture, makes balls
 * through one helper, runs game time and compares the poses with hand-computed motion. A recorder
 * component keeps the hooks that fire during the steps, so the asserts can count them afterwards.
 * A second component pushes a body on each physics step.
 */
using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Sits on both sides of a pair, so a test can check that each object hears of the same touch.
    /// Trigger events are kept as names, which can still be compared after the other object is
    /// destroyed.
    /// </summary>
    private sealed class Recorder2D : Component, IContactBegin2D, ITriggerEnter2D, ITriggerExit2D
    {
        public readonly List<Contact2D> Contacts = new();
        public readonly List<string> Enters = new();
        public readonly List<string> Exits = new();

        public void OnContactBegin2D(Contact2D contact) => Contacts.Add(contact);
        public void OnTriggerEnter2D(Collider2D other) => Enters.Add(other.SceneObject.Name);
        public void OnTriggerExit2D(Collider2D other) => Exits.Add(other.SceneObject.Name);
    }

    /// <summary>
    /// Damping is zero so that free fall and constant velocity match the undamped formulas in the
    /// asserts.
    /// </summary>
    private static Rigidbody2D Ball(GameEngine e, string name, Vector2 at)
    {
        var obj = e.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        return obj.AddComponent<Rigidbody2D>(b => b.LinearDamping = 0);
    }

    [Fact]
    public void A_2D_body_falls_lands_once_on_a_static_box_and_moves_by_force_and_velocity()
    {
        var f = new EngineFixture();
        var ground = f.Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(40, 1));
        var groundRec = ground.AddComponent<Recorder2D>();
        var ball = Ball(f.Engine, "ball", new Vector2(0, 5));
        var rec = ball.SceneObject.AddComponent<Recorder2D>();

        // The expected height uses the steps really taken, not the half second asked for. At t =
        // 0.5 the ball has dropped about 1.23, to about 3.77.
        f.RunFor(0.5f);
        var t = f.Engine.Time.PhysicsStepCount * GameClock.PhysicsStepSeconds;
        Assert.InRange(ball.Transform.Position.Y, 5 - 0.5f * 9.81f * t * t - 0.1f, 5 - 0.5f * 9.81f * t * t + 0.1f);

        f.RunFor(2f);
        // The ground's top is at y = 0 (centre -0.5, half height 0.5), so a ball of radius 0.5
        // comes to rest with its centre at 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        var c = Assert.Single(rec.Contacts);
        Assert.Equal("ground", c.OtherObject.Name);
        Assert.True(c.Normal.Y > 0.9f, $"push on the ball should point up, got {c.Normal}");
        Assert.Single(groundRec.Contacts);

        // A steady sideways force for a second at 1 kg: 2 m/s² → about 2 m/s.
        var push = ball.SceneObject.AddComponent<Pusher>();
        push.Body = ball;
        // Gravity off, a place high above the ground and zero velocity leave the pusher's force as
        // the only thing that changes the speed.
        ball.UseGravity = false;
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.Velocity = Vector2.Zero;
        f.RunFor(1f);
        Assert.InRange(ball.Velocity.X, 1.8f, 2.2f);

        push.Enabled = false;
        // The pusher is switched off first, so the rise of about 1 in one second comes from the
        // set velocity alone.
        ball.IsKinematic = true;
        ball.Velocity = new Vector2(0, 1);
        var y = ball.Transform.Position.Y;
        f.RunFor(1f);
        Assert.InRange(ball.Transform.Position.Y - y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_falling_2D_body_mirrored_about_y_keeps_its_mirror()
    {
        var f = new EngineFixture();
        var ball = Ball(f.Engine, "ball", new Vector2(0, 5));
        ball.FreezeRotation = true;
        // A half turn about y points Right to -X and leaves Up at +Y. An angle about z cannot
        // express this, so a pose written back from such an angle alone would lose the turn.
        var facingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ball.Transform.Rotation = facingLeft;

        f.RunFor(0.3f);

        Assert.True(ball.Transform.Position.Y < 4.8f, "the body should fall");
        Assert.True(ball.Transform.Up.Y > 0.99f, $"a body mirrored about y must stay upright, up is {ball.Transform.Up}");
        Assert.True(ball.Transform.Right.X < -0.99f, $"and keep facing left, right is {ball.Transform.Right}");
    }

    [Fact]
    public void A_2D_sensor_reports_enter_and_exit_and_does_not_stop_the_body()
    {
        var f = new EngineFixture();
        var zone = f.Engine.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2, 2); c.IsTrigger = true; });
        var zoneRec = zone.AddComponent<Recorder2D>();
        var bullet = Ball(f.Engine, "bullet", new Vector2(-4, 0));
        bullet.UseGravity = false;
        bullet.Velocity = new Vector2(8, 0);
        var rec = bullet.SceneObject.AddComponent<Recorder2D>();

        // At 8 units a second the bullet covers 9.6, from -4 to about 5.6. It first touches the
        // zone at x = -1.5 and leaves it at 1.5, so both events fall well inside the run.
        f.RunFor(1.2f);

        Assert.Equal(new[] { "bullet" }, zoneRec.Enters);
        Assert.Equal(new[] { "bullet" }, zoneRec.Exits);
        Assert.Equal(new[] { "zone" }, rec.Enters);
        Assert.Empty(rec.Contacts);
        Assert.InRange(bullet.Transform.Position.X, 4.5f, 6f);
        // The zone has a collider but no Rigidbody2D, so only the bullet counts as a body.
        Assert.Equal(1, f.Engine.Physics.World2D.BodyCount);

        f.Engine.Destroy(bullet.SceneObject);
        f.Step();
        Assert.Equal((0, 1), (f.Engine.Physics.World2D.BodyCount, f.Engine.Physics.World2D.ColliderCount));
    }

    private sealed class Pusher : Component, IPhysicsStep
    {
        public Rigidbody2D? Body;

        /// <summary>
        /// The force is given anew on each physics step, which keeps the push steady. Nothing
        /// happens until a test has set Body.
        /// </summary>
        public void OnPhysicsStep() => Body?.AddForce(new Vector2(2, 0));
    }
}
