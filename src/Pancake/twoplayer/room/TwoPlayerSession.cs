using TicTacToeServerModule;
using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Ends this device's part in the two-player games: the other device is told, a room hosted
/// here closes, and the objects that outlive scene loads go, so the next game starts afresh.</summary>
public static class TwoPlayerSession
{
    public static void Leave(GameEngine engine, string nextScene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var net = TicTacNetworkManager.instance;
        net?.EmitDisconnect();
        if (net is not null) engine.Destroy(net.SceneObject);
        if (TicTacToeServer.instance is { } server)
        {
            server.CloseServer();
            engine.Destroy(server.SceneObject);
        }
        if (TicTacCanvasManager.instance is { } canvas) engine.Destroy(canvas.SceneObject);
        engine.Scenes.Load(nextScene);
    }
}
