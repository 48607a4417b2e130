namespace Zorvic.Engine.Physics;

/// <summary>Called after the physics step in which a 2D trigger overlap with this object begins.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
