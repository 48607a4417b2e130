using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>A rigid body for the colliders on its object.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
}
