using System.Text;
using Raylib_cs;
using Zorvic.Engine.Input;
using static Raylib_cs.Raylib;

namespace Zorvic.Engine.Raylib;

/// <summary>Copies the window's mouse, keyboard and gamepads into the engine's input once a frame.</summary>
internal sealed class InputFeeder
{
    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.J, Key.J),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.Pause, Key.Pause),
    ];

    private static readonly (GamepadButton Native, GamepadButtons Button)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.South),
        (GamepadButton.RightFaceRight, GamepadButtons.East),
        (GamepadButton.RightFaceLeft, GamepadButtons.West),
        (GamepadButton.RightFaceUp, GamepadButtons.North),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, GamepadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, GamepadButtons.RightTrigger),
    ];

    // The window library keeps this many pad slots.
    private const int PadSlots = 4;

    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly StringBuilder typed = new();
    private System.Numerics.Vector2 lastMouse;
    private bool lastPressed;
    private bool fedOnce;

    public void Feed(InputState input)
    {
        // Only real mouse activity is passed on, so a pointer driven by code (the autoplayer) is
        // not pulled back to an idle mouse every frame.
        var mouse = GetMousePosition();
        var pressed = IsMouseButtonDown(MouseButton.Left);
        if (!fedOnce || mouse != lastMouse || pressed != lastPressed)
        {
            input.SetPointer(mouse, pressed);
            lastMouse = mouse;
            lastPressed = pressed;
            fedOnce = true;
        }

        Array.Clear(down);
        for (var i = 0; i < Keys.Length; i++)
            if (IsKeyDown(Keys[i].Native)) down[(int)Keys[i].Key] = true;
        // A key pressed and let go again since the last frame is up by now, but the window queued
        // its press: fed as a press and a release, the engine sees it pressed for this frame.
        // (The window library keeps no such record for the mouse buttons.)
        for (var native = (KeyboardKey)GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)GetKeyPressed())
            if (KeyOf(native) is { } tapped && !down[(int)tapped]) input.SetKey(tapped, true);
        for (var k = 1; k < down.Length; k++) input.SetKey((Key)k, down[k]);
        // Held backspace repeats in a text field, as everywhere on the desktop.
        if (IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.SetKey(Key.Backspace, false);
            input.SetKey(Key.Backspace, true);
        }

        input.SetGamepad(ReadPads());

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) typed.Append((char)c);
            else typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0)
        {
            input.TypeText(typed.ToString());
            typed.Clear();
        }
    }

    private static Key? KeyOf(KeyboardKey native)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].Native == native) return Keys[i].Key;
        return null;
    }

    /// <summary>Every pad plugged in, as one: slots are asked each frame, so a pad plugged in (or out)
    /// mid-game counts from the next frame, whichever slot it lands in.</summary>
    private static GamepadState ReadPads()
    {
        var buttons = GamepadButtons.None;
        var stick = System.Numerics.Vector2.Zero;
        for (var pad = 0; pad < PadSlots; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            foreach (var (native, button) in PadButtons)
                if (IsGamepadButtonDown(pad, native)) buttons |= button;
            // Triggers are axes underneath (resting at −1 or 0, by platform); well past half counts too.
            if (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.5f) buttons |= GamepadButtons.LeftTrigger;
            if (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f) buttons |= GamepadButtons.RightTrigger;
            // The library's y grows downwards; the engine's stick points up.
            var s = new System.Numerics.Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        return new GamepadState(buttons, stick);
    }
}
