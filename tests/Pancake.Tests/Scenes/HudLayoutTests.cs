/*
 * Measures the HUD bar with the widest numbers an int can produce, in both game scenes. The test
 * collects the canvas rectangle of each bar piece that should have its own room, checks that none
 * leaves the bar sideways and that no two overlap, and then checks that the number texts are set
 * to shrink.
 */
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>The HUD bar of the real game scene: every piece has its own room, and numbers shrink into theirs.</summary>
[Collection(GameCollection.Name)]
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(PancakeScenes.Classic)]
    [InlineData(PancakeScenes.Zorvic)]
    public void No_two_pieces_of_the_bar_overlap_and_every_number_fits_its_room(string scene)
    {
        using var w = new SceneWorld();
        // The high score is stored before the load so that the scene reads it itself. int.MinValue
        // is the longest int as text, 11 characters with its sign.
        w.Settings.SetInt("HighscoreID", int.MaxValue);
        w.Load(scene);
        w.Ui.scoreText.Text = int.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bar = w.Find("TopBar").Transform;
        var pieces = new List<(string Name, RectF Rect)>();
        for (var i = 0; i < bar.ChildCount; i++)
        {
            var child = bar.GetChild(i).SceneObject;
            // The timer text sits in its pill; the miss markers hang below the bar, one at a time.
            if (child.Name is "TimerText" || child.Name.StartsWith("ErrorMark", StringComparison.Ordinal)) continue;
            if (child.GetComponent<UiRect>() is { } rect) pieces.Add((child.Name, rect.GetCanvasRect()));
        }
        // Guards the loops below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains(pieces, p => p.Name == "TimerPill");
        var barRect = bar.SceneObject.GetComponent<UiRect>()!.GetCanvasRect();
        for (var i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i].Rect;
            Assert.True(a.X >= barRect.X && a.X + a.Width <= barRect.X + barRect.Width, $"{pieces[i].Name} leaves the bar");
            // Starting at i + 1 compares each pair once and never a piece with itself.
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var b = pieces[j].Rect;
                // The comparisons are strict, so pieces may touch: one from 0 to 10 and the next
                // from 10 do not overlap, because 10 < 10 is false.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {b}");
            }
        }

        Assert.Equal("2147483647", w.Ui.highScoreText.Text);
        foreach (var number in new[] { w.Ui.scoreText, w.Ui.highScoreText, w.Ui.TimerText, w.Ui.LevelText, w.Ui.errorText, w.Find("CoinText").GetComponent<UiText>()! })
            Assert.True(number.ShrinkToFit, $"{number.SceneObject.Name} does not shrink to its room");
    }
}
