using Jitter2.Collision;

namespace Zorvic.Engine.Physics;

/// <summary>Keeps trigger shapes out of contact generation; their overlaps are found separately.</summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderShape { IsTrigger: true } || proxyB is ColliderShape { IsTrigger: true });
}
