using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Scenes;

namespace Zorvic.App;

/// <summary>
/// Runs one LAN server with no window and no game (--server NAME): the same engine and frame loop
/// at the clock's pace, in a scene holding only the server's object, until a quit signal.
/// </summary>
public static class DedicatedServerHost
{
    /// <summary>The exit code of a dedicated server whose port cannot be bound.</summary>
    public const int ExitCannotListen = 3;

    public static int Run(LaunchOptions options, string dataDir, ConsoleFileLog log, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(error);
        var platform = new DesktopPlatform(log);
        using var audio = new SilentAudioDevice();
        var engine = new GameEngine(new EngineServices
        {
            Log = log,
            // A server keeps nothing between runs, and must not take the game's settings file.
            Settings = new MemorySettingsStore(),
            Random = new SeededRandom(options.Seed),
            Clock = TimeProvider.System,
            Platform = platform,
            Audio = audio,
            AssetRoot = AppContext.BaseDirectory,
        });
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = options.LanAddress });
        engine.SetService(new LanPortOptions { ServerPort = options.ServerPort });
        SceneCatalog.RegisterAll(engine);

        var catalog = DedicatedServerCatalog.Of(engine);
        if (!catalog.TryGet(options.Server!, out var entry))
        {
            error.WriteLine($"Unknown server '{options.Server}'. Servers: {string.Join(", ", catalog.Names)}; for example --server room");
            return GameLauncher.ExitBadOption;
        }
        LanServer? server = null;
        engine.Scenes.Register(DedicatedServerCatalog.SceneName, e => server = entry.Create(e));
        log.Write($"Zorvic Pancake: dedicated {entry.Name} server ({entry.Description}) on UDP port {options.ServerPort}, data folder {dataDir}; Ctrl+C or SIGTERM stops it");
        using var signals = QuitSignals.Register(platform.Quit);
        try
        {
            engine.Scenes.LoadNow(DedicatedServerCatalog.SceneName);
            if (server is not { IsListening: true })
            {
                var reason = server?.StartFailure ?? "the server did not start";
                error.WriteLine($"The dedicated {entry.Name} server cannot listen on UDP port {options.ServerPort}: {reason}");
                engine.Quit();
                return ExitCannotListen;
            }
            var ran = HeadlessHost.Run(engine, options.Host.Frames, HeadlessHost.DefaultDeltaSeconds, realTime: true);
            log.Write($"Dedicated {entry.Name} server stopped after {ran} frames");
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"The dedicated {entry.Name} server stopped on an unexpected error: {e}");
            if (!engine.IsQuitting) engine.Quit();
            return 1;
        }
    }
}
