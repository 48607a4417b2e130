using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.App.Demo;

/// <summary>
/// Moves the plate sideways under the held pointer (anywhere but on the UI), or with the arrow
/// keys, within <see cref="HalfRange"/> of the centre. The plate is kinematic, so physics sees
/// each move and pushes the boxes on it along.
/// </summary>
public sealed class PlateDragger : Component, IUpdate
{
    public float HalfRange { get; set; } = 2.5f;
    public float KeySpeedPerSecond { get; set; } = 5f;

    public void OnUpdate()
    {
        var input = Engine.Input;
        var position = Transform.Position;
        var x = position.X;
        if (input.PointerHeld && Engine.MainCamera is { } camera && !Engine.Ui.IsOverUi(input.PointerPosition))
        {
            // Where the pointer's ray crosses the plate's height.
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            if (MathF.Abs(ray.Direction.Y) > 1e-4f)
            {
                var t = (position.Y - ray.Origin.Y) / ray.Direction.Y;
                if (t > 0) x = ray.GetPoint(t).X;
            }
        }
        else
        {
            x += input.GetAxis("Horizontal") * KeySpeedPerSecond * Engine.Time.DeltaTime;
        }
        x = Math.Clamp(x, -HalfRange, HalfRange);
        if (x != position.X) Transform.Position = new Vector3(x, position.Y, position.Z);
    }
}
