namespace Zorvic.Engine.Physics;

/// <summary>Pair records not in use. One handed back forgets its colliders: kept, they would keep
/// destroyed objects (and through their parents whole unloaded scenes) alive for as long as the
/// record waits in the pool.</summary>
internal sealed class PhysicsPairPool
{
    private readonly Stack<PhysicsPair> free = new();

    public int Count => free.Count;

    public void Push(PhysicsPair p)
    {
        p.A = null!;
        p.B = null!;
        free.Push(p);
    }

    public PhysicsPair Pop() => free.Pop();

    public void EnsureCapacity(int capacity) => free.EnsureCapacity(capacity);
}
