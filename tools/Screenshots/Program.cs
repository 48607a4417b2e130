/*
 * Turns the command line into a list of scenarios and plays them one after another in a single
 * window. Main picks and checks the names, opens the host and counts failures; RunScenario gives
 * each scenario a new engine and settings folder, then lets the host run frames. After a frame the
 * scenario's AfterFrame may return a picture name, which becomes a PNG path for the host, and its
 * Finished or GaveUp state ends the run. The window and the log are shared by all scenarios, so an
 * error logged in one affects the exit code of the whole run.
 */
using Zorvic.Engine;
using Zorvic.Engine.Raylib;
using Zorvic.Engine.Raylib.Audio;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Screenshots;

/// <summary>
/// Takes the README's screenshots: runs the real game in the game's window through scripted
/// scenarios at a fixed 1/60 s per frame, a fixed seed, a fixed wall clock and a throwaway data
/// folder, and saves PNGs. Usage: Screenshots OUTPUT_DIR [scenario …]
/// (scenarios: menu classic game-over ad-overlay achievements shooter-lobby shooter-duel, all of them by default;
/// and keyboard, arena-join, two-player-screens and two-player-board-screens, only when named). With the physics
/// solving contacts in a fixed order, every run shows the same moments in the same pictures.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Seeds a new generator for each scenario, so its draws do not depend on which scenarios ran
    /// before it.
    /// </summary>
    private const int Seed = 7;
    /// <summary>
    /// Makes frame counts in the scenarios stand for game time: 90 frames are 1.5 seconds, however
    /// long they take to draw.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// FixedClock reports UTC as the local zone, so local time is noon too. A time set an hour
    /// ahead, as GameOverScenario does, stays at 13:00 and is never reached.
    /// </summary>
    private static readonly DateTimeOffset ClockTime = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Holds factories because scenarios keep frame counters and flags that must start fresh. The
    /// names are what the command line accepts; picture names come from AfterFrame.
    /// </summary>
    private static readonly (string Name, Func<Scenario> Make)[] Scenarios =
    [
        ("menu", static () => new MenuScenario()),
        ("classic", static () => new ClassicScenario()),
        ("game-over", static () => new GameOverScenario(noEnergy: false)),
        ("ad-overlay", static () => new GameOverScenario(noEnergy: true)),
        ("achievements", static () => new AchievementsScenario()),
        ("shooter-lobby", static () => new ShooterLobbyScenario()),
        ("shooter-duel", static () => new ShooterFightScenario()),
    ];

    /// <summary>Run only when named: pictures for checking the keyboard path, not for the README.</summary>
    private static readonly (string Name, Func<Scenario> Make)[] OnRequest =
    [
        ("keyboard", static () => new KeyboardScenario()),
        ("arena-join", static () => new ArenaJoinScenario()),
        ("two-player-screens", static () => new TwoPlayerScreensScenario(board: false)),
        ("two-player-board-screens", static () => new TwoPlayerScreensScenario(board: true)),
    ];

    /// <summary>
    /// Returns 2 when nothing could be run (usage, unknown name, no window), 1 when a scenario
    /// failed or an error was logged, and 0 otherwise.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: Screenshots OUTPUT_DIR [menu|classic|game-over|ad-overlay|achievements|shooter-lobby|shooter-duel|keyboard|arena-join|two-player-screens|two-player-board-screens …]");
            Console.Error.WriteLine("needs a display; without one: xvfb-run -a -s \"-screen 0 1280x1024x24 -noreset\" dotnet run --project tools/Screenshots -- docs/screenshots");
            return 2;
        }
        var outDir = Path.GetFullPath(args[0]);
        var chosen = new List<(string Name, Func<Scenario> Make)>();
        // The search starts at index 1 to skip the output folder, so a folder called "menu"
        // selects nothing. Going through the table keeps its order and runs a name given twice
        // only once.
        foreach (var s in Scenarios)
            if (args.Length == 1 || Array.IndexOf(args, s.Name, 1) > 0) chosen.Add(s);
        // With only a folder given, the search starts at the array's end and finds nothing, which
        // keeps these out of the default run.
        foreach (var s in OnRequest)
            if (Array.IndexOf(args, s.Name, 1) > 0) chosen.Add(s);
        // Checks every name before the window opens, so a typo stops the run before any picture is
        // taken.
        for (var i = 1; i < args.Length; i++)
        {
            if (Array.Exists(Scenarios, s => s.Name == args[i]) || Array.Exists(OnRequest, s => s.Name == args[i])) continue;
            Console.Error.WriteLine($"unknown scenario '{args[i]}'");
            return 2;
        }

        var log = new QuietLog();
        var options = new HostOptions { FixedDeltaSeconds = FrameSeconds, Title = "Zorvic Pancake screenshots" };
        // Comes before Open so that native messages from opening the window reach the log as well.
        RaylibHost.RouteNativeLog(log);
        using var host = RaylibHost.Open(options, log, Console.Out, out var reason);
        if (host is null)
        {
            Console.Error.WriteLine($"Cannot open the game window: {reason}.");
            return 2;
        }
        var failed = 0;
        foreach (var (name, make) in chosen)
        {
            using var scenario = make();
            // A failed scenario is counted and the next still runs.
            if (!RunScenario(host, scenario, outDir, log)) failed++;
            else Console.WriteLine($"{name}: done");
        }
        return failed == 0 && log.Errors == 0 ? 0 : 1;
    }

    private static bool RunScenario(RaylibHost host, Scenario scenario, string outDir, ILog log)
    {
        // A folder per scenario keeps saved values apart, such as the achievements one scenario
        // unlocks or the energy another sets to zero.
        var dataDir = Directory.CreateTempSubdirectory("zorvic-shots-");
        try
        {
            var engine = new GameEngine(new EngineServices
            {
                Log = log,
                Settings = new FileSettingsStore(Path.Combine(dataDir.FullName, "settings.json"), log),
                Random = new SeededRandom(Seed),
                Clock = new FixedClock(ClockTime),
                Platform = new HeadlessPlatform(Zorvic.Pancake.Services.PancakeApp.PackageIdentifier),
                Audio = new SilentAudioDevice(),
                AssetRoot = AppContext.BaseDirectory,
                ScreenWidth = host.Screen.Width,
                ScreenHeight = host.Screen.Height,
            });
            DesktopServices.Register(engine);
            if (scenario.Autoplay) engine.SetService(new PancakeSceneOptions { Autoplay = true });
            PancakeScenes.RegisterAll(engine);
            // Must come before LoadNow: the scene starts from the settings and services that
            // Prepare puts in place.
            scenario.Prepare(engine);
            PancakeScenes.PrepareDirectStart(engine, scenario.Scene);
            engine.Scenes.LoadNow(scenario.Scene);

            var frame = 0;
            var timedOut = false;
            var code = host.Run(engine, e =>
            {
                // Counts from 1, so the first AfterFrame call sees frame 1.
                frame++;
                var shot = scenario.AfterFrame(e, frame);
                if (scenario.Finished || scenario.GaveUp is not null || frame >= scenario.FrameLimit)
                {
                    // Finishing wins over the limit: a scenario that finishes on its last allowed
                    // frame still succeeds. Quit does not return from here, so that frame's
                    // picture is still handed to the host below.
                    timedOut = !scenario.Finished;
                    e.Platform.Quit();
                }
                if (shot is null) return null;
                Console.WriteLine($"  {shot}.png at frame {frame}");
                return Path.Combine(outDir, shot + ".png");
            });
            if (timedOut) Console.Error.WriteLine($"{scenario.GetType().Name}: gave up after {frame} frames: {scenario.GaveUp ?? "its pictures never came up"}");
            return code == 0 && !timedOut;
        }
        finally
        {
            // In the finally block, so the folder goes even when loading or running the scene
            // throws.
            dataDir.Delete(recursive: true);
        }
    }
}
