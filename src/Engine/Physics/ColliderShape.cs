using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zorvic.Engine.Physics;

/// <summary>The Jitter shape of one collider: the primitive placed in its holder's frame, with a
/// back reference so broad phase, contacts and ray hits lead straight to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, bool isTrigger, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, in translation, in transform)
    {
        Owner = owner;
        IsTrigger = isTrigger;
    }

    public Collider Owner { get; }
    public bool IsTrigger { get; }
}
