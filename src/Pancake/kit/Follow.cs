using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.Pancake.Kit;

/// <summary>Keeps an object beside a 2D target, offset in units of the target's circle radius.</summary>
public sealed class Follow : Component, IUpdate
{
    public Transform? target;
    public Vector3 offset;

    public void SetTarget(Transform _target) => target = _target;

    public void OnUpdate()
    {
        if (target is null || !target.SceneObject.Exists) return;
        var r = target.SceneObject.GetComponent<CircleCollider2D>()?.Radius ?? 0f;
        var at = target.Position;
        Transform.Position = new Vector3(at.X - r + offset.X, at.Y + offset.Y * r, Transform.Position.Z);
    }
}
