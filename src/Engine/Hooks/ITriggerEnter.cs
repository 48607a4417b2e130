using Zorvic.Engine.Physics;

namespace Zorvic.Engine;

/// <summary>Called in the physics step in which a trigger overlap between this object and another begins.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
