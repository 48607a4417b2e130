using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples;

/// <summary>Starting a sample's server with no game around it (the command line's --server NAME).</summary>
internal static class LanSampleServers
{
    /// <summary>Creates the server's object in the current scene, listening on the run's server port.</summary>
    public static T StartDedicated<T>(GameEngine engine) where T : LanServer, new()
    {
        var server = engine.Create<T>(typeof(T).Name, s => s.serverPort = LanPortOptions.ServerPortOf(engine));
        server.serverRunning = server.StartServer(server.serverPort);
        return server;
    }
}
