using PingServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>The ping sample.</summary>
public static class PingSample
{
    public const string SceneName = "Ping";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, PingScene.Build);
        LanSampleCatalog.Of(engine).Add("PING", "Ping your own server; the pancake answers.", SceneName);
        DedicatedServerCatalog.Of(engine).Add<PingServer>("ping", "the ping sample's server");
    }
}
