using TicTacToeServerModule;
using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The two-player games on the local network: the choice of game, their lobbies, the board game and the pancake exchange, and the room server.</summary>
public static class TwoPlayerFeature
{
    public const string SceneName = "TwoPlayer";
    public const string BoardSceneName = BoardScene.SceneName;
    public const string PancakeSceneName = PancakeScene.SceneName;
    public const string ServerName = "room";

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, ChoiceScene.Build);
        engine.Scenes.Register(BoardScene.SceneName, BoardScene.Build);
        engine.Scenes.Register(PancakeScene.SceneName, PancakeScene.Build);
        DedicatedServerCatalog.Of(engine).Add<TicTacToeServer>(ServerName, "the two-player room (board game and pancake exchange)");
    }
}
