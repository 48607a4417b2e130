using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>The cube sample.</summary>
public static class CubeSample
{
    public const string SceneName = "Cube";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
