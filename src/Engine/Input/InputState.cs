using System.Numerics;

namespace Zorvic.Engine.Input;

/// <summary>
/// Pointer (the mouse acts as one finger), keyboard and gamepad state for the current frame. The host
/// writes the raw state with <see cref="SetPointer"/>, <see cref="SetKey"/> and <see cref="SetGamepad"/>;
/// the engine turns it into pressed/released edges at the start of each frame. A pad reads as the
/// keys <see cref="GamepadMap"/> gives it, so scenes need not know about pads.
/// </summary>
public sealed class InputState
{
    private readonly bool[] rawKeys = new bool[(int)Key.Count];
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] keyboardHeld = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] queuedPress = new bool[(int)Key.Count];
    private readonly bool[] queuedKeyboardPress = new bool[(int)Key.Count];
    private readonly bool[] padKeys = new bool[(int)Key.Count];
    private readonly bool[] padKeysNext = new bool[(int)Key.Count];
    private readonly bool[] padStickKeys = new bool[(int)Key.Count];
    private GamepadState rawPad;
    private GamepadState pad;
    private Vector2 rawPointer;
    private bool rawPointerDown;
    private bool queuedPointerPress;
    private bool queuedPointerRelease;
    private readonly System.Text.StringBuilder typed = new();
    private readonly System.Text.StringBuilder rawTyped = new();

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Characters typed this frame (for input fields).</summary>
    public string TypedText => typed.ToString();

    public void SetPointer(Vector2 screenPosition, bool down)
    {
        rawPointer = screenPosition;
        // A press and release inside one frame still counts as a click.
        if (down && !rawPointerDown) queuedPointerPress = true;
        if (!down && rawPointerDown) queuedPointerRelease = true;
        rawPointerDown = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !rawKeys[(int)key])
        {
            queuedKeyboardPress[(int)key] = true;
            if (!padKeys[(int)key]) queuedPress[(int)key] = true;
        }
        rawKeys[(int)key] = down;
    }

    /// <summary>The pads as they are now (<see cref="GamepadState.None"/> when none is plugged in);
    /// the host calls it every frame, so a pad plugged in mid-game works from its next frame.</summary>
    public void SetGamepad(GamepadState state)
    {
        rawPad = state;
        Array.Clear(padKeysNext);
        GamepadMap.MapKeys(state, padKeysNext, padStickKeys);
        for (var k = 1; k < padKeys.Length; k++)
        {
            if (padKeysNext[k] && !padKeys[k] && !rawKeys[k]) queuedPress[k] = true;
            padKeys[k] = padKeysNext[k];
        }
    }

    public void TypeText(string text) => rawTyped.Append(text);

    public bool IsKeyHeld(Key key) => held[(int)key];
    public bool IsKeyPressed(Key key) => pressed[(int)key];

    /// <summary>"Horizontal" (Left/A −1, Right/D +1) or "Vertical" (Down/S −1, Up/W +1), in −1..1;
    /// the pad's d-pad counts full, its left stick as far as it is pushed.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D, GamepadMap.Axis(pad, horizontal: true)),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W, GamepadMap.Axis(pad, horizontal: false)),
        _ => 0f,
    };

    private float Axis(Key negA, Key negB, Key posA, Key posB, float padAxis)
    {
        // The pad's own arrow keys are left out here: its axis says it more finely.
        var v = 0f;
        if (keyboardHeld[(int)negA] || keyboardHeld[(int)negB]) v -= 1f;
        if (keyboardHeld[(int)posA] || keyboardHeld[(int)posB]) v += 1f;
        return Math.Clamp(v + padAxis, -1f, 1f);
    }

    internal void BeginFrame()
    {
        PointerDelta = rawPointer - PointerPosition;
        PointerPosition = rawPointer;
        PointerPressed = queuedPointerPress;
        PointerReleased = queuedPointerRelease;
        PointerHeld = rawPointerDown;
        queuedPointerPress = false;
        queuedPointerRelease = false;
        for (var i = 0; i < rawKeys.Length; i++)
        {
            pressed[i] = queuedPress[i];
            keyboardHeld[i] = rawKeys[i] || queuedKeyboardPress[i];
            queuedKeyboardPress[i] = false;
            held[i] = rawKeys[i] || padKeys[i] || queuedPress[i];
            queuedPress[i] = false;
        }
        pad = rawPad;
        typed.Clear();
        if (rawTyped.Length > 0)
        {
            typed.Append(rawTyped);
            rawTyped.Clear();
        }
    }
}
