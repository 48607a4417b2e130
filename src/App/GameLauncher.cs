using System.Globalization;
using Zorvic.App.Demo;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Raylib;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.App;

/// <summary>
/// The composition root: builds the services (log, settings, random, clock, platform, sound), the
/// engine and its scenes, then runs the window loop or the headless one.
/// </summary>
public static class GameLauncher
{
    public const int ExitUsage = 2;
    /// <summary>An option's value is not one it takes (the message says which, what it takes, an example).</summary>
    public const int ExitBadOption = 1;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var dataDir = options.DataDir is { Length: > 0 } chosen ? Path.GetFullPath(chosen) : UserDataFolder.For(PancakeApp.DataFolderName);
        // The game's debug lines stay in the log file; a dedicated server's lines are its output.
        var consoleLevel = options.Verbose || options.Server is not null ? LogLevel.Info : LogLevel.Warning;
        using var log = new ConsoleFileLog(Path.Combine(dataDir, "log.txt"), consoleLevel);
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
        // Ctrl+C, SIGTERM and SIGHUP end the game like closing the window: quit hooks run, settings
        // are saved. Listened for from here on, so a signal during start-up also ends it that way.
        var platform = new DesktopPlatform(log);
        using var signals = QuitSignals.Register(platform.Quit);
        // Nothing but the window needs the window: build the game on a worker while it opens.
        var setup = Task.Run(() => Prepare(options, dataDir, platform, log));
        RaylibHost? window = null;
        PreparedGame? game = null;
        try
        {
            if (!options.Headless)
            {
                window = RaylibHost.Open(options.Host, log, output, out var reason);
                if (window is null) return NoWindow(error, reason);
            }
            game = setup.GetAwaiter().GetResult();
            if (window is not null) platform.WindowClipboard = window.CopyToClipboard;
            if (game.UsageError is { } usage)
            {
                error.WriteLine(usage);
                return ExitBadOption;
            }
            if (game.Engine is not { } engine) return Stopped(null, game.LoadFailure!, log);
            if (game.LoadFailure is { } failure) return Stopped(engine, failure, log);
            return RunLoop(engine, window, options, output, log);
        }
        finally
        {
            // Whichever way the run ends, what the settings hold is written before the process goes.
            if (game is not null) game.Dispose();
            else DisposeQuietly(setup);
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

    /// <summary>Services, engine and scenes, and the first scene loaded: everything the window does not
    /// take part in. A failure on the way is kept for the frame thread to report, with the settings open.</summary>
    private static PreparedGame Prepare(LaunchOptions options, string dataDir, DesktopPlatform platform, ILog log)
    {
        var game = new PreparedGame(new FileSettingsStore(Path.Combine(dataDir, "settings.json"), log), log);
        try
        {
            Build(game, options, dataDir, platform, log);
        }
        catch (Exception e)
        {
            game.LoadFailure = e;
        }
        return game;
    }

    private static void Build(PreparedGame game, LaunchOptions options, string dataDir, DesktopPlatform platform, ILog log)
    {
        var audio = options.Headless ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
        game.Audio = audio;
        var engine = new GameEngine(new EngineServices
        {
            Log = log,
            Settings = game.Settings,
            Random = new SeededRandom(options.Seed),
            Clock = TimeProvider.System,
            Platform = platform,
            Audio = audio,
            AssetRoot = AppContext.BaseDirectory,
            ScreenWidth = options.Host.WindowWidth,
            ScreenHeight = options.Host.WindowHeight,
        });
        game.Engine = engine;
        engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = options.LanAddress });
        engine.SetService(new Zorvic.Pancake.Net.LanPortOptions { ServerPort = options.ServerPort });
        DesktopServices.Register(engine);
        if (options.Autoplay) engine.SetService(new PancakeSceneOptions { Autoplay = true, AutoRetry = true, LeaveAfterSeconds = options.AutoplayLeaveAfter });
        SceneCatalog.RegisterAll(engine);

        // Autoplay is for watching the game play itself, so it starts in CLASSIC unless told otherwise.
        var sceneName = options.Scene ?? (options.Autoplay ? PancakeScenes.Classic : engine.Scenes.NameAt(0));
        if (engine.Scenes.IndexOf(sceneName) < 0)
        {
            game.UsageError = $"Unknown scene '{sceneName}'. Scenes: {SceneCatalog.Names(engine)}; for example --scene {PancakeScenes.Zorvic}";
            return;
        }
        PancakeScenes.PrepareDirectStart(engine, sceneName);
        engine.Scenes.LoadNow(sceneName);
        // The first frame's mipmaps are built here, not on the window's thread at its first draw.
        if (!options.Headless) TexturePreparation.PrepareShown(engine);
        log.Write($"Zorvic Pancake: scene {sceneName}, data folder {dataDir}{(options.Headless ? ", headless" : "")}");
        // The first scene painted only the sprites it shows; the rest follow off the frame thread,
        // in a window once its first frame is up: painting sooner only slows the window opening.
        if (options.Headless) PaintTheRest();
    }

    private const int WindowIconSize = 64;

    private static void PaintTheRest() => _ = PancakeArt.PaintInBackground();

    /// <summary>What <see cref="Prepare"/> built. From the moment the settings are open until it is
    /// disposed, a crash on any thread or the runtime's own exit still writes them.</summary>
    private sealed class PreparedGame : IDisposable
    {
        private readonly ILog log;

        public PreparedGame(FileSettingsStore settings, ILog log)
        {
            Settings = settings;
            this.log = log;
            AppDomain.CurrentDomain.UnhandledException += OnCrash;
            AppDomain.CurrentDomain.ProcessExit += OnExit;
        }

        public FileSettingsStore Settings { get; }
        public GameEngine? Engine { get; set; }
        public IAudioDevice? Audio { get; set; }
        public string? UsageError { get; set; }
        public Exception? LoadFailure { get; set; }

        private void OnCrash(object? sender, UnhandledExceptionEventArgs e)
        {
            log.Error($"The game stopped on an unexpected error: {e.ExceptionObject}");
            SaveNow();
        }

        private void OnExit(object? sender, EventArgs e) => SaveNow();

        private void SaveNow()
        {
            try
            {
                Settings.Flush();
            }
            catch (Exception again)
            {
                log.Error($"Saving the settings on the way out failed: {again.Message}");
            }
        }

        public void Dispose()
        {
            AppDomain.CurrentDomain.UnhandledException -= OnCrash;
            AppDomain.CurrentDomain.ProcessExit -= OnExit;
            Settings.Dispose();
            Audio?.Dispose();
        }
    }

    private static int RunLoop(GameEngine engine, RaylibHost? window, LaunchOptions options, TextWriter output, ILog log)
    {
        try
        {
            // The desktop icon's picture replaces the host's plain one once the menu is on screen.
            if (window is not null)
                return window.Run(engine, firstFrameShown: () =>
                {
                    PaintTheRest();
                    window.SetIcon(WindowIconSize, IconPainter.Paint(WindowIconSize));
                });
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
    private static int Stopped(GameEngine? engine, Exception e, ILog log)
    {
        log.Error($"The game stopped on an unexpected error: {e}");
        if (engine is not null && !engine.IsQuitting)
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
