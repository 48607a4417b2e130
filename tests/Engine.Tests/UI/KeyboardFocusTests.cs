/*
 * Checks which button holds the keyboard focus and what Tab, the arrows, Enter and Space do with
 * it, on a headless engine. Each test lays out buttons on a canvas with Button, steps a frame so
 * that a first focus is picked, then changes the screen or sends keys through Tap and reads the
 * outcome with Focused. Clicks are judged by the names the buttons add to a shared list, which
 * shows both the target and the order. Positions are canvas units with y upwards, and a later
 * sibling lies over an earlier one.
 */
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

/// <summary>Buttons worked from the keyboard: which take the focus, in what order, and what the keys do.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Each click adds the button's own name to the list; a test that sets OnClick again loses that
    /// record.
    /// </summary>
    private static UiButton Button(UiScene ui, Component parent, string name, Vector2 position, List<string> clicks)
    {
        var image = ui.Image(name, parent, new Vector2(200, 80), position);
        return image.SceneObject.AddComponent<UiButton>(b => b.OnClick = () => clicks.Add(name));
    }

    /// <summary>
    /// Holds the key down for one frame and up for the next, so a second tap of the same key counts
    /// as a new press. Shift goes down before the key, so the frame that sees the key sees Shift
    /// too.
    /// </summary>
    private static void Tap(UiScene ui, Key key, bool shift = false)
    {
        var input = ui.Engine.Input;
        if (shift) input.SetKey(Key.Shift, true);
        input.SetKey(key, true);
        ui.Fixture.Step();
        input.SetKey(key, false);
        if (shift) input.SetKey(Key.Shift, false);
        ui.Fixture.Step();
    }

    private static string? Focused(UiScene ui) => ui.Engine.Ui.KeyboardFocused?.SceneObject.Name;

    [Fact]
    public void Focus_goes_in_reading_order_forward_with_Tab_and_arrows_and_back_with_Shift_Tab_wrapping()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        // Built out of order: rows top to bottom, left to right within a row.
        Button(ui, canvas, "BottomRight", new Vector2(150, -200), clicks);
        Button(ui, canvas, "Top", new Vector2(0, 200), clicks);
        Button(ui, canvas, "BottomLeft", new Vector2(-150, -190), clicks);
        ui.Fixture.Step();

        Assert.Equal("Top", Focused(ui));
        var seen = new List<string?>();
        // From Top, Tab goes to BottomLeft, Right to BottomRight, and Down wraps past the last to
        // Top: the arrows walk the same single order as Tab.
        foreach (var key in new[] { Key.Tab, Key.Right, Key.Down })
        {
            Tap(ui, key);
            seen.Add(Focused(ui));
        }
        Assert.Equal(["BottomLeft", "BottomRight", "Top"], seen);
        Tap(ui, Key.Tab, shift: true);
        Assert.Equal("BottomRight", Focused(ui));
        Tap(ui, Key.Up);
        Assert.Equal("BottomLeft", Focused(ui));

        // Enter clicks BottomLeft, Left steps back to Top and Space clicks that, hence the two
        // names in this order.
        Tap(ui, Key.Enter);
        Tap(ui, Key.Left);
        Tap(ui, Key.Space);
        Assert.Equal(["BottomLeft", "Top"], clicks);
    }

    [Fact]
    public void FocusKeyboard_moves_the_focus_to_a_button_that_takes_it_and_refuses_one_that_does_not()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        Button(ui, canvas, "First", new Vector2(0, 200), clicks);
        var third = Button(ui, canvas, "Third", new Vector2(0, -200), clicks);
        var off = Button(ui, canvas, "Off", new Vector2(0, 0), clicks);
        off.Interactable = false;
        ui.Fixture.Step();

        Assert.True(ui.Engine.Ui.FocusKeyboard(third));
        Assert.Equal("Third", Focused(ui));
        // A refusal returns false and leaves the focus where it was, which the Enter below
        // confirms by clicking Third.
        Assert.False(ui.Engine.Ui.FocusKeyboard(off));
        Assert.Equal("Third", Focused(ui));
        Tap(ui, Key.Enter);
        Assert.Equal(["Third"], clicks);
    }

    [Fact]
    public void Only_buttons_a_click_could_reach_on_the_topmost_canvas_with_any_take_the_focus()
    {
        var ui = new UiScene();
        var menu = ui.Canvas("Menu", 0);
        var clicks = new List<string>();
        Button(ui, menu, "Play", new Vector2(0, 200), clicks);
        var off = Button(ui, menu, "Off", new Vector2(0, 0), clicks);
        off.Interactable = false;
        var keyless = Button(ui, menu, "Keyless", new Vector2(0, -100), clicks);
        keyless.KeyboardFocusable = false;
        var covered = Button(ui, menu, "Covered", new Vector2(0, -300), clicks);
        // A picture that takes the pointer lies over it.
        ui.Image("Cover", menu, new Vector2(300, 120), new Vector2(0, -300));
        ui.Fixture.Step();
        // Play is the one eligible button of four, so each Tab must wrap back to it; four rounds
        // would reveal any of the others in the order.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("Play", Focused(ui));
            Tap(ui, Key.Tab);
        }

        // A dialog above: its buttons only, its default first; gone again, the menu's default.
        var dialog = ui.Canvas("Dialog", 10);
        Button(ui, dialog, "Cancel", new Vector2(-150, 0), clicks);
        // Cancel comes first in reading order, so it takes IsDefault to start the focus on Quit.
        Button(ui, dialog, "Quit", new Vector2(150, 0), clicks).IsDefault = true;
        ui.Fixture.Step();
        Assert.Equal("Quit", Focused(ui));
        Assert.Same(dialog, ui.Engine.Ui.KeyboardFocusCanvas);
        Tap(ui, Key.Tab);
        Assert.Equal("Cancel", Focused(ui));
        dialog.SceneObject.SetActive(false);
        ui.Fixture.Step();
        Assert.Equal("Play", Focused(ui));
        Assert.Same(menu, ui.Engine.Ui.KeyboardFocusCanvas);

        // With both canvases inactive no button is left to take the focus, so it becomes null and
        // Enter has nothing to click.
        menu.SceneObject.SetActive(false);
        ui.Fixture.Step();
        Assert.Null(ui.Engine.Ui.KeyboardFocused);
        Tap(ui, Key.Enter);
        Assert.Empty(clicks);
        Assert.False(covered.IsHeld);
    }

    [Fact]
    public void A_press_moves_the_focus_and_a_button_swapped_in_place_keeps_it()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        Button(ui, canvas, "First", new Vector2(0, 200), clicks);
        var on = Button(ui, canvas, "SoundOn", new Vector2(0, -200), clicks);
        var off = Button(ui, canvas, "SoundOff", new Vector2(0, -200), clicks);
        off.SceneObject.SetActive(false);
        on.OnClick = () =>
        {
            on.SceneObject.SetActive(false);
            off.SceneObject.SetActive(true);
        };
        ui.Fixture.Step();
        Assert.Equal("First", Focused(ui));

        // The press takes the focus from First to SoundOn, and the click then swaps SoundOn for
        // SoundOff. A focus that fell back to the start of the reading order would be on First
        // instead.
        ui.Click(UiScene.At(0, -200));
        ui.Fixture.Step();
        Assert.Equal("SoundOff", Focused(ui));
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_move_or_click_the_focus()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        Button(ui, canvas, "Ok", new Vector2(0, 200), clicks);
        Button(ui, canvas, "Other", new Vector2(0, 0), clicks);
        var fieldImage = ui.Image("Field", canvas, new Vector2(300, 80), new Vector2(0, -300));
        fieldImage.SceneObject.AddComponent<UiInputField>();
        ui.Fixture.Step();
        ui.Click(UiScene.At(0, -300));
        Assert.NotNull(ui.Engine.Ui.FocusedField);

        // A Tab that leaked through would show as Other, a leaked Space as a name in clicks.
        Tap(ui, Key.Tab);
        Tap(ui, Key.Space);
        Assert.Equal("Ok", Focused(ui));
        Assert.Empty(clicks);
        // Enter ends the edit only; the next one is the button's.
        Tap(ui, Key.Enter);
        Assert.Null(ui.Engine.Ui.FocusedField);
        Assert.Empty(clicks);
        Tap(ui, Key.Enter);
        Assert.Equal(["Ok"], clicks);
    }

    /// <summary>One change to a screen that stands still, each of which takes the focused button out of
    /// the keyboard's set on its own: the set is only looked at again when something like it happens.</summary>
    public static TheoryData<string> ChangesThatTakeAButtonAway => new()
    {
        "hidden", "destroyed", "not interactable", "not focusable", "disabled", "covered",
        "grown under the shelf", "anchored under the shelf", "pivoted under the shelf",
    };

    [Theory]
    [MemberData(nameof(ChangesThatTakeAButtonAway))]
    public void A_focused_button_taken_away_by_one_change_hands_the_focus_on(string change)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        // With the pivot set below it spans y 160 to 240, its middle at 200, clear of the shelf's
        // −60 to 60.
        var top = Button(ui, canvas, "Top", new Vector2(0, 240), clicks);
        var rect = top.SceneObject.GetComponent<UiRect>()!;
        // Hung from its top edge (y 240), so a taller rect or a moved anchor or pivot brings its middle down.
        rect.Pivot = new Vector2(0.5f, 1f);
        Button(ui, canvas, "Bottom", new Vector2(0, -200), clicks);
        // Between the two, taking the pointer.
        ui.Image("Shelf", canvas, new Vector2(300, 120), Vector2.Zero);
        // Over the top button, letting the pointer through until it is made a target.
        var cover = ui.Image("Cover", canvas, new Vector2(300, 120), new Vector2(0, 200));
        cover.RaycastTarget = false;
        // These quiet frames put the building of the screen well behind, so the single change
        // below has to trigger the new look at the buttons by itself.
        ui.Fixture.Step(30);
        Assert.Equal("Top", Focused(ui));

        switch (change)
        {
            case "hidden": top.SceneObject.SetActive(false); break;
            case "destroyed": ui.Engine.Destroy(top.SceneObject); break;
            case "not interactable": top.Interactable = false; break;
            case "not focusable": top.KeyboardFocusable = false; break;
            case "disabled": top.Enabled = false; break;
            // The cover spans y 140 to 260, over the button's full height.
            case "covered": cover.RaycastTarget = true; break;
            // Growing down from the fixed top edge at 240 to −240 puts the middle at 0, under the
            // shelf.
            case "grown under the shelf": rect.Size = new Vector2(200, 480); break;
            // Lowers the anchor by 200 of the canvas's 1280 units, which takes the middle from 200
            // to 0.
            case "anchored under the shelf": rect.Anchor = new Vector2(0.5f, 0.5f - 200f / 1280f); break;
            // The pivot point stays at y 240 but now lies 3.5 heights above the bottom edge: 240 −
            // 3.5 × 80 = −40, so the button spans −40 to 40.
            case "pivoted under the shelf": rect.Pivot = new Vector2(0.5f, 3.5f); break;
        }
        // A destruction takes effect at the end of its frame; the keyboard sees it in the next.
        ui.Fixture.Step(2);
        Assert.Equal("Bottom", Focused(ui));
    }
}
