using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>A cylinder along the local Y axis: <see cref="Radius"/> and full <see cref="Height"/> in local units,
/// centred on <see cref="Collider.Center"/>. Different X and Z scales make an elliptic cylinder.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapeDirty(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; MarkShapeDirty(); } }
    }

    internal override RigidBodyShape? CreateScaledShape(Vector3 scale) =>
        Near(scale.X, scale.Z) ? new CylinderShape(Extent(height * scale.Y), Extent(radius * scale.X)) : null;

    internal override RigidBodyShape CreateUnscaledShape() => new CylinderShape(Extent(height), Extent(radius));
}
