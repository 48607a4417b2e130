/*
 * Drives the button, toggle, slider, scroll bar, image and input field through simulated pointer
 * and keyboard input, then checks their values, callbacks and looks. A test builds its widgets in
 * a UiScene, and Press, Release and Click each set the pointer and run frames, so a widget has
 * reacted by the time they return. Typed text and keys only go into the engine's input, so they
 * need an explicit Step before anything is asserted. Canvas points go through UiScene.At, which is
 * right only for the default 720×1280 window.
 */
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The image gives the button the area that is hit, 200×80 around the position, and the
    /// UiButton sits on the same object. Tests rely on that when they fetch the image and rect from
    /// the button.
    /// </summary>
    private static UiButton Button(UiScene ui, Component parent, string name, Vector2 position, Action onClick)
    {
        var image = ui.Image(name, parent, new Vector2(200, 80), position);
        return image.SceneObject.AddComponent<UiButton>(b => b.OnClick = onClick);
    }

    /// <summary>
    /// "Ok" covers x from -100 to 100 and "Other" from 200 to 400, so 0 and 300 hit their centres
    /// and -300 hits nothing. Only clicks on "Ok" are counted.
    /// </summary>
    [Theory]
    // press at, dragged through, release at, clicked
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 300f, false)] // slid onto another button before letting go
    [InlineData(0f, -300f, 0f, true)] // slid off and back
    [InlineData(300f, 0f, 0f, false)] // pressed elsewhere, released over it
    [InlineData(-300f, 0f, 0f, false)] // pressed on nothing, released over it
    public void Button_clicks_only_when_released_over_the_button_it_was_pressed_on(float pressX, float viaX, float releaseX, bool clicked)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = 0;
        Button(ui, canvas, "Ok", Vector2.Zero, () => clicks++);
        Button(ui, canvas, "Other", new Vector2(300, 0), () => { });

        ui.Press(UiScene.At(pressX, 0));
        // A second Press with the pointer still held is a move, not a new press, so the button
        // that took the first one keeps the gesture.
        ui.Press(UiScene.At(viaX, 0));
        ui.Release(UiScene.At(releaseX, 0));

        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Button_shows_pressed_tint_and_scale_while_held_over_it_and_disabled_look_when_not_interactable()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = 0;
        var button = Button(ui, canvas, "Ok", Vector2.Zero, () => clicks++);
        var image = button.GetComponent<UiImage>()!;
        var rect = button.GetComponent<UiRect>()!;
        image.Color = new Color(1, 0, 0);

        ui.Press(UiScene.At(0, 0));
        // Red falls from 1 to 0.78 in DrawColor, while Color keeps the value set by the caller.
        // The tint multiplies, so green and blue stay 0.
        Assert.Equal(new Color(0.78f, 0, 0), image.DrawColor);
        // The pressed size shows in the rect, 200 × 0.95 = 190, and not in LocalScale.
        Assert.Equal(200f * 0.95f, rect.GetCanvasRect().Width, 3);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale); // the animation's scale is left alone

        ui.Press(UiScene.At(0, 300)); // slid off: normal look
        Assert.Equal(image.Color, image.DrawColor);
        Assert.Equal(200f, rect.GetCanvasRect().Width, 3);
        // Let go away from the button, so that no click is counted and the next part starts
        // without a held pointer.
        ui.Release(UiScene.At(0, 300));

        button.Interactable = false;
        ui.Click(UiScene.At(0, 0));
        Assert.Equal(0, clicks);
        // The disabled look is half alpha. It must disappear as soon as Interactable is set back,
        // with no frame in between.
        Assert.Equal(0.5f, image.DrawColor.A, 3);
        button.Interactable = true;
        Assert.Equal(image.Color, image.DrawColor);
    }

    [Fact]
    public void Disabled_button_still_blocks_what_is_under_it()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        // This target records pointer events and lies below the button, which is created later and
        // so is in front. An empty log shows that the disabled button still took the pointer.
        ui.Target("Under", canvas, new Vector2(400, 400));
        var button = Button(ui, canvas, "Ok", Vector2.Zero, () => { });
        button.Interactable = false;

        ui.Click(UiScene.At(0, 0));

        Assert.Empty(ui.Events);
    }

    [Fact]
    public void Button_click_goes_through_its_label()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = 0;
        var button = Button(ui, canvas, "Ok", Vector2.Zero, () => clicks++);
        // With RaycastTarget on, the label itself is hit in front of the button, so the click has
        // to pass up from the child to the button on its parent.
        var label = ui.Rect("Label", button, new Vector2(180, 60)).SceneObject.AddComponent<UiText>(t => t.RaycastTarget = true);
        _ = label;

        ui.Click(UiScene.At(0, 0));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_graphic_and_reports()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var box = ui.Image("Sound", canvas, new Vector2(80, 80));
        var check = ui.Image("Check", box, new Vector2(60, 60)).SceneObject;
        var reported = new List<bool>();
        var toggle = box.SceneObject.AddComponent<UiToggle>(t =>
        {
            // IsOn is set before OnValueChanged is attached, and the starting value does not
            // appear in the reported list. The graphic must already be in place to show the
            // starting state.
            t.Graphic = check;
            t.IsOn = true;
            t.OnValueChanged = reported.Add;
        });
        Assert.True(check.ActiveSelf);

        // The check mark lies over the clicked point and has no handler of its own, so the click
        // has to reach the toggle on its parent.
        ui.Click(UiScene.At(0, 0));
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);

        // The hidden check mark must not stop the box taking the next click.
        ui.Click(UiScene.At(0, 0));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);

        // Neither line adds a report: the first is silent by design, and the second sets the value
        // the toggle already has. That leaves the two clicks, false and then true.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, true }, reported);
    }

    [Fact]
    public void Slider_clamps_follows_the_pointer_and_drives_fill_and_handle()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var bar = ui.Image("Volume", canvas, new Vector2(400, 40));
        var fill = ui.Image("Fill", bar, new Vector2(400, 40));
        var handle = ui.Rect("Handle", bar, new Vector2(30, 50));
        var reported = new List<float>();
        var slider = bar.SceneObject.AddComponent<UiSlider>(s =>
        {
            s.MinValue = 0;
            s.MaxValue = 10;
            // The fill is driven through FillAmount and keeps its full-size rect, while the handle
            // is moved along the bar.
            s.Fill = fill;
            s.Handle = handle;
            s.OnValueChanged = reported.Add;
        });

        // Out-of-range values are clamped before they are stored and reported, so 25 is reported
        // as 10 and -3 as 0.
        slider.Value = 25;
        Assert.Equal(10f, slider.Value);
        slider.Value = -3;
        Assert.Equal(0f, slider.Value);

        // The bar spans x from -200 to 200, so -100 is 100 / 400 = 0.25 of the way, or 2.5 on the
        // 0 to 10 range.
        ui.Press(UiScene.At(-100, 0)); // a quarter along
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        Assert.Equal(-100f, handle.GetCanvasRect().Center.X, 3);

        // Past the end the value stops at 10. The release at the same point changes nothing, so 10
        // is reported once for the drag.
        ui.Press(UiScene.At(900, 0)); // dragged past the end
        ui.Release(UiScene.At(900, 0));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 10f, 0f, 2.5f, 10f }, reported);

        slider.Interactable = false;
        // The left end would give 0 if the slider still listened, so an unchanged 10 proves that
        // the click was ignored.
        ui.Click(UiScene.At(-200, 0));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Scroll_bar_clamps_size_and_value_and_lays_out_its_handle()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var track = ui.Image("Loading", canvas, new Vector2(600, 30));
        // The handle starts with zero width. The bar lays it out from Size and Value, so only its
        // height of 30 is kept.
        var handle = ui.Image("Bar", track, new Vector2(0, 30)).Rect;
        var bar = track.SceneObject.AddComponent<UiScrollBar>(s =>
        {
            s.Handle = handle;
            s.Size = 0f;
        });

        // The track runs from -300 to 300. A size of 0.35 makes the handle 600 × 0.35 = 210 wide,
        // and the value of 0 keeps it at the left end.
        bar.Size = 0.35f;
        Assert.Equal(new RectF(-300, -15, 210, 30), handle.GetCanvasRect());

        bar.Size = 1.7f;
        Assert.Equal(1f, bar.Size);
        Assert.Equal(new RectF(-300, -15, 600, 30), handle.GetCanvasRect());

        bar.Size = 0.5f;
        // Value moves the handle within the room it leaves free: 600 - 300 = 300, so a value
        // clamped to 1 starts it at -300 + 300 = 0.
        bar.Value = 2f;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(new RectF(0, -15, 300, 30), handle.GetCanvasRect());
        bar.Size = -1f;
        Assert.Equal(0f, bar.Size);
    }

    [Fact]
    public void Image_fill_and_preserve_aspect_shape_the_drawn_rect()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var image = ui.Image("Pic", canvas, new Vector2(200, 100));
        image.Sprite = new Sprite("Square", 2, 2, new byte[16]);

        // The full rect is 200×100 at window (260, 590). Filling a quarter cuts the width to 50
        // and the texture range to 0.25 together, so the picture is cropped from the left and not
        // squeezed.
        image.FillAmount = 0.25f;
        image.GetScreenDrawRect(out var screen, out var uv);
        Assert.Equal(new RectF(260, 590, 50, 100), screen);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), uv);

        // A fill of 3 draws as a full image. The square sprite then fits the height of 100 and is
        // centred, leaving (200 - 100) / 2 = 50 on each side, so x is 310.
        image.FillAmount = 3f;
        image.PreserveAspect = true;
        image.GetScreenDrawRect(out screen, out _);
        Assert.Equal(new RectF(310, 590, 100, 100), screen);
    }

    /// <summary>
    /// The field sits on the box, and the two texts are children over the same area, so a click at
    /// the given position reaches the field through them. The limit of 5 characters is what the
    /// typing test runs into.
    /// </summary>
    private static (UiInputField Field, UiText Shown, UiText Placeholder) InputField(UiScene ui, Component parent, Vector2 position)
    {
        var box = ui.Image("Name", parent, new Vector2(300, 60), position);
        var shown = ui.Rect("Text", box, new Vector2(280, 50)).SceneObject.AddComponent<UiText>();
        var placeholder = ui.Rect("Placeholder", box, new Vector2(280, 50)).SceneObject.AddComponent<UiText>();
        var field = box.SceneObject.AddComponent<UiInputField>(f =>
        {
            f.TextComponent = shown;
            f.PlaceholderComponent = placeholder;
            f.Placeholder = "Enter name";
            f.CharacterLimit = 5;
        });
        return (field, shown, placeholder);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_until_enter()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var (field, shown, placeholder) = InputField(ui, canvas, Vector2.Zero);
        var ended = new List<string>();
        field.OnEndEdit = ended.Add;
        Assert.True(placeholder.Enabled);
        Assert.Equal("Enter name", placeholder.Text);

        // Text typed without focus is dropped, not kept for later: it must not turn up after the
        // click below.
        ui.Engine.Input.TypeText("ignored");
        ui.Fixture.Step();
        Assert.Equal("", field.Text); // not focused yet

        ui.Click(UiScene.At(0, 0));
        Assert.True(field.IsFocused);
        Assert.False(placeholder.Enabled);

        ui.Engine.Input.TypeText("Ab\tc\u00e9xyz"); // tab dropped, cut at five characters
        ui.Fixture.Step();
        Assert.Equal("Abcéx", field.Text);
        // While the field has focus, the shown text carries a trailing caret that is not part of
        // Text. It is gone again once Enter ends the edit.
        Assert.Equal("Abcéx|", shown.Text);

        ui.Engine.Input.SetKey(Key.Backspace, true);
        ui.Fixture.Step();
        // The key is let go after the step so that it is not still held in later frames.
        ui.Engine.Input.SetKey(Key.Backspace, false);
        Assert.Equal("Abcé", field.Text);

        ui.Engine.Input.SetKey(Key.Enter, true);
        ui.Fixture.Step();
        ui.Engine.Input.SetKey(Key.Enter, false);
        Assert.False(field.IsFocused);
        Assert.Equal("Abcé", shown.Text);
        // The callback gets the final text without the caret, and runs once.
        Assert.Equal(new[] { "Abcé" }, ended);

        ui.Engine.Input.TypeText("q");
        ui.Fixture.Step();
        Assert.Equal("Abcé", field.Text);
    }

    [Fact]
    public void Input_field_edit_ends_on_a_press_elsewhere_or_when_hidden()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var (first, _, _) = InputField(ui, canvas, new Vector2(0, 200));
        var (second, _, placeholder) = InputField(ui, canvas, new Vector2(0, -200));
        var ended = new List<string>();
        first.OnEndEdit = t => ended.Add("first " + t);
        second.OnEndEdit = t => ended.Add("second " + t);

        // Nothing is typed in this test, so the reports hold only the prefix and an empty text.
        ui.Click(UiScene.At(0, 200));
        ui.Click(UiScene.At(0, -200)); // focus moves to the second field
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);

        ui.Click(UiScene.At(0, 500)); // empty space
        Assert.Null(ui.Engine.Ui.FocusedField);
        Assert.True(placeholder.Enabled);

        // Focus can also be given from code. Hiding the object must then end the edit and clear
        // FocusedField, so "zz" reaches no field.
        first.Focus();
        first.SceneObject.SetActive(false);
        ui.Engine.Input.TypeText("zz");
        ui.Fixture.Step();

        Assert.Null(ui.Engine.Ui.FocusedField);
        Assert.Equal("", first.Text);
        // One report for each way out, in order: focus taken by the other field, a press on empty
        // space, and the field being hidden.
        Assert.Equal(new[] { "first ", "second ", "first " }, ended);
    }
}
