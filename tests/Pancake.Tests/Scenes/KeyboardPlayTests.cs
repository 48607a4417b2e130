/*
 * Drives the menu, CLASSIC games, the pause panel and the dialogs mainly through key input, and
 * checks the outcome by the name of the focused object, the panels shown and the game state. Each
 * test owns a SceneWorld and disposes it at the end. A test gets into play by loading CLASSIC and
 * calling StartWithAKey, or by stopping at ToThePlate where the wait before the first key matters.
 * StartWithAKey hands back a disabled AutoPlayer, which Steer asks for the landing spot. The keys
 * Steer sets stay held between frames, so a steering loop has to be followed by ReleaseKeys.
 */
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The game with the keyboard alone: the plate's keys, and Tab, Enter and Space on every panel.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Null when nothing holds the focus, so a comparison with an expected name fails as an
    /// assertion instead of throwing.
    /// </summary>
    private static string? Focused(SceneWorld w) => w.Engine.Ui.KeyboardFocused?.SceneObject.Name;

    /// <summary>Holds ← or → toward where the next pancake comes down (or away from it), as a player would.</summary>
    private static void Steer(SceneWorld w, AutoPlayer predictor, bool dodge)
    {
        var input = w.Engine.Input;
        // Both start false, so outside play, or without a prediction, the keys are let go rather
        // than left as the last frame had them.
        var left = false;
        var right = false;
        if (w.Gm.IsPlaying && predictor.TryPredictLanding(w.Gm, out var landingZ))
        {
            // A dodge aims 6 units away on the side past the centre, which keeps the goal inside
            // the field: a landing at 4 gives -2, a landing at -4 gives 2.
            var goal = dodge ? landingZ + (landingZ > 0f ? -6f : 6f) : landingZ;
            var dz = goal - w.Plate.Position.Z;
            // The dead band of 0.25 on both sides keeps the plate from twitching around its goal.
            // With the goal at 3, a plate at 2.5 holds right, while one at 2.9 holds neither key.
            right = dz > 0.25f;
            left = dz < -0.25f;
        }
        // Both keys are written on every call, so a change of direction also releases the opposite
        // key.
        input.SetKey(Key.Right, right);
        input.SetKey(Key.Left, left);
    }

    /// <summary>
    /// Ends a steering loop. The last Steer may have left a key down, which would otherwise still
    /// be held while the panel is worked; the step lets a frame run with both keys up.
    /// </summary>
    private static void ReleaseKeys(SceneWorld w)
    {
        w.Engine.Input.SetKey(Key.Right, false);
        w.Engine.Input.SetKey(Key.Left, false);
        w.Step();
    }

    /// <summary>CLASSIC up to the intro chef's hand-over: the plate shown, nothing touched yet.</summary>
    private static void ToThePlate(SceneWorld w)
    {
        w.Load(PancakeScenes.Classic);
        w.StepUntil(() => w.Plate.SceneObject.ActiveInHierarchy, "the hand-over to the plate", 10f);
    }

    /// <summary>
    /// Needs CLASSIC to be the scene that is loaded. The predictor is attached to the current
    /// plate, so a retried game calls this again rather than going on with the old one.
    /// </summary>
    private static AutoPlayer StartWithAKey(SceneWorld w)
    {
        w.StepUntil(() => w.Plate.SceneObject.ActiveInHierarchy, "the hand-over to the plate", 10f);
        // Only a predictor: disabled, it drives nothing.
        var predictor = w.Plate.SceneObject.AddComponent<AutoPlayer>(a => a.Enabled = false);
        w.Press(Key.Right);
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play after a key press", 6f);
        return predictor;
    }

    [Fact]
    public void From_the_menu_through_a_level_end_a_game_over_and_a_retry_with_keys_only()
    {
        using var w = new SceneWorld();
        // The retry at the end uses up this single unit, which is why the count must read 0
        // afterwards.
        w.Settings.SetInt("totalEnergy", 1);
        w.Load(PancakeScenes.Menu);
        Assert.Equal("ClassicButton", Focused(w));
        w.Press(Key.Enter);
        // The scene name and the manager are awaited together, because the steps that follow work
        // on that manager's game.
        w.StepUntil(() => w.Engine.Scenes.ActiveName == PancakeScenes.Classic && GameplayManager.Instance is not null, "the CLASSIC scene", 5f);

        var predictor = StartWithAKey(w);
        // The steering sits inside the wait's condition, so the keys are set afresh each time the
        // condition is checked, until the panel shows.
        w.StepUntil(() =>
        {
            Steer(w, predictor, dodge: false);
            return w.Ui.KeepStackPanel.ActiveInHierarchy;
        }, "the level end", 80f);
        ReleaseKeys(w);
        Assert.True(w.Gm.ErrorsCount < 3);
        Assert.True(w.StackCount > 0, "nothing caught in level 1 with the keys");

        // The focus is waited for separately, as it need not be there in the same frame as the
        // panel.
        w.StepUntil(() => Focused(w) == "KeepButton", "the focus on KEEP", 1f);
        // Right moves on to NO and Shift+Tab moves back, so the Space below presses KEEP and both
        // ways of moving are covered.
        w.Press(Key.Right);
        Assert.Equal("NoButton", Focused(w));
        w.Press(Key.Tab, shift: true);
        Assert.Equal("KeepButton", Focused(w));
        // Read before KEEP is pressed, since keeping the stack must add exactly 50 by the time
        // level 2 plays.
        var score = w.Gm.score;
        w.Press(Key.Space);
        Assert.False(w.Ui.KeepStackPanel.ActiveInHierarchy);
        w.StepUntil(() => w.Gm.IsPlaying && w.Ui.LevelText.Text == "Level 2", "level 2", 15f);
        Assert.Equal(score + 50, w.Gm.score);

        // Remembered so that the retry can be told by a different manager: a filled slot alone
        // could still be the lost game's.
        var lost = w.Gm;
        w.StepUntil(() =>
        {
            Steer(w, predictor, dodge: true);
            return w.Ui.GameOverPanel.ActiveInHierarchy;
        }, "the game over", 120f);
        ReleaseKeys(w);
        Assert.Equal("RetryButton", Focused(w));
        w.Press(Key.Enter);
        w.StepUntil(() => GameplayManager.Instance is { } g && g != lost, "the retried game", 2f);
        Assert.Equal(0, w.Settings.GetInt("totalEnergy"));
        // The retry goes on at the level that was lost, not at level 1.
        Assert.Equal("Level 2", w.Ui.LevelText.Text);

        StartWithAKey(w);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_first_key_that_moves_the_plate_hides_the_tutorial_and_starts_the_countdown_once()
    {
        using var w = new SceneWorld();
        ToThePlate(w);
        var control = w.Plate.SceneObject.GetComponent<PlayerController>()!;
        w.Press(Key.A);
        Assert.True(control.hasTouched);
        Assert.True(w.Ui.CountDownImg[0].ActiveInHierarchy);
        w.StepSeconds(0.5f);
        w.Press(Key.D);
        // Exactly one such line may be in the log after both keys; a second one would mean that
        // the later key set off the start again.
        Assert.Single(w.Log.Lines, l => l == "True");
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play", 6f);
        Assert.False(w.Ui.TutorialObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    public void Held_keys_stop_the_whole_plate_at_the_window_edge(Key key)
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        StartWithAKey(w);
        w.Engine.Input.SetKey(key, true);
        w.StepSeconds(1.5f);
        // Taken at the edge as the starting point for measuring the way back.
        var screenX = w.Engine.MainCamera!.WorldToScreen(w.Plate.Position).X;
        var (left, right) = PlateEdgesOnScreen(w);
        var width = w.Engine.Screen.Width;
        // Half a pixel of overhang is allowed on either side for rounding.
        Assert.InRange(left, -0.5f, width);
        Assert.InRange(right, 0f, width + 0.5f);
        // Held that long it reaches the edge, not a plate's width short of it.
        Assert.True(key == Key.Right ? right > width - 2f : left < 2f, $"the plate stopped spanning {left}..{right} of {width}");

        // The way back starts at once: no time is spent walking a pointer back from past the edge.
        var other = key == Key.Right ? Key.Left : Key.Right;
        w.Engine.Input.SetKey(key, false);
        // No frame runs between the release and this press, so the whole 0.2 seconds count towards
        // the way back.
        w.Engine.Input.SetKey(other, true);
        w.StepSeconds(0.2f);
        var back = w.Engine.MainCamera!.WorldToScreen(w.Plate.Position).X;
        Assert.True(MathF.Abs(back - screenX) > 50f, $"the plate only went back from {screenX} to {back}");
    }

    /// <summary>
    /// Takes the two ends of the picture's drawn width in its local space and sends them through
    /// its transform and the camera, so the plate's scale and rotation are included. The second
    /// child must carry a SpriteRenderer with a draw size, or this throws.
    /// </summary>
    private static (float Left, float Right) PlateEdgesOnScreen(SceneWorld w)
    {
        var picture = w.Plate.GetChild(1);
        var half = picture.SceneObject.GetComponent<SpriteRenderer>()!.DrawSize!.Value.X * 0.5f;
        var cam = w.Engine.MainCamera!;
        var a = cam.WorldToScreen(picture.TransformPoint(new Vector3(-half, 0, 0))).X;
        var b = cam.WorldToScreen(picture.TransformPoint(new Vector3(half, 0, 0))).X;
        // The camera may show the local left end on the right, so the ends are ordered here: 300
        // and 180 come back as (180, 300).
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void The_pause_panel_works_with_the_keyboard_and_the_hud_button_does_not_take_it()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Classic);
        StartWithAKey(w);
        // In play nothing may hold the focus, although the pause button is on screen.
        Assert.Null(w.Engine.Ui.KeyboardFocused);
        w.Press(Key.Escape);
        Assert.True(w.Ui.PausePanel.ActiveInHierarchy);
        Assert.Equal("ResumeButton", Focused(w));
        w.Press(Key.Down);
        Assert.Equal("PauseMenuButton", Focused(w));
        // A second Down wraps from the last button to the first, so the Enter below resumes
        // instead of leaving for the menu.
        w.Press(Key.Down);
        Assert.Equal("ResumeButton", Focused(w));
        w.Press(Key.Enter);
        w.StepUntil(() => w.Gm.IsPlaying, "play after the resume countdown", 5f);
        Assert.False(w.Ui.PausePanel.ActiveInHierarchy);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Before_the_first_touch_Esc_pauses_and_the_keys_reach_the_menu_without_starting_a_level()
    {
        using var w = new SceneWorld();
        ToThePlate(w);
        w.Press(Key.Escape);
        Assert.True(w.Ui.PausePanel.ActiveInHierarchy);
        Assert.Equal(0f, w.Engine.Time.Scale);
        Assert.Equal("ResumeButton", Focused(w));
        // The arrows work the panel; they do not start the level under it.
        w.Press(Key.Right);
        Assert.Equal("PauseMenuButton", Focused(w));
        // The arrow that moved the focus must not also count as the first touch of the plate.
        Assert.False(w.Plate.SceneObject.GetComponent<PlayerController>()!.hasTouched);
        w.Press(Key.Enter);
        w.StepUntil(() => w.Engine.Scenes.ActiveName == PancakeScenes.Menu, "the menu", 2f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pause_before_the_first_touch_resumes_to_the_wait_and_the_first_key_then_starts_the_level()
    {
        using var w = new SceneWorld();
        ToThePlate(w);
        // Read before the pause, which sets the scale to 0, to check that resuming restores
        // exactly this speed.
        var speed = w.Engine.Time.Scale;
        w.Click(w.Find("PauseButton"));
        Assert.True(w.Ui.PausePanel.ActiveInHierarchy);
        // With the panel open, Esc resumes the game.
        w.Press(Key.Escape);
        // The scale leaves 0 only when the resume countdown is over, which makes it the sign to
        // wait for.
        w.StepUntil(() => w.Engine.Time.Scale > 0f, "the end of the resume countdown", 5f);
        Assert.Equal(speed, w.Engine.Time.Scale);
        Assert.False(w.Ui.PausePanel.ActiveInHierarchy);
        Assert.False(w.Gm.IsPlaying);
        // Another second without a key shows that the game is really waiting and that no start is
        // merely delayed.
        w.StepSeconds(1f);
        Assert.False(w.Gm.IsPlaying);
        Assert.True(w.Ui.TutorialObject.ActiveInHierarchy);
        w.Press(Key.Right);
        w.StepUntil(() => w.Gm.IsPlaying, "the start of play after the first key", 6f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Menu_buttons_take_the_focus_in_reading_order_and_a_swapped_switch_keeps_it()
    {
        using var w = new SceneWorld();
        w.Load(PancakeScenes.Menu);
        var order = new List<string>();
        // Tabs until a name comes round again, which means the focus has wrapped; 20 only bounds
        // the loop.
        for (var i = 0; i < 20; i++)
        {
            var name = Focused(w)!;
            if (order.Contains(name)) break;
            order.Add(name);
            w.Press(Key.Tab);
        }
        Assert.Equal(["ClassicButton", "ZorvicButton", "TwoPlayerButton", "LanSamplesButton"], order.GetRange(0, 4));
        Assert.Contains("RateButton", order);
        // Only the first four buttons and the run of rate, sound and music are fixed; what lies
        // between them may change freely.
        var rate = order.IndexOf("RateButton");
        Assert.Equal("SoundOn", order[rate + 1]);
        Assert.Equal("MusicOn", order[rate + 2]);

        // Space on the sound switch flips it; its partner takes its place and the focus.
        while (Focused(w) != "SoundOn") w.Press(Key.Tab);
        w.Press(Key.Space);
        Assert.Equal("False", w.Settings.GetString("SOUNDS"));
        Assert.Equal("SoundOff", Focused(w));
        // The focus is now on the partner, so this second press switches the sound back on without
        // any Tab.
        w.Press(Key.Enter);
        Assert.Equal("True", w.Settings.GetString("SOUNDS"));
        Assert.Equal("SoundOn", Focused(w));
    }

    [Fact]
    public void Achievements_back_and_the_login_dialog_answer_Enter_on_their_default_button()
    {
        using var w = new SceneWorld();
        var social = new Zorvic.Pancake.Platform.DesktopSocialService(w.Engine, () => "sam");
        // Set before the load, so that the scenes opened below find this service, whose dialog and
        // login state the test reads directly.
        w.Engine.SetService<Zorvic.Engine.Services.ISocialService>(social);
        w.Load(AchievementsScene.Name);
        Assert.Equal("BackButton", Focused(w));
        w.Press(Key.Enter);
        w.Step();
        Assert.Equal(PancakeScenes.Menu, w.Engine.Scenes.ActiveName);

        w.Click(w.Find("LoginButton"));
        Assert.NotNull(social.LoginDialog);
        w.Step();
        Assert.Equal("ContinueButton", Focused(w));
        w.Press(Key.Down);
        Assert.Equal("CancelButton", Focused(w));
        // Back up to CONTINUE, so that Space confirms the login rather than cancelling it.
        w.Press(Key.Up);
        w.Press(Key.Space);
        Assert.True(social.IsLoggedIn);
        Assert.Null(social.LoginDialog);
        Assert.Empty(w.Errors);
    }
}
