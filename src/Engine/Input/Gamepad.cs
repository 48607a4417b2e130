using System.Numerics;

namespace Zorvic.Engine.Input;

/// <summary>The pad buttons the game reads, by position (south is the bottom face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    DpadUp = 1 << 4,
    DpadDown = 1 << 5,
    DpadLeft = 1 << 6,
    DpadRight = 1 << 7,
    Start = 1 << 8,
    Back = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
    LeftTrigger = 1 << 12,
    RightTrigger = 1 << 13,
}

/// <summary>
/// One frame of the pads as the host reads them: the buttons held on any pad and the left stick
/// (x right, y up, each −1..1). <see cref="None"/> when no pad is plugged in.
/// </summary>
public readonly record struct GamepadState(GamepadButtons Buttons, Vector2 LeftStick)
{
    public static GamepadState None => default;

    public bool IsHeld(GamepadButtons button) => (Buttons & button) != 0;
}

/// <summary>
/// The pad as keys: every scene reads the keyboard's keys and axes, so a pad works wherever they
/// do. The d-pad and the left stick are the arrow keys, south is Enter and Space (press, jump,
/// throw), east and Back are Esc (back, pause), Start is Pause (pause only, so it never leaves a
/// game), west and the right trigger are J and F (swing, fire), the shoulders are Shift+Tab and Tab.
/// </summary>
public static class GamepadMap
{
    /// <summary>A stick push past this counts as an arrow key held…</summary>
    public const float StickPress = 0.5f;
    /// <summary>…until it comes back under this, so a stick resting near the edge does not flicker.</summary>
    public const float StickRelease = 0.35f;
    /// <summary>Stick travel under this moves nothing: worn sticks rest a little off centre.</summary>
    public const float DeadZone = 0.2f;

    private static readonly (GamepadButtons Button, Key Key)[] Buttons =
    [
        (GamepadButtons.DpadLeft, Key.Left),
        (GamepadButtons.DpadRight, Key.Right),
        (GamepadButtons.DpadUp, Key.Up),
        (GamepadButtons.DpadDown, Key.Down),
        (GamepadButtons.South, Key.Enter),
        (GamepadButtons.South, Key.Space),
        (GamepadButtons.East, Key.Escape),
        (GamepadButtons.Back, Key.Escape),
        (GamepadButtons.Start, Key.Pause),
        (GamepadButtons.West, Key.J),
        (GamepadButtons.West, Key.F),
        (GamepadButtons.RightTrigger, Key.J),
        (GamepadButtons.RightTrigger, Key.F),
        (GamepadButtons.RightShoulder, Key.Tab),
        (GamepadButtons.LeftShoulder, Key.Tab),
        (GamepadButtons.LeftShoulder, Key.Shift),
    ];

    /// <summary>Marks in <paramref name="keys"/> the keys the pad holds. <paramref name="stickKeys"/>
    /// carries the stick's arrow keys from the last frame (for the release threshold) and is updated.</summary>
    public static void MapKeys(in GamepadState pad, bool[] keys, bool[] stickKeys)
    {
        foreach (var (button, key) in Buttons)
            if (pad.IsHeld(button)) keys[(int)key] = true;
        StickKey(pad.LeftStick.X, Key.Left, Key.Right, stickKeys);
        StickKey(pad.LeftStick.Y, Key.Down, Key.Up, stickKeys);
        for (var k = 0; k < keys.Length; k++) keys[k] |= stickKeys[k];
    }

    private static void StickKey(float value, Key negative, Key positive, bool[] stickKeys)
    {
        stickKeys[(int)negative] = value <= -(stickKeys[(int)negative] ? StickRelease : StickPress);
        stickKeys[(int)positive] = value >= (stickKeys[(int)positive] ? StickRelease : StickPress);
    }

    /// <summary>The pad's share of the "Horizontal" or "Vertical" axis: the d-pad full, the stick as
    /// far as it is pushed beyond the dead zone.</summary>
    public static float Axis(in GamepadState pad, bool horizontal)
    {
        var (neg, pos) = horizontal ? (GamepadButtons.DpadLeft, GamepadButtons.DpadRight) : (GamepadButtons.DpadDown, GamepadButtons.DpadUp);
        var dpad = (pad.IsHeld(pos) ? 1f : 0f) - (pad.IsHeld(neg) ? 1f : 0f);
        if (dpad != 0f) return dpad;
        var v = horizontal ? pad.LeftStick.X : pad.LeftStick.Y;
        if (!float.IsFinite(v)) return 0f;
        // Inside the dead zone the clamp gives 0.
        return Math.Clamp((MathF.Abs(v) - DeadZone) / (1f - DeadZone), 0f, 1f) * MathF.Sign(v);
    }
}
