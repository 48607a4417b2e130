using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The 3D arena sample.</summary>
public static class ArenaSample
{
    public const string SceneName = "Arena";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
