using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The 3D arena sample.</summary>
public static class ArenaSample
{
    public const string SceneName = "Arena";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, ArenaScene.Build);
        LanSampleCatalog.Of(engine).Add("ARENA", "A 3D brawl: walk, jump and swing at friends.", SceneName);
        DedicatedServerCatalog.Of(engine).Add<UDPServer>("arena", "the arena sample's server");
    }
}
