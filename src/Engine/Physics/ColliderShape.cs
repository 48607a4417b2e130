using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zorvic.Engine.Physics;

/// <summary>The Jitter shape of one collider: the primitive placed in its holder's frame, with a
/// back reference so broad phase, contacts and ray hits lead straight to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    // The bounds' reach from the holder's position depends on the orientation only: a body that moves
    // without turning (a frozen pancake carried on the plate) need not map its support every step.
    private readonly bool general;
    private readonly JQuaternion frameRotation;
    private JQuaternion reachOrientation;
    private JBoundingBox reach;
    private JVector reachOffset;
    private bool hasReach;

    public ColliderShape(Collider owner, bool isTrigger, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, in translation, in transform)
    {
        Owner = owner;
        IsTrigger = isTrigger;
        // As the base class tells its cases apart: a rotation (or none) places the primitive's own
        // bounds, anything else maps the transformed support.
        general = !MathHelper.IsRotationMatrix(in transform);
        if (!general) frameRotation = JQuaternion.CreateFromMatrix(in transform);
    }

    public Collider Owner { get; }
    public bool IsTrigger { get; }

    /// <summary>The base class's bounds to the bit, from the reach kept for the last orientation.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // The base constructor asks for bounds before this one has run.
        if (Owner?.World is not { IdleShortcuts: true })
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        if (!hasReach || !SameBits(in orientation, in reachOrientation))
        {
            // Every primitive and the support-mapped case put their bounds at position - e and
            // position + e; worked out at the origin, the reach is -e and e exactly.
            if (general) base.CalculateBoundingBox(in orientation, in JVector.Zero, out reach);
            else
            {
                OriginalShape.CalculateBoundingBox(orientation * frameRotation, in JVector.Zero, out reach);
                reachOffset = JVector.Transform(Translation, orientation);
            }
            reachOrientation = orientation;
            hasReach = true;
        }
        if (general)
        {
            box.Min = reach.Min + position;
            box.Max = reach.Max + position;
            return;
        }
        var at = reachOffset + position;
        box.Min = at + reach.Min;
        box.Max = at + reach.Max;
    }

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
