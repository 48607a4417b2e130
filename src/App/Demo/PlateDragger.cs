using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.App.Demo;

/// <summary>
/// Moves the plate sideways under the held pointer (anywhere but on the UI), or with the arrow
/// keys, within <see cref="HalfRange"/> of the centre. The plate is a kinematic body driven by its
/// velocity, so boxes resting on it ride along instead of being shoved.
/// </summary>
public sealed class PlateDragger : Component, ICreated, IUpdate, IPhysicsStep
{
    private Rigidbody? body;
    private float targetX;

    public float HalfRange { get; set; } = 2.5f;
    public float KeySpeedPerSecond { get; set; } = 5f;
    public float MaxSpeedPerSecond { get; set; } = 25f;

    public void OnCreated()
    {
        body = GetComponent<Rigidbody>();
        targetX = Transform.Position.X;
    }

    public void OnUpdate()
    {
        var input = Engine.Input;
        var position = Transform.Position;
        if (input.PointerHeld && Engine.MainCamera is { } camera && !Engine.Ui.IsOverUi(input.PointerPosition))
        {
            // Where the pointer's ray crosses the plate's height.
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            if (MathF.Abs(ray.Direction.Y) > 1e-4f)
            {
                var t = (position.Y - ray.Origin.Y) / ray.Direction.Y;
                if (t > 0) targetX = ray.GetPoint(t).X;
            }
        }
        else
        {
            targetX += input.GetAxis("Horizontal") * KeySpeedPerSecond * Engine.Time.DeltaTime;
        }
        targetX = Math.Clamp(targetX, -HalfRange, HalfRange);
        if (body is null && targetX != position.X) Transform.Position = position with { X = targetX };
    }

    public void OnPhysicsStep()
    {
        if (body is null) return;
        var step = Engine.Time.DeltaTime;
        var speed = Math.Clamp((targetX - Transform.Position.X) / step, -MaxSpeedPerSecond, MaxSpeedPerSecond);
        body.Velocity = new Vector3(speed, 0f, 0f);
    }
}
