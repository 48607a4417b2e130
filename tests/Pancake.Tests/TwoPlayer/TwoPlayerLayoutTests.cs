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
    public async Task The_result_ribbon_after_a_game_keeps_clear_of_the_lobbys_title_card_and_keys(string scene)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(scene);
        w.StartGameAsFirst();
        w.OtherSend("GAME_OVER:" + TwoPlayerWorld.OtherId);
        w.StepUntil(() => w.Canvas.currentMenu == 0, "the end of the game");

        var ribbon = w.Banners.YouLose!;
        Assert.True(ribbon.ActiveInHierarchy);
        var shown = ribbon.GetComponent<UiRect>()!.GetScreenRect();
        Assert.True(shown.X >= 0f && shown.Y >= 0f && shown.X + shown.Width <= w.Engine.Screen.Width && shown.Y + shown.Height <= w.Engine.Screen.Height,
            $"the ribbon {shown} leaves the window");
        foreach (var name in new[] { "LobbyTitle", "LobbySubtitle", "LobbyCard", "KeysLine" })
        {
            var rect = w.Engine.Find(name)!.GetComponent<UiRect>()!.GetScreenRect();
            Assert.False(Overlap(shown, rect), $"the ribbon {shown} covers {name} {rect}");
        }
    }

    [Fact(Timeout = 30000)]
    public async Task A_refused_address_of_the_longest_kind_stays_inside_the_cards_frame()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.PancakeSceneName);
        var field = w.Engine.Find("AddressField")!.GetComponent<UiInputField>()!;
        field.Focus();
        w.Engine.Input.TypeText(new string('x', 40));
        w.Step();
        field.EndEdit();
        w.Step(2);

        var help = w.Engine.Find("HelpLine")!.GetComponent<UiText>()!;
        Assert.Contains("is not an address", help.Text, StringComparison.Ordinal);
        var card = w.Engine.Find("LobbyCard")!.GetComponent<UiRect>()!.GetCanvasRect();
        var frame = card.Width * UiPainter.PanelFrameFraction;
        var line = help.Rect.GetCanvasRect();
        Assert.True(line.X >= card.X + frame && line.X + line.Width <= card.X + card.Width - frame, $"the help line {line} runs onto the frame of {card}");
        // Its widest line is drawn no wider than its rect, whatever was typed.
        Assert.True(help.ShrinkToFit);
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
