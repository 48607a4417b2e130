using Zorvic.Engine.Physics;

namespace Zorvic.Engine;

/// <summary>Called once per overlapping trigger pair per physics step, including the step it began.</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
