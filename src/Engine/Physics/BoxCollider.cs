/*
 * Builds a Jitter box from Size, folding the scale of each axis straight into the edge lengths, so
 * the scaled shape is never null and needs no transformed unit shape. Extent drops signs and
 * enforces the minimum.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zorvic.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; MarkShapeDirty(); } }
    }

    internal override RigidBodyShape CreateScaledShape(Vector3 scale) =>
        new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));

    internal override RigidBodyShape CreateUnscaledShape() => new BoxShape(Extent(size.X), Extent(size.Y), Extent(size.Z));
}
