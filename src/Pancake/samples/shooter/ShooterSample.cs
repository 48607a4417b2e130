using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The 2D shooter sample.</summary>
public static class ShooterSample
{
    public const string SceneName = "Shooter";
    public const string ServerName = "shooter";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, ShooterScene.Build);
        LanSampleCatalog.Of(engine).Add("SHOOTER", "Two gunners, one floor, ten hits", SceneName);
        DedicatedServerCatalog.Of(engine).Add<ShooterServer>(ServerName, "the 2D shooter's room");
    }
}
