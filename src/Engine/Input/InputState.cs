using System.Numerics;

namespace Zorvic.Engine.Input;

/// <summary>
/// Pointer (the mouse acts as one finger) and keyboard state for the current frame. The host
/// writes the raw state with <see cref="SetPointer"/> and <see cref="SetKey"/>; the engine turns it
/// into pressed/released edges at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] rawKeys = new bool[(int)Key.Count];
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] queuedPress = new bool[(int)Key.Count];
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
        if (down && !rawKeys[(int)key]) queuedPress[(int)key] = true;
        rawKeys[(int)key] = down;
    }

    public void TypeText(string text) => rawTyped.Append(text);

    public bool IsKeyHeld(Key key) => held[(int)key];
    public bool IsKeyPressed(Key key) => pressed[(int)key];

    /// <summary>"Horizontal" (Left/A −1, Right/D +1) or "Vertical" (Down/S −1, Up/W +1), in −1..1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => 0f,
    };

    private float Axis(Key negA, Key negB, Key posA, Key posB)
    {
        var v = 0f;
        if (held[(int)negA] || held[(int)negB]) v -= 1f;
        if (held[(int)posA] || held[(int)posB]) v += 1f;
        return v;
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
            held[i] = rawKeys[i] || queuedPress[i];
            queuedPress[i] = false;
        }
        typed.Clear();
        if (rawTyped.Length > 0)
        {
            typed.Append(rawTyped);
            rawTyped.Clear();
        }
    }
}
