using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>The port this run's LAN servers listen on and its clients send to (the command line's
/// --server-port; 3310 otherwise). Scene code reads it with <see cref="ServerPortOf"/>.</summary>
public sealed class LanPortOptions
{
    public int ServerPort { get; init; } = LanServer.DefaultServerPort;

    public static int ServerPortOf(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<LanPortOptions>()?.ServerPort ?? LanServer.DefaultServerPort;
    }
}
