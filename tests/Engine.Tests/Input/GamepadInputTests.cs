/*
 * Feeds gamepad snapshots and keyboard changes into a headless engine's input state and checks the
 * keys and axes that come out. The tests set the pad or a key, step the fixture and only then
 * query, because a press is an edge that belongs to a single frame. Pad and key states carry over
 * between the steps of a test, so the order of those steps is part of what is checked. Each test
 * starts its own engine and shares nothing with the others.
 */
using System.Numerics;
using Zorvic.Engine.Input;

namespace Zorvic.Engine.Tests.Input;

/// <summary>A pad as the scenes see it: the keys and axes it stands for, its edges, and its coming and going.</summary>
public class GamepadInputTests
{
    private static GamepadState Buttons(GamepadButtons b) => new(b, Vector2.Zero);
    private static GamepadState Stick(float x, float y) => new(GamepadButtons.None, new Vector2(x, y));

    private static (EngineFixture Fixture, InputState Input) Start()
    {
        var f = new EngineFixture();
        return (f, f.Engine.Input);
    }

    /// <summary>
    /// North maps to an empty array on purpose: its case still runs and proves that the button
    /// raises no key at all.
    /// </summary>
    public static TheoryData<GamepadButtons, Key[]> ButtonKeys => new()
    {
        { GamepadButtons.DpadLeft, [Key.Left] },
        { GamepadButtons.DpadRight, [Key.Right] },
        { GamepadButtons.DpadUp, [Key.Up] },
        { GamepadButtons.DpadDown, [Key.Down] },
        { GamepadButtons.South, [Key.Enter, Key.Space] },
        { GamepadButtons.East, [Key.Escape] },
        { GamepadButtons.Start, [Key.Pause] },
        { GamepadButtons.Back, [Key.Escape] },
        { GamepadButtons.West, [Key.J, Key.F] },
        { GamepadButtons.RightTrigger, [Key.J, Key.F] },
        { GamepadButtons.RightShoulder, [Key.Tab] },
        { GamepadButtons.LeftShoulder, [Key.Tab, Key.Shift] },
        { GamepadButtons.North, [] },
    };

    [Theory]
    [MemberData(nameof(ButtonKeys))]
    public void A_button_is_its_keys_pressed_once_held_while_down_and_released_with_it(GamepadButtons button, Key[] keys)
    {
        var (f, input) = Start();
        input.SetGamepad(Buttons(button));
        f.Step();
        // Walks every key between None and Count, not just the mapped ones, so a button that
        // raises an extra key fails too.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var mapped = keys.Contains(k);
            Assert.True(mapped == input.IsKeyPressed(k), $"{button}: {k} pressed");
            Assert.True(mapped == input.IsKeyHeld(k), $"{button}: {k} held");
        }
        // The same snapshot again: the keys must stay held, but the press edge is over after one
        // frame.
        input.SetGamepad(Buttons(button));
        f.Step();
        Assert.All(keys, k => Assert.False(input.IsKeyPressed(k)));
        Assert.All(keys, k => Assert.True(input.IsKeyHeld(k)));
        input.SetGamepad(GamepadState.None);
        f.Step();
        Assert.All(keys, k => Assert.False(input.IsKeyHeld(k)));
    }

    [Fact]
    public void The_stick_holds_an_arrow_past_half_way_and_lets_go_only_near_the_middle()
    {
        var (f, input) = Start();
        var seen = new List<(bool Held, bool Pressed)>();
        // The same 0.4 or 0.45 would prove nothing alone; here they follow 0.6 and must keep the
        // arrow held without a new press. 0.3 lets go, so the second 0.6 counts as a fresh press.
        foreach (var x in new[] { 0.3f, 0.6f, 0.45f, 0.4f, 0.3f, 0.6f })
        {
            input.SetGamepad(Stick(x, 0f));
            f.Step();
            seen.Add((input.IsKeyHeld(Key.Right), input.IsKeyPressed(Key.Right)));
        }
        Assert.Equal([(false, false), (true, true), (true, false), (true, false), (false, false), (true, true)], seen);

        // Swings from right to left within one step, so Right has to be released in the same frame
        // that Left is taken. Positive y is up.
        input.SetGamepad(Stick(-0.7f, 0.9f));
        f.Step();
        Assert.True(input.IsKeyHeld(Key.Left) && input.IsKeyHeld(Key.Up));
        Assert.False(input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.Down));
    }

    /// <summary>
    /// A tilt of 0.6 reads 0.5 because the range past the dead zone is stretched to end at 1: with
    /// a dead zone of 0.2, (0.6 - 0.2) / 0.8 = 0.5. NaN reads as zero, and a purely vertical tilt
    /// must not leak into this axis.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, -0.6f, 0f)]
    public void The_horizontal_axis_follows_the_stick_past_the_dead_zone(float x, float y, float expected)
    {
        var (f, input) = Start();
        input.SetGamepad(Stick(x, y));
        f.Step();
        Assert.Equal(expected, input.GetAxis("Horizontal"), 3);
        Assert.False(float.IsNaN(input.GetAxis("Vertical")));
    }

    [Fact]
    public void The_dpad_and_the_keyboard_add_up_on_an_axis_and_never_pass_one()
    {
        var (f, input) = Start();
        input.SetGamepad(new GamepadState(GamepadButtons.DpadDown, new Vector2(0f, 1f)));
        f.Step();
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        input.SetGamepad(Stick(0.6f, 0f));
        // Left counts -1 and the stick's 0.6 counts 0.5, which gives -0.5.
        input.SetKey(Key.Left, true);
        f.Step();
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 3);
        input.SetKey(Key.Right, true);
        input.SetKey(Key.Left, false);
        // Right and the full stick would sum to 2, so this shows the limit at 1.
        input.SetGamepad(Stick(1f, 0f));
        f.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_key_already_held_on_the_keyboard_is_not_pressed_again_by_the_pad_nor_let_go_with_it()
    {
        var (f, input) = Start();
        input.SetKey(Key.Enter, true);
        f.Step();
        Assert.True(input.IsKeyPressed(Key.Enter));
        input.SetGamepad(Buttons(GamepadButtons.South));
        f.Step();
        Assert.False(input.IsKeyPressed(Key.Enter));
        // Space, which only the pad holds, proves that South did arrive; Enter stays silent
        // because the keyboard already had it down.
        Assert.True(input.IsKeyPressed(Key.Space));
        input.SetGamepad(GamepadState.None);
        f.Step();
        Assert.True(input.IsKeyHeld(Key.Enter));
        input.SetKey(Key.Enter, false);
        f.Step();
        Assert.False(input.IsKeyHeld(Key.Enter));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_presses()
    {
        var (f, input) = Start();
        // Both snapshots arrive before the step, so the pad is already empty when the frame runs.
        // The press has to be remembered from the first one, and the next step must drop it.
        input.SetGamepad(Buttons(GamepadButtons.East));
        input.SetGamepad(GamepadState.None);
        f.Step();
        Assert.True(input.IsKeyPressed(Key.Escape));
        f.Step();
        Assert.False(input.IsKeyHeld(Key.Escape));
    }
}
