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
    /// <summary>Pause and resume only (a pad's Start, the keyboard's Pause): unlike Esc it never goes back.</summary>
    Pause,
    Count,
}
