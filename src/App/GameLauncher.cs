using System.Globalization;
using Zorvic.App.Demo;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Raylib;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;

namespace Zorvic.App;

/// <summary>
/// The composition root: builds the services (log, settings, random, clock, platform, sound), the
/// engine and its scenes, then runs the window loop or the headless one.
/// </summary>
public static class GameLauncher
{
    public const int ExitUsage = 2;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var dataDir = options.DataDir is { Length: > 0 } chosen ? Path.GetFullPath(chosen) : FileSettingsStore.DefaultDataFolder();
        using var log = new ConsoleFileLog(Path.Combine(dataDir, "log.txt"));
        if (options.Server is not null) return DedicatedServerHost.Run(options, dataDir, log, error);

        // No display is found out by opening the window (it looks first): one connection less before it.
        if (!options.Headless)
        {
            RaylibHost.RouteNativeLog(log);
        }
        else if (options.Host.ScreenshotPath is not null)
        {
            log.Warning("--screenshot needs a window; ignored with --headless");
        }

        // The menu's sprites are the slowest part of building it: paint them on the pool while the
        // engine is made, then the menu build only picks them up. Even the art's set-up stays off
        // this thread, which opens the window.
        if (options.Scene == PancakeScenes.Menu || (options.Scene is null && !options.Autoplay))
            _ = Task.Run(static () => PancakeArt.PaintInBackground(PancakeScenes.MenuSprites));
        // Nothing but the window needs the window: build the game on a worker while it opens.
        var setup = Task.Run(() => Prepare(options, dataDir, log));
        RaylibHost? window = null;
        try
        {
            if (!options.Headless)
            {
                window = RaylibHost.Open(options.Host, log, output, out var reason);
                if (window is null)
                {
                    DisposeQuietly(setup);
                    return NoWindow(error, reason);
                }
            }
            using var game = setup.GetAwaiter().GetResult();
            if (game.UsageError is { } usage)
            {
                error.WriteLine(usage);
                return ExitUsage;
            }
            // Ctrl+C, SIGTERM and SIGHUP end the game like closing the window: quit hooks run, settings are saved.
            using var signals = QuitSignals.Register(game.Platform.Quit);
            if (game.LoadFailure is { } failure) return Stopped(game.Engine, failure, log);
            return RunLoop(game.Engine, window, options, output, log);
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static int NoWindow(TextWriter error, string reason)
    {
        error.WriteLine($"Cannot open the game window: {reason}.");
        error.WriteLine("On a machine without a screen run it as: xvfb-run -a dotnet run --project src/App (or pass --headless).");
        return ExitUsage;
    }

    private static void DisposeQuietly(Task<PreparedGame> setup)
    {
        try
        {
            setup.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // The window could not open; what the worker built is thrown away either way.
        }
    }

    /// <summary>Services, engine and scenes, and the first scene loaded: everything the window does not take part in.</summary>
    private static PreparedGame Prepare(LaunchOptions options, string dataDir, ILog log)
    {
        var platform = new DesktopPlatform(log);
        IAudioDevice audio = options.Headless ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
        var engine = new GameEngine(new EngineServices
        {
            Log = log,
            Settings = new FileSettingsStore(Path.Combine(dataDir, "settings.json"), log),
            Random = new SeededRandom(options.Seed),
            Clock = TimeProvider.System,
            Platform = platform,
            Audio = audio,
            AssetRoot = AppContext.BaseDirectory,
            ScreenWidth = options.Host.WindowWidth,
            ScreenHeight = options.Host.WindowHeight,
        });
        var game = new PreparedGame(engine, platform, audio);
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = options.LanAddress });
        engine.SetService(new Zorvic.Pancake.Net.LanPortOptions { ServerPort = options.ServerPort });
        DesktopServices.Register(engine);
        if (options.Autoplay) engine.SetService(new PancakeSceneOptions { Autoplay = true, AutoRetry = true });
        SceneCatalog.RegisterAll(engine);

        // Autoplay is for watching the game play itself, so it starts in CLASSIC unless told otherwise.
        var sceneName = options.Scene ?? (options.Autoplay ? PancakeScenes.Classic : engine.Scenes.NameAt(0));
        if (engine.Scenes.IndexOf(sceneName) < 0)
        {
            game.UsageError = $"Unknown scene '{sceneName}'. Scenes: {SceneCatalog.Names(engine)}";
            return game;
        }
        log.Write($"Zorvic Pancake: scene {sceneName}, data folder {dataDir}{(options.Headless ? ", headless" : "")}");
        try
        {
            PancakeScenes.PrepareDirectStart(engine, sceneName);
            engine.Scenes.LoadNow(sceneName);
            // The first frame's mipmaps are built here, not on the window's thread at its first draw.
            if (!options.Headless) TexturePreparation.PrepareShown(engine);
            // The first scene painted only the sprites it shows; the rest follow off the frame thread,
            // in a window once its first frame is up: painting sooner only slows the window opening.
            if (options.Headless) PaintTheRest();
        }
        catch (Exception e)
        {
            game.LoadFailure = e;
        }
        return game;
    }

    private static void PaintTheRest() => _ = PancakeArt.PaintInBackground();

    private sealed class PreparedGame(GameEngine engine, DesktopPlatform platform, IAudioDevice audio) : IDisposable
    {
        public GameEngine Engine { get; } = engine;
        public DesktopPlatform Platform { get; } = platform;
        public string? UsageError { get; set; }
        public Exception? LoadFailure { get; set; }

        public void Dispose() => audio.Dispose();
    }

    private static int RunLoop(GameEngine engine, RaylibHost? window, LaunchOptions options, TextWriter output, ILog log)
    {
        try
        {
            if (window is not null) return window.Run(engine, firstFrameShown: PaintTheRest);
            var probes = options.Host.ProbeNames;
            // A run with a frame limit is a check and goes flat out; an open-ended one (a game
            // host on a machine without a screen) keeps to the clock.
            var ran = HeadlessHost.Run(engine, options.Host.Frames, options.Host.FixedDeltaSeconds ?? HeadlessHost.DefaultDeltaSeconds, e =>
            {
                for (var i = 0; i < probes.Count; i++) output.WriteLine(Probe.Describe(e, probes[i]));
            }, realTime: options.Host.Frames is null);
            log.Write(string.Create(CultureInfo.InvariantCulture, $"Headless run ended: {ran} frames, {engine.Time.GameTime:F2} s of game time"));
            return 0;
        }
        catch (Exception e)
        {
            return Stopped(engine, e, log);
        }
    }

    // Still runs the quit hooks so the settings changed since the last scene load are kept.
    private static int Stopped(GameEngine engine, Exception e, ILog log)
    {
        log.Error($"The game stopped on an unexpected error: {e}");
        if (!engine.IsQuitting)
        {
            try
            {
                engine.Quit();
            }
            catch (Exception again)
            {
                log.Error($"Quitting after the error failed too: {again.Message}");
            }
        }
        return 1;
    }
}
