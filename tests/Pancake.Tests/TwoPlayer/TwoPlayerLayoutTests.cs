/*
 * Drives the real two-player scenes without a window and checks where their texts, ribbons and
 * banners end up. Each test builds its own TwoPlayerWorld, brings it to a state through button
 * clicks, messages from the second device's socket and stepped frames, and only then reads
 * rectangles. The game-screen and ribbon tests compare screen rectangles through Overlap, with
 * ValanceOnScreen working out where the painted valance lands. The address test compares canvas
 * rectangles instead, so the two kinds of coordinates are not mixed within a check.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>Where the two-player screens put their texts and ribbons, in window pixels of the real scenes.</summary>
[Collection(GameCollection.Name)]
public sealed class TwoPlayerLayoutTests
{
    [Theory(Timeout = 30000)]
    [InlineData(TwoPlayerFeature.PancakeSceneName)]
    [InlineData(TwoPlayerFeature.BoardSceneName)]
    public async Task The_game_screens_texts_keep_off_the_windows_valance(string scene)
    {
        // Gives the runner its task back before the synchronous stepping begins; without an await
        // first, the whole test would run inside the initial call and Timeout could not cut in.
        await Task.Yield();
        using var w = new TwoPlayerWorld(scene);
        w.StartGameAsFirst();
        var valance = ValanceOnScreen(w);
        // Guards the checks below: a valance that came out flat could miss both texts and let the
        // test pass without proving anything.
        Assert.True(valance.Height > 10f, $"no valance found: {valance}");

        foreach (var text in new[] { w.Canvas.txtHeader!, w.Canvas.txtFooter! })
        {
            var rect = text.Rect.GetScreenRect();
            Assert.False(Overlap(rect, valance), $"{text.SceneObject.Name} {rect} sits on the valance {valance}");
        }
    }

    [Theory(Timeout = 30000)]
    [InlineData(TwoPlayerFeature.PancakeSceneName)]
    [InlineData(TwoPlayerFeature.BoardSceneName)]
    public async Task The_result_ribbon_after_a_game_keeps_clear_of_the_lobbys_title_card_and_keys(string scene)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(scene);
        w.StartGameAsFirst();
        // The id names the other device, so this one gets the losing ribbon. The message crosses a
        // real socket, hence the wait for menu 0 instead of a fixed number of frames.
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");

        var ribbon = w.Banners.YouLose!;
        Assert.True(ribbon.ActiveInHierarchy);
        // The game's turn banner, still up, would sit on the title.
        Assert.False(w.Banners.YourTurn!.ActiveSelf || w.Banners.OpponentTurn!.ActiveSelf);
        var shown = ribbon.GetComponent<UiRect>()!.GetScreenRect();
        Assert.True(shown.X >= 0f && shown.Y >= 0f && shown.X + shown.Width <= w.Engine.Screen.Width && shown.Y + shown.Height <= w.Engine.Screen.Height,
            $"the ribbon {shown} leaves the window");
        foreach (var name in new[] { "LobbyTitle", "LobbySubtitle", "LobbyCard", "KeysLine" })
        {
            var rect = w.Engine.Find(name)!.GetComponent<UiRect>()!.GetScreenRect();
            Assert.False(Overlap(shown, rect), $"the ribbon {shown} covers {name} {rect}");
        }

        // Both join again at once: the last game's ribbon does not stay over the next one.
        w.StartGameAsFirst();
        Assert.False(w.Banners.YouLose!.ActiveInHierarchy);
    }

    [Fact(Timeout = 30000)]
    public async Task One_turn_banner_shows_at_a_time_when_the_turns_pass_quickly()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        w.StartGameAsFirst();
        Assert.True(w.Banners.YourTurn!.ActiveSelf);

        w.Board.current_i = 0;
        w.Board.current_j = 1;
        w.Board.ProcessMove();
        // Checked with no frame stepped in between, so the banners must swap within ProcessMove
        // itself.
        Assert.Equal((false, true), (w.Banners.YourTurn.ActiveSelf, w.Banners.OpponentTurn!.ActiveSelf));
        // Cell 2:2 differs from the 0:1 just played, so the reply lands on a free cell.
        w.OtherSend("UPDATE_BOARD:" + TwoPlayerWorld.OtherId + ":x:2:2");
        w.StepUntil(() => w.Net.myTurn, "the other's move");
        Assert.Equal((true, false), (w.Banners.YourTurn.ActiveSelf, w.Banners.OpponentTurn.ActiveSelf));
    }

    [Fact(Timeout = 30000)]
    public async Task A_refused_address_of_the_longest_kind_stays_inside_the_cards_frame()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.PancakeSceneName);
        var field = w.Engine.Find("AddressField")!.GetComponent<UiInputField>()!;
        field.Focus();
        w.Engine.Input.TypeText(new string('x', 40));
        // Gives the field a frame to take in the typed text before EndEdit closes it.
        w.Step();
        field.EndEdit();
        w.Step(2);

        var help = w.Engine.Find("HelpLine")!.GetComponent<UiText>()!;
        Assert.Contains("is not an address", help.Text, StringComparison.Ordinal);
        var card = w.Engine.Find("LobbyCard")!.GetComponent<UiRect>()!.GetCanvasRect();
        // The frame's thickness is a share of the card's width and is taken off both sides: with a
        // card 400 wide at X 100 and a share of 0.05, the line would have to stay between 120 and
        // 480.
        var frame = card.Width * UiPainter.PanelFrameFraction;
        var line = help.Rect.GetCanvasRect();
        Assert.True(line.X >= card.X + frame && line.X + line.Width <= card.X + card.Width - frame, $"the help line {line} runs onto the frame of {card}");
        // Its widest line is drawn no wider than its rect, whatever was typed.
        Assert.True(help.ShrinkToFit);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and another starting at 10 fail 10 &lt; 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The valance of the backdrop this scene shows: the pancake kitchen's picture in the
    /// world, or the board's wall on the screen.</summary>
    private static RectF ValanceOnScreen(TwoPlayerWorld w)
    {
        var v = KitchenPainter.Valance;
        // Fractions of the backdrop's width and height, so the same numbers fit the picture at
        // whatever size the scene shows it.
        float u0 = v.X / KitchenPainter.BackdropWidth, u1 = (v.X + v.Width) / KitchenPainter.BackdropWidth;
        float t0 = v.Y / KitchenPainter.BackdropHeight, t1 = (v.Y + v.Height) / KitchenPainter.BackdropHeight;
        if (w.Engine.Find("KitchenBackdrop") is { } world)
        {
            var cam = w.Engine.MainCamera!;
            var size = world.GetComponent<SpriteRenderer>()!.DrawSize!.Value;
            var t = world.Transform;
            // Maps a fraction of the picture to the screen, with u from the left and s from the
            // top. The sprite's position is its middle, so u = 0 goes half a width left; world up
            // runs against s, so s = 0 goes half a height up.
            Vector2 At(float u, float s)
            {
                var p = cam.WorldToScreen(t.Position + t.Right * ((u - 0.5f) * size.X) + t.Up * ((0.5f - s) * size.Y));
                return new Vector2(p.X, p.Y);
            }
            var a = At(u0, t0);
            var b = At(u1, t1);
            // Min and Abs give a positive size whichever corner projects further left or higher.
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        var wall = w.Engine.Find("Backdrop")!.GetComponent<UiRect>()!.GetScreenRect();
        return new RectF(wall.X + u0 * wall.Width, wall.Y + t0 * wall.Height, (u1 - u0) * wall.Width, (t1 - t0) * wall.Height);
    }
}
