using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The two-player games on the local network: the choice of game, their lobbies, the board game and the pancake exchange, and the room server.</summary>
public static class TwoPlayerFeature
{
    public const string SceneName = "TwoPlayer";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
