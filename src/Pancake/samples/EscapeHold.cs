using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Samples;

/// <summary>
/// Esc as the samples read it: held for a second, it acts once. Holding on does nothing more (let
/// go and hold again for the next step back), so a long press never runs past the screen the
/// player meant, and a key already down when the screen opened does nothing until it is let go.
/// </summary>
internal sealed class EscapeHold
{
    public const float HoldSeconds = 1f;

    private float held;
    private bool armed;

    /// <summary>Call once a frame; true on the frame the hold reaches a second.</summary>
    public bool Update(GameEngine engine)
    {
        if (!engine.Input.IsKeyHeld(Key.Escape))
        {
            held = 0f;
            armed = true;
            return false;
        }
        if (!armed) return false;
        held += engine.Time.RealDeltaTime;
        if (held < HoldSeconds) return false;
        armed = false;
        return true;
    }
}
