/*
 * Plays the menu, classic, arena and shooter scenes by writing whole pad states into the engine's
 * input and stepping frames, then checks what the scene did. The tests count on a state staying in
 * force across frames until the next one is set, so a held stick needs a single call and has to be
 * brought back to rest explicitly. Tap and Stick build those states, while the worlds load the
 * scenes and advance time. Most checks compare a value read before the input with the same value
 * some frames later.
 */
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Samples.Arena;
using Zorvic.Pancake.Tests.Samples.Shooter;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Input;

/// <summary>The real scenes played with a pad fed through the engine's input, as the window host feeds it.</summary>
[Collection(GameCollection.Name)]
public sealed class GamepadPlayTests
{
    private static string? Focused(HeadlessWorld w) => w.Engine.Ui.KeyboardFocused?.SceneObject.Name;

    /// <summary>One button down for a frame, then the pad at rest for a frame.</summary>
    private static void Tap(HeadlessWorld w, GamepadButtons button)
    {
        // The state replaces the whole pad, so a tap also centres the stick. The rest frame after
        // it is what lets two taps of one button count as two presses, as the two East taps on the
        // menu need.
        w.Engine.Input.SetGamepad(new GamepadState(button, Vector2.Zero));
        w.Step();
        w.Engine.Input.SetGamepad(GamepadState.None);
        w.Step();
    }

    /// <summary>
    /// Releases any held button as well, since the new state carries none. Positive y is up.
    /// </summary>
    private static void Stick(HeadlessWorld w, float x, float y) => w.Engine.Input.SetGamepad(new GamepadState(GamepadButtons.None, new Vector2(x, y)));

    [Fact]
    public void On_the_menu_the_dpad_and_stick_move_the_focus_east_asks_to_quit_and_south_presses()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        Assert.Equal("ClassicButton", Focused(w));
        Tap(w, GamepadButtons.DpadDown);
        Assert.Equal("ZorvicButton", Focused(w));
        // Held for three frames, the push must leave the focus on ClassicButton, one step back
        // from ZorvicButton.
        Stick(w, 0f, 0.9f);
        w.Step(3);
        Stick(w, 0f, 0f);
        w.Step();
        Assert.Equal("ClassicButton", Focused(w));

        // Start only pauses: on the menu it asks nothing.
        Tap(w, GamepadButtons.Start);
        Assert.False(w.Engine.Find("QuitPanel") is { ActiveInHierarchy: true }, "Start asked whether to quit");
        Tap(w, GamepadButtons.East);
        Assert.True(w.Engine.Find("QuitPanel") is { ActiveInHierarchy: true }, "east asks whether to quit");
        Tap(w, GamepadButtons.East);
        Assert.False(w.Engine.Find("QuitPanel") is { ActiveInHierarchy: true }, "east again stays");

        // South presses whatever has the focus, so reaching CLASSIC also shows that closing the
        // quit question left the focus on ClassicButton.
        Tap(w, GamepadButtons.South);
        w.StepUntil(() => w.Engine.Scenes.ActiveName == PancakeScenes.Classic && GameplayManager.Instance is not null, 5f, "CLASSIC from the pad");
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_moves_the_plate_by_how_far_the_stick_leans_and_Start_pauses_and_resumes()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        // The plate has to be active before its position is sampled as the starting point.
        w.StepUntil(() => w.Plate.SceneObject.ActiveInHierarchy, 10f, "the hand-over to the plate");
        var camera = w.Engine.MainCamera!;
        float ScreenX() => camera.WorldToScreen(w.Plate.Position).X;

        // No pad for a while, as when the game starts without one.
        w.Engine.Input.SetGamepad(GamepadState.None);
        // Half a second without a pad must not start play, so the later start can be put down to
        // the stick.
        w.StepSeconds(0.5f);
        Assert.False(w.Gm.IsPlaying);

        var start = ScreenX();
        Stick(w, 0.4f, 0f);
        w.StepSeconds(0.25f);
        // Taken before play begins, because the lean stays at 0.4 through the wait that follows.
        var gentle = ScreenX() - start;
        w.StepUntil(() => w.Gm.IsPlaying, 6f, "play started by the stick");
        Stick(w, -1f, 0f);
        var from = ScreenX();
        w.StepSeconds(0.25f);
        // Subtracted the other way round, as the plate now moves left and its screen X falls.
        var full = from - ScreenX();
        Stick(w, 0f, 0f);
        w.Step();
        Assert.True(gentle > 1f, $"a gentle lean moved the plate {gentle} px");
        // The lean grows by 1 / 0.4 = 2.5, so a merely proportional response would not pass: after
        // a gentle 10 px the full lean must cover more than 25 px.
        Assert.True(full > 2.5f * gentle, $"a full lean left moved {full} px, a gentle one right {gentle} px");

        Tap(w, GamepadButtons.Start);
        Assert.True(w.Ui.PausePanel.ActiveInHierarchy);
        Tap(w, GamepadButtons.Start);
        // Resuming runs a countdown first, so IsPlaying is waited for and not read straight after
        // the tap.
        w.StepUntil(() => w.Gm.IsPlaying, 5f, "play after the resume countdown");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void In_the_arena_the_stick_walks_and_turns_and_west_swings()
    {
        using var arena = new ArenaWorld().Hosted();
        var own = arena.Own.Transform;
        var start = own.Position;
        var heading = own.Forward;
        Stick(arena.World, 0f, 1f);
        arena.World.Step(30);
        Assert.True(Vector3.Distance(start, own.Position) > 1f, "the stick pushed up walks");
        Stick(arena.World, 1f, 0f);
        arena.World.Step(30);
        // For unit vectors a dot product below 0.95 means a turn of more than about 18 degrees
        // from the first heading.
        Assert.True(Vector3.Dot(heading, own.Forward) < 0.95f, "the stick pushed right turns");
        Stick(arena.World, 0f, 0f);
        arena.World.Step();

        Tap(arena.World, GamepadButtons.West);
        // Tap has already stepped a frame at rest, so the swing must outlast the button press to
        // be seen here.
        Assert.True(arena.Own.isAtack, "west swings: " + arena.Own.myAnim!.CurrentStateName);
    }

    [Fact(Timeout = 60000)]
    public async Task In_the_shooter_the_stick_walks_south_jumps_and_west_fires()
    {
        // Hands a pending task back to xUnit before the blocking work starts; without it the body
        // would run synchronously and the Timeout could not take effect.
        await Task.Yield();
        using var w = new ShooterWorld(fakeRoom: true);
        var id = w.JoinFakeRoom();
        w.Step(5);
        var x = w.Local!.Transform.Position.X;
        Stick(w, 1f, 0f);
        w.Step(20);
        Stick(w, 0f, 0f);
        Assert.True(MathF.Abs(w.Local.Transform.Position.X - x) > 0.2f, "the stick walks the gunner");

        w.Engine.Input.SetGamepad(new GamepadState(GamepadButtons.South, Vector2.Zero));
        // South is still down while the messages are collected, and is released afterwards; Tap
        // would have let go before this call.
        var sent = w.HeardAll(2);
        w.Engine.Input.SetGamepad(GamepadState.None);
        Assert.Contains("JUMP:" + id, sent);

        w.Step(60);
        w.Engine.Input.SetGamepad(new GamepadState(GamepadButtons.West, Vector2.Zero));
        sent = w.HeardAll(2);
        w.Engine.Input.SetGamepad(GamepadState.None);
        Assert.Contains("ANIMATION:" + id + ":OnShoot", sent);
    }
}
