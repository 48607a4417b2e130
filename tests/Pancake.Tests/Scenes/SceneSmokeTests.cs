/*
 * Loads each of the three main scenes alone and lets it run, to catch a scene that fails to build
 * or throws while idle. It also pins the registration order, with the menu at index 0.
 */
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class SceneSmokeTests
{
    [Fact]
    public void Scenes_register_in_build_order_with_the_menu_first()
    {
        using var w = new SceneWorld();
        Assert.Equal(0, w.Engine.Scenes.IndexOf("Menu"));
        Assert.Equal(1, w.Engine.Scenes.IndexOf("CLASSIC"));
        Assert.Equal(2, w.Engine.Scenes.IndexOf("ZORVIC"));
    }

    [Theory]
    [InlineData(PancakeScenes.Menu)]
    [InlineData(PancakeScenes.Classic)]
    [InlineData(PancakeScenes.Zorvic)]
    public void Every_scene_builds_and_runs_without_errors(string scene)
    {
        using var w = new SceneWorld();
        w.Load(scene);
        // Long enough for errors that arise only after the first frames.
        w.StepSeconds(3f);
        Assert.Empty(w.Errors);
    }
}
