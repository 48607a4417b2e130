using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The one rule for moving a plate that carries a stack: toward its goal, at most
/// <see cref="MaxMovePerFrame"/> in a frame, however many moves the frame asks for. The physics
/// sweeps a move of up to a unit per step and teleports a longer one, which drops the stack's
/// contacts so pancakes sink into each other and into the plate (or are left in the air); a flick
/// past the cap reaches its goal over a few frames. Both the single-player plate and the two-player
/// plate (its own drag and the other player's reports) move by it.
/// </summary>
public sealed class CappedMove
{
    /// <summary>Most the plate moves in one frame, in world units.</summary>
    public const float MaxMovePerFrame = 0.8f;

    private Vector3 goal;
    private long movedFrame = -1;
    private float movedThisFrame;

    /// <summary>A goal is set and not reached yet.</summary>
    public bool Chasing { get; private set; }

    /// <summary>Where the plate is heading.</summary>
    public Vector3 Goal => goal;

    public void Aim(Vector3 to)
    {
        goal = to;
        Chasing = true;
    }

    public void Stop() => Chasing = false;

    /// <summary>Moves <paramref name="transform"/> toward the goal within what is left of frame
    /// <paramref name="frame"/>'s move; true when it moved.</summary>
    public bool Step(Transform transform, long frame)
    {
        if (!Chasing) return false;
        if (frame != movedFrame)
        {
            movedFrame = frame;
            movedThisFrame = 0f;
        }
        var from = transform.Position;
        var to = goal - from;
        var length = to.Length();
        var room = MaxMovePerFrame - movedThisFrame;
        if (length <= room)
        {
            transform.Position = goal;
            movedThisFrame += length;
            Chasing = false;
            return length > 0f;
        }
        if (room <= 0f) return false;
        transform.Position = from + to * (room / length);
        movedThisFrame = MaxMovePerFrame;
        return true;
    }
}
