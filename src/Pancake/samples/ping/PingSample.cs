using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Ping;

/// <summary>The ping sample.</summary>
public static class PingSample
{
    public const string SceneName = "Ping";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
