using Zorvic.Engine.Services;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Net;
using Zorvic.Pancake.Tests.Services;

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

    /// <summary>Every scene the game registers, read from the registration itself, so a new one is in the table.</summary>
    public static TheoryData<string> RegisteredScenes()
    {
        var engine = TestEngine.Create(1, TimeProvider.System, new MemorySettingsStore(), new CapturingLog());
        PancakeScenes.RegisterAll(engine);
        var names = new TheoryData<string>();
        for (var i = 0; i < engine.Scenes.Count; i++) names.Add(engine.Scenes.NameAt(i));
        return names;
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void Every_scene_builds_and_runs_without_errors(string scene)
    {
        using var w = new SceneWorld();
        // The LAN scenes start their clients at once: they see loopback only, on a port of their own.
        w.Engine.SetService<ILanAddressQuery>(LanTestBed.LoopbackQuery());
        w.Engine.SetService(new LanPortOptions { ServerPort = LanTestBed.FreePort() });
        w.Load(scene);
        w.StepSeconds(3f);
        Assert.Equal(scene, w.Engine.Scenes.ActiveName);
        Assert.Empty(w.Errors);
    }
}
