using Zorvic.Engine.Physics;

namespace Zorvic.Engine;

/// <summary>Called in the physics step in which a trigger overlap ends.</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
