namespace Zorvic.Engine.Physics;

/// <summary>Two colliders seen touching or overlapping, and the last step they were.</summary>
internal sealed class PhysicsPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long LastStep;
    public long AId;
    public long BId;
    /// <summary>For trigger pairs: the step of the last exact overlap test, from which side, and how the
    /// two holders sat to each other then.</summary>
    public long CheckedStep;
    public long CheckedFromId;
    public System.Numerics.Vector3 RelativePosition;
    public System.Numerics.Quaternion RelativeRotation;
    /// <summary>For pairs seen apart: half the gap between the shapes then, and how far a point of the
    /// other shape lies from its holder's origin at most.</summary>
    public float Gap;
    public float Reach;

    public static long Key(long a, long b) => a < b ? (a << 32) | b : (b << 32) | a;
}
