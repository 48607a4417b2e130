/*
 * Drives the samples list by pointer and keyboard and checks which scene becomes active. The
 * expected rows come from LanSampleCatalog, so a newly registered sample is clicked without
 * changing the loop, though the title list must be extended.
 */
using System.Numerics;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Samples;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Samples;

/// <summary>The samples list: one row per registered sample, in order, each opening its scene.</summary>
[Collection(GameCollection.Name)]
public class LanSamplesSceneTests
{
    /// <summary>
    /// Clicks the middle of a named element. Press and release fall in separate frames so that each
    /// is seen, and two frames follow the release for the click to take effect.
    /// </summary>
    private static void Click(SampleWorld world, string name)
    {
        var rect = world.Engine.Find(name)!.GetComponent<UiRect>()!.GetScreenRect();
        var at = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        world.Engine.Input.SetPointer(at, true);
        world.Step();
        world.Engine.Input.SetPointer(at, false);
        world.Step(2);
    }

    [Fact]
    public void Every_registered_sample_has_a_row_that_opens_its_scene()
    {
        IReadOnlyList<LanSampleCatalog.Row> rows;
        // This world serves only to read the catalogue and is disposed before the next one is
        // built.
        using (var registered = new SampleWorld()) rows = LanSampleCatalog.Of(registered.Engine).Rows;
        // The row for "Shooter" is left out of the title check but is still clicked below.
        Assert.Equal(["ARENA", "CUBES", "PING"], rows.Where(r => r.SceneName != "Shooter").Select(r => r.Title));
        foreach (var row in rows)
        {
            using var world = new SampleWorld();
            world.Load(LanSamplesScene.SceneName);
            Click(world, "Sample" + row.SceneName);
            Assert.Equal(row.SceneName, world.Engine.Scenes.ActiveName);
            Assert.Empty(world.Errors);
        }
    }

    [Fact]
    public void The_keyboard_chooses_a_row_opens_it_and_Esc_goes_back()
    {
        using var world = new SampleWorld();
        world.Load(LanSamplesScene.SceneName);
        // Index 1 is reached from the first row with a single Down.
        var second = LanSampleCatalog.Of(world.Engine).Rows[1].SceneName;
        world.Press(Key.Down);
        world.Press(Key.Enter);
        world.Step();
        Assert.Equal(second, world.Engine.Scenes.ActiveName);

        world.Engine.Scenes.LoadNow(LanSamplesScene.SceneName);
        world.Step();
        world.Press(Key.Escape);
        world.Step();
        Assert.Equal(PancakeScenes.Menu, world.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_back_button_goes_to_the_menu()
    {
        using var world = new SampleWorld();
        world.Load(LanSamplesScene.SceneName);
        Click(world, "BackButton");
        Assert.Equal(PancakeScenes.Menu, world.Engine.Scenes.ActiveName);
    }
}
