using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Zorvic.Engine.Physics;

/// <summary>Keeps trigger shapes out of contact generation (their overlaps are found separately),
/// and pairs that no contact could move: two kinematic or static bodies (the frozen part of a kept
/// stack riding on the plate).</summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return a.RigidBody is not { } ba || b.RigidBody is not { } bb ||
               ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }
}
