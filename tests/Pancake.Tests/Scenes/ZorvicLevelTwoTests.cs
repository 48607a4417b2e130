using Zorvic.Engine;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>
/// ZORVIC past its first level end, played by the autoplayer: the stack is gone and the plate is
/// small, and the pancakes of the next level must still land on it and stay there.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ZorvicLevelTwoTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_2_keeps_every_caught_pancake_on_the_small_plate_for_its_first_20_seconds(int seed)
    {
        using var w = new SceneWorld(autoplay: true, seed: seed);
        PancakeScenes.PrepareDirectStart(w.Engine, PancakeScenes.Zorvic);
        w.Load(PancakeScenes.Zorvic);
        w.StepUntil(() => w.Gm.IsPlaying && w.Ui.LevelText.Text == "Level 2", "level 2", 90f);
        Assert.Equal(0, w.StackCount);
        Assert.Equal(new System.Numerics.Vector3(0.7f), w.Plate.LocalScale);

        var errors = w.Gm.ErrorsCount;
        var stacked = new List<SceneObject>();
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            w.Step();
            Assert.False(w.Ui.GameOverPanel.ActiveSelf, $"game over {frame / 60f:0.0} s into level 2");
            Assert.True(w.Gm.IsPlaying, $"play stopped {frame / 60f:0.0} s into level 2");
            // A pancake that joined the stack must still be in it: one that slid off is on its way
            // to the end zone and the miss zone.
            for (var i = 0; i < stacked.Count; i++)
                Assert.True(stacked[i].Exists && stacked[i].Transform.Parent == w.Stack,
                    $"stacked pancake {i} left the plate {frame / 60f:0.0} s into level 2");
            for (var i = stacked.Count; i < w.StackCount; i++) stacked.Add(w.Stack.GetChild(i).SceneObject);
            Assert.Equal(errors, w.Gm.ErrorsCount);
        }
        // Throws come every 1.1 real s at this speed; most of them must have been caught.
        Assert.True(w.StackCount >= 10, $"only {w.StackCount} pancakes caught in 20 s of level 2");
        Assert.Empty(w.Errors);
    }
}
