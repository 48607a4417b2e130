using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Launches one ball on a 2D arc that reaches <see cref="target"/> after <see cref="timeTillHit"/> seconds.</summary>
public sealed class Test : Component, IStarted
{
    public Transform? target;
    public Transform? throwPoint;
    public Template? ball;
    public float timeTillHit = 1f;

    public void OnStart() => Throw();

    public void Throw()
    {
        if (target is null || throwPoint is null || ball is null) return;
        var velocity = LaunchVelocity(throwPoint.Position, target.Position, timeTillHit);
        var copy = Engine.Instantiate(ball, throwPoint.Position, Quaternion.Identity);
        if (copy.GetComponent<Rigidbody2D>() is { } body) body.Velocity = velocity;
    }

    /// <summary>The angle-and-speed form of the launch under a fixed 9.81 gravity along −y; with no
    /// horizontal distance there is no finite angle and the result is not a number.</summary>
    public static Vector2 LaunchVelocity(Vector3 from, Vector3 to, float timeTillHit)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var theta = MathF.Atan((dy + 4.905f * timeTillHit * timeTillHit) / dx);
        var v = dx / (MathF.Cos(theta) * timeTillHit);
        return new Vector2(v * MathF.Cos(theta), v * MathF.Sin(theta));
    }
}
