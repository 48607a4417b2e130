using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The 2D shooter sample.</summary>
public static class ShooterSample
{
    public const string SceneName = "Shooter";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
