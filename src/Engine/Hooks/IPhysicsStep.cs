namespace Zorvic.Engine;

/// <summary>Called before every fixed physics step (0.02 game-time seconds).</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}
