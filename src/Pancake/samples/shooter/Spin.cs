using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>Turns its object about the view axis, in real time (a waiting sign).</summary>
public sealed class Spin : Component, IUpdate
{
    public float degreesPerSecond = -240f;

    public void OnUpdate()
    {
        var angle = Engine.Time.RealTime * degreesPerSecond * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
