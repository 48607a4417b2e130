using Zorvic.Engine;

namespace Zorvic.Pancake.Samples;

/// <summary>The menu's list of LAN sample games, one row per entry of the LanSampleCatalog.</summary>
public static class LanSamplesScene
{
    public const string SceneName = "LanSamples";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
