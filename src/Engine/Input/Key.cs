namespace Zorvic.Engine.Input;

/// <summary>The keys the game reads. The window backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    P,
    R,
    F11,
    Backspace,
    Tab,
    /// <summary>Either shift key.</summary>
    Shift,
    J,
    F,
    Count,
}
