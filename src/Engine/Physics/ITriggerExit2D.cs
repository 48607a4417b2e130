namespace Zorvic.Engine.Physics;

/// <summary>Called after the physics step in which a 2D trigger overlap with this object ends.</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}
