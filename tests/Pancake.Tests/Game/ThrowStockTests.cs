/*
 * Plays the same autoplayed game twice, once with a stock of ready pancakes and once with a stock
 * of 0, and requires the two to match frame by frame. Play runs one game and returns a Run: the
 * poses of the active bodies per frame, the closing texts and the stock's counters. The stock size
 * is a static setting, so Play sets it before building the world and puts it back afterwards.
 */
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>Throws take pancakes built ahead of need; the game must not tell them from fresh copies.</summary>
[Collection(GameCollection.Name)]
public sealed class ThrowStockTests
{
    [Fact]
    public void Pancakes_from_the_stock_play_the_same_seeded_game_as_pancakes_copied_at_each_throw()
    {
        // Level 1, its end (where the stock is topped up), KEEP, and the start of level 2.
        const int frames = 4500;
        var stocked = Play(ProjectileHelper.StockedPancakes, frames);
        var copied = Play(0, frames);

        Assert.Equal(copied.Poses.Count, stocked.Poses.Count);
        for (var f = 0; f < frames; f++)
        {
            // The floats are compared exactly, with no tolerance, because one small difference
            // would grow in later frames. A body holds seven floats, so 21 against 28 values reads
            // as 3 against 4 bodies.
            if (copied.Poses[f].AsSpan().SequenceEqual(stocked.Poses[f])) continue;
            Assert.Fail($"the poses differ first at frame {f} ({copied.Poses[f].Length / 7} against {stocked.Poses[f].Length / 7} bodies)");
        }
        Assert.Equal(copied.Ending, stocked.Ending);
        Assert.Contains("Level 2", stocked.Ending);

        Assert.Equal(copied.Thrown, stocked.Thrown);
        // A miss is a throw that found the stock empty: none with a stock, and each throw with a
        // stock of 0. The minimum of 12 throws keeps a run that barely throws from passing.
        Assert.Equal(0, stocked.Misses);
        Assert.True(stocked.Thrown >= 12, $"only {stocked.Thrown} throws");
        Assert.Equal(ProjectileHelper.StockedPancakes, stocked.ReadyAtLevelTwo);
        Assert.Equal(copied.Thrown, copied.Misses);
    }

    /// <summary>
    /// ReadyAtLevelTwo is taken in the first frame that shows the keep panel, before level 2
    /// starts, and stays -1 if the panel never appears.
    /// </summary>
    private sealed record Run(List<float[]> Poses, string Ending, int Thrown, int Misses, int ReadyAtLevelTwo);

    private static Run Play(int stock, int frames)
    {
        var saved = ProjectileHelper.StockedPancakes;
        ProjectileHelper.StockedPancakes = stock;
        try
        {
            using var w = new SceneWorld(autoplay: true);
            w.Load(PancakeScenes.Menu);
            w.Click(w.Find("ClassicButton"));
            var launcher = ProjectileHelper.Instance!;
            var poses = new List<float[]>(frames);
            var frame = new List<float>(1024);
            var ready = -1;
            for (var f = 0; f < frames; f++)
            {
                w.Step();
                frame.Clear();
                foreach (var root in w.Engine.RootObjects) AddPoses(root.Transform, frame);
                // The buffer is reused for the next frame, so a copy is stored.
                poses.Add(frame.ToArray());
                if (ready < 0 && w.Ui.KeepStackPanel.ActiveInHierarchy) ready = launcher.Stock.Count;
            }
            Assert.Empty(w.Errors);
            return new Run(poses, $"{w.Ui.LevelText.Text}, score {w.Ui.scoreText.Text}, stack {w.StackCount}, misses {w.Gm.ErrorsCount}",
                launcher.Stock.Taken, launcher.Stock.Misses, ready);
        }
        finally
        {
            ProjectileHelper.StockedPancakes = saved;
        }
    }

    // Only what takes part in the game: the stock's idle copies are not in it.
    private static void AddPoses(Transform t, List<float> into)
    {
        // An inactive object hides its whole subtree, so returning here loses no active body.
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t.SceneObject.GetComponent<Rigidbody>() is not null)
        {
            var p = t.Position;
            var r = t.Rotation;
            into.AddRange([p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W]);
        }
        for (var i = 0; i < t.ChildCount; i++) AddPoses(t.GetChild(i), into);
    }
}
