/*
 * Names what ends a Wait; the two seconds kinds carry a length.
 */
namespace Zorvic.Engine;

public enum WaitKind
{
    NextFrame,
    PhysicsStep,
    GameSeconds,
    RealSeconds,
}
