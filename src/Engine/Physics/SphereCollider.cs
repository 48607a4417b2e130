using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units) around <see cref="Collider.Center"/>; a non-uniform scale makes an ellipsoid.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapeDirty(); } }
    }

    internal override RigidBodyShape? CreateScaledShape(Vector3 scale) =>
        Near(scale.X, scale.Y) && Near(scale.X, scale.Z) ? new SphereShape(Extent(radius * scale.X)) : null;

    internal override RigidBodyShape CreateUnscaledShape() => new SphereShape(Extent(radius));
}
