using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// The LAN servers that can run on their own, with no window and no game scene (the command line's
/// --server NAME). Each feature adds its server from its registration; the app builds an empty
/// scene, lets the named entry create its server object there and runs it until told to stop.
/// </summary>
public sealed class DedicatedServerCatalog
{
    /// <summary>The scene a dedicated server runs in.</summary>
    public const string SceneName = "DedicatedServer";

    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>One server: what it is for, and how to create its object (listening on
    /// <see cref="LanPortOptions.ServerPortOf"/>) in the current scene.</summary>
    public sealed record Entry(string Name, string Description, Func<GameEngine, LanServer> Create);

    public static DedicatedServerCatalog Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = engine.GetService<DedicatedServerCatalog>();
        if (catalog is null)
        {
            catalog = new DedicatedServerCatalog();
            engine.SetService(catalog);
        }
        return catalog;
    }

    public void Add(string name, string description, Func<GameEngine, LanServer> create)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(create);
        entries[name] = new Entry(name, description, create);
    }

    /// <summary>Adds a server that starts the one dedicated way (<see cref="LanServer.StartDedicated"/>)
    /// on the run's server port, in an object named after its type.</summary>
    public void Add<T>(string name, string description) where T : LanServer, new() =>
        Add(name, description, static engine =>
        {
            var server = engine.Create<T>(typeof(T).Name, s => s.serverPort = LanPortOptions.ServerPortOf(engine));
            server.StartDedicated();
            return server;
        });

    public bool TryGet(string name, out Entry entry) => entries.TryGetValue(name, out entry!);

    public IEnumerable<string> Names => entries.Keys;
}
