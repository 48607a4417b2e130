using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>A shape attached to an object. Solid colliders collide; triggers only report overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>The body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedBody { get; internal set; }
}
