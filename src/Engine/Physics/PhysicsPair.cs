namespace Zorvic.Engine.Physics;

/// <summary>Two colliders seen touching or overlapping, and the last step they were.</summary>
internal sealed class PhysicsPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long LastStep;
    public long AId;
    public long BId;

    public static long Key(long a, long b) => a < b ? (a << 32) | b : (b << 32) | a;
}
