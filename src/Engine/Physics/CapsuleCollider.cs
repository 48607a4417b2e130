using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>A capsule along the local Y axis: <see cref="Radius"/> and full <see cref="Height"/> (tip to tip,
/// at least twice the radius) in local units, centred on <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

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

    internal override RigidBodyShape? CreateScaledShape(Vector3 scale)
    {
        if (!Near(scale.X, scale.Z)) return null;
        var r = Extent(radius * scale.X);
        var h = MathF.Abs(height * scale.Y);
        // A squashed capsule whose caps would overlap is not a capsule any more; let the transform handle it.
        if (h < 2 * r && !Near(scale.X, scale.Y)) return null;
        return new CapsuleShape(r, MathF.Max(0f, h - 2 * r));
    }

    internal override RigidBodyShape CreateUnscaledShape()
    {
        var r = Extent(radius);
        return new CapsuleShape(r, MathF.Max(0f, height - 2 * r));
    }
}
