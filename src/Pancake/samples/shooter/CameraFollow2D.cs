using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>Eases the camera sideways toward its target, within a band (none by default: the whole
/// arena is in view), keeping its height and depth.</summary>
public sealed class CameraFollow2D : Component, ILateUpdate
{
    public Transform? target;
    public float minX;
    public float maxX;
    /// <summary>Share of the distance closed per game second.</summary>
    public float sharpness = 4f;
    public float homeX;

    public void OnLateUpdate()
    {
        var wanted = target is { SceneObject.Exists: true } t ? Math.Clamp(t.Position.X, minX, maxX) : homeX;
        var p = Transform.Position;
        var blend = 1f - MathF.Exp(-sharpness * Engine.Time.FrameDeltaTime);
        Transform.Position = new Vector3(p.X + (wanted - p.X) * blend, p.Y, p.Z);
    }
}
