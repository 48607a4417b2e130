/*
 * Lets the autoplayer run a whole level in the CLASSIC and ZORVIC scenes and checks what the level
 * end leaves behind. Each test builds its own GameWorld with autoplay on, steps it until the
 * stored level turns to 2, then reads the score, the misses, the stack and the plate.
 */
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the tests need because
/// GameWorld reaches the game through the static Instance properties.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AutoPlayerTests
{
    [Fact]
    public void Autoplay_starts_the_game_catches_through_the_pointer_and_keeps_the_stack_at_the_level_end()
    {
        using var w = new GameWorld(timer: 40f, autoplay: true);
        // Caps the run at 5400 frames, so a level that never ends fails the next assertion instead
        // of hanging.
        var guard = 0;
        while (w.Data.currentLevel == 1 && guard++ < 60 * 90) w.Step();
        Assert.Equal(2, w.Data.currentLevel);
        Assert.Equal(0, w.Gm.ErrorsCount);
        var caught = w.Stack.ChildCount;
        Assert.True(caught >= 8, $"caught {caught}");
        // Ten plain pancakes would give 100 + 0 + 50 = 150.
        Assert.Equal(caught * 10 + SumExtra(w) + 50, w.Gm.score);
        Assert.Equal(2.2f, w.Engine.Time.Scale, 4);
        // The lower 70 percent must be frozen: with 8 caught the limit is 5.6, so indices 0 to 5
        // are kinematic and 6 and 7 still move.
        for (var i = 0; i < caught; i++)
            Assert.Equal(i < 0.7f * caught, w.Stack.GetChild(i).SceneObject.GetComponent<Rigidbody>()!.IsKinematic);

        // Level 2 runs on, faster, with the frozen pancakes in place.
        var bottom = w.Stack.GetChild(0).Position;
        w.StepSeconds(20f);
        Assert.True(w.Gm.IsPlaying);
        Assert.True(w.Stack.ChildCount > caught);
        Assert.Equal(0, w.Gm.ErrorsCount);
        Assert.InRange(w.Stack.GetChild(0).Position.Y, bottom.Y - 0.05f, bottom.Y + 0.05f);
    }

    [Fact]
    public void Autoplay_keeps_up_with_the_zorvic_cadence_and_its_level_end()
    {
        using var w = new GameWorld(zorvic: true, timer: 30f, autoplay: true);
        var guard = 0;
        var most = 0;
        while (w.Data.currentLevel == 1 && guard++ < 60 * 60)
        {
            w.Step();
            // The peak is kept frame by frame because the stack is already empty when the loop
            // ends.
            most = Math.Max(most, w.Stack.ChildCount);
        }
        Assert.Equal(2, w.Data.currentLevel);
        Assert.True(most >= 9, $"caught {most}");
        Assert.True(w.Gm.ErrorsCount <= 1, $"missed {w.Gm.ErrorsCount}");
        // The level end cleared the stack and left the plate at 0.7.
        Assert.Equal(0, w.Stack.ChildCount);
        Assert.Equal(0.7f, w.Plate.LocalScale.Z, 4);
        Assert.Equal(30f, w.Gm.Timer);
    }

    // Points above 10 per pancake come from the berry and chocolate kinds.
    private static int SumExtra(GameWorld w)
    {
        var extra = 0;
        for (var i = 0; i < w.Stack.ChildCount; i++)
        {
            // The picture sits on the pancake's second child, and comparing it with Kinds tells
            // the kind.
            var s = w.Stack.GetChild(i).GetChild(1).SceneObject.GetComponent<Zorvic.Engine.Rendering.SpriteRenderer>()!.Sprite;
            if (s == w.Kinds[1]) extra += 10;
            if (s == w.Kinds[2]) extra += 20;
        }
        return extra;
    }
}
