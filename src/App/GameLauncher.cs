using System.Globalization;
using Zorvic.App.Demo;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Raylib;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Platform;

namespace Zorvic.App;

/// <summary>
/// The composition root: builds the services (log, settings, random, clock, platform, sound), the
/// engine and its scenes, then runs the window loop or the headless one.
/// </summary>
public static class GameLauncher
{
    public const int ExitUsage = 2;

    /// <summary>The folder holding "Sounds/": the app's own folder, or its "assets" folder where the
    /// build copied the game's asset tree as it is in the source.</summary>
    public static string AssetRoot()
    {
        var here = AppContext.BaseDirectory;
        if (Directory.Exists(Path.Combine(here, "Sounds"))) return here;
        var assets = Path.Combine(here, "assets");
        return Directory.Exists(Path.Combine(assets, "Sounds")) ? assets : here;
    }

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var dataDir = options.DataDir is { Length: > 0 } chosen ? Path.GetFullPath(chosen) : FileSettingsStore.DefaultDataFolder();
        using var log = new ConsoleFileLog(Path.Combine(dataDir, "log.txt"));

        RaylibHost? window = null;
        if (!options.Headless)
        {
            window = RaylibHost.Open(options.Host, log, output, out var reason);
            if (window is null)
            {
                error.WriteLine($"Cannot open the game window: {reason}.");
                error.WriteLine("On a machine without a screen run it as: xvfb-run -a dotnet run --project src/App (or pass --headless).");
                return ExitUsage;
            }
        }
        else if (options.Host.ScreenshotPath is not null)
        {
            log.Warning("--screenshot needs a window; ignored with --headless");
        }

        try
        {
            var platform = new DesktopPlatform(log);
            using var audio = options.Headless ? new SilentAudioDevice() : RaylibAudioDevice.Open(log);
            var screen = window?.Screen ?? new ScreenSize(options.Host.WindowWidth, options.Host.WindowHeight);
            var engine = new GameEngine(new EngineServices
            {
                Log = log,
                Settings = new FileSettingsStore(Path.Combine(dataDir, "settings.json"), log),
                Random = new SeededRandom(options.Seed),
                Clock = TimeProvider.System,
                Platform = platform,
                Audio = audio,
                AssetRoot = AssetRoot(),
                ScreenWidth = screen.Width,
                ScreenHeight = screen.Height,
            });
            engine.SetService<ILanAddressQuery>(new DesktopLanAddressQuery { UserAddress = options.LanAddress });
            DesktopServices.Register(engine);
            SceneCatalog.RegisterAll(engine);

            var sceneName = options.Scene ?? engine.Scenes.NameAt(0);
            if (engine.Scenes.IndexOf(sceneName) < 0)
            {
                error.WriteLine($"Unknown scene '{sceneName}'. Scenes: {SceneCatalog.Names(engine)}");
                return ExitUsage;
            }
            // Ctrl+C ends the game like closing the window: quit hooks run, settings are saved.
            ConsoleCancelEventHandler cancel = (_, e) =>
            {
                e.Cancel = true;
                platform.Quit();
            };
            Console.CancelKeyPress += cancel;
            try
            {
                log.Write($"Zorvic Pancake: scene {sceneName}, data folder {dataDir}{(options.Headless ? ", headless" : "")}");
                return RunLoop(engine, sceneName, window, options, output, log);
            }
            finally
            {
                Console.CancelKeyPress -= cancel;
            }
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static int RunLoop(GameEngine engine, string sceneName, RaylibHost? window, LaunchOptions options, TextWriter output, ILog log)
    {
        try
        {
            engine.Scenes.LoadNow(sceneName);
            if (window is not null) return window.Run(engine);
            var probes = options.Host.ProbeNames;
            var ran = HeadlessHost.Run(engine, options.Host.Frames, options.Host.FixedDeltaSeconds ?? HeadlessHost.DefaultDeltaSeconds, e =>
            {
                for (var i = 0; i < probes.Count; i++) output.WriteLine(Probe.Describe(e, probes[i]));
            });
            log.Write(string.Create(CultureInfo.InvariantCulture, $"Headless run ended: {ran} frames, {engine.Time.GameTime:F2} s of game time"));
            return 0;
        }
        catch (Exception e)
        {
            // Still run the quit hooks so the settings changed since the last scene load are kept.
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
}
