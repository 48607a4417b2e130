using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>The cube sample.</summary>
public static class CubeSample
{
    public const string SceneName = "Cube";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, CubeScene.Build);
        LanSampleCatalog.Of(engine).Add("CUBES", "Each device moves its own cube on one table.", SceneName);
        DedicatedServerCatalog.Of(engine).Add<BasicServer>("cube", "the cube sample's table");
    }
}
