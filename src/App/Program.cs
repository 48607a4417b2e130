/*
 * Turns command line words into one LaunchOptions and returns the launcher's result as the exit
 * code. Main tries QuickCommandLine first; a null from it sends the same words to Parse, which
 * declares the options, ties value readers from OptionValues to them, and only then parses. The
 * two routes share those readers and fill the same fields, so a change to an option's name, range
 * or default has to hold in both. Parse takes the launcher as a delegate, so reading the words
 * does not itself depend on starting a game.
 */
using System.CommandLine;
using Zorvic.Engine.Raylib;

namespace Zorvic.App;

/// <summary>Entry point: reads the command line and hands the choices to <see cref="GameLauncher"/>.</summary>
public static class Program
{
    /// <summary>
    /// "--seed 42" is read by TryRead, while "--seed=42" is a single word it does not know, so it
    /// yields null and Parse takes over.
    /// </summary>
    public static int Main(string[] args) =>
        // The common command lines skip building the full parser: the window opens that much sooner.
        QuickCommandLine.TryRead(args) is { } quick
            ? GameLauncher.Run(quick, Console.Out, Console.Error)
            : Parse(args, options => GameLauncher.Run(options, Console.Out, Console.Error));

    /// <summary>Reads <paramref name="args"/> with the full parser (help, errors and all) and hands the choices to <paramref name="run"/>.</summary>
    public static int Parse(string[] args, Func<LaunchOptions, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the first one (e.g. Demo)", HelpName = "NAME" };
        // A switch may be followed by an explicit value here: "--headless false" leaves it off.
        // TryRead gives up on such a line so that this parser decides.
        var headless = new Option<bool>("--headless") { Description = "Run without a window: no drawing, no sound, fixed 1/60 s frames (in real time unless --frames is given)" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames", HelpName = "N" };
        // The reader is attached before parsing and reports a refused value as a parse error.
        // "--frames 0" fails because the lowest count is 1; a missing option stays null, which is
        // distinct from any number.
        OptionValues.Use(frames, OptionValues.TryFrames, OptionValues.FramesRule);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to FILE", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers (reproducible runs)", HelpName = "N" };
        OptionValues.Use(seed, OptionValues.TrySeed, OptionValues.SeedRule);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings.json and log.txt (default: $XDG_DATA_HOME/ZorvicPancake or ~/.local/share/ZorvicPancake)", HelpName = "DIR" };
        var lanAddress = new Option<string?>("--lan-address") { Description = "This machine's address on the local network, when detection picks the wrong interface", HelpName = "ADDR" };
        // This only validates: the address is passed on as typed, not in its normalized form.
        OptionValues.Check(lanAddress, OptionValues.IsLanAddress, OptionValues.LanAddressRule);
        var printFirstFrame = new Option<bool>("--print-first-frame") { Description = "Print \"first-frame-ms: N\", the time from launch to the first frame on screen" };
        var frameDelta = new Option<float?>("--frame-delta") { Description = "Advance every frame by this many seconds instead of the measured time", HelpName = "SECONDS" };
        OptionValues.Use(frameDelta, OptionValues.TryFrameDelta, OptionValues.FrameDeltaRule);
        // Each occurrence adds a name, so "--probe Plate --probe Chef" yields both.
        var probe = new Option<string[]>("--probe") { Description = "After the last frame print where the named object is on screen and its colour (repeatable)", HelpName = "NAME" };
        // The size in this help text is typed by hand; the value used comes from
        // OptionValues.DefaultWindowSize, so change them together.
        var windowSize = new Option<WindowSize?>("--window-size") { Description = "Open the window at this size in pixels (default 540x960)", HelpName = "WxH" };
        OptionValues.Use(windowSize, OptionValues.TryWindowSize, OptionValues.WindowSizeRule);
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game play itself: the plate follows each pancake, KEEP at level ends, retry at game over (starts in CLASSIC unless --scene says otherwise)" };
        var leaveAfter = new Option<float?>("--autoplay-leave-after") { Description = "With --autoplay in a two-player game: leave the game with Esc this many seconds after the first game started, then only watch", HelpName = "SECONDS" };
        // Zero is a valid delay, so only null means the option was not given.
        OptionValues.Use(leaveAfter, OptionValues.TryLeaveAfter, OptionValues.LeaveAfterRule);
        var server = new Option<string?>("--server") { Description = "Run a LAN game's server on its own, with no window, until Ctrl+C or SIGTERM: room (the two-player games), arena, shooter, cube or ping", HelpName = "NAME" };
        var serverPort = new Option<int?>("--server-port") { Description = "The UDP port this run's LAN servers listen on and its clients send to (default 3310)", HelpName = "N" };
        OptionValues.Use(serverPort, OptionValues.TryServerPort, OptionValues.ServerPortRule);
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console (otherwise only warnings and errors; log.txt always has them all)" };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print the average step and draw time and the bytes allocated per frame" };

        // The parser recognises only the options listed here; one declared above but left out
        // would be rejected as unknown.
        var root = new RootCommand("Zorvic Pancake: catch the pancakes the chef throws, stack them high.")
        {
            scene, headless, frames, screenshot, seed, dataDir, lanAddress, printFirstFrame, frameDelta, probe, frameStats, windowSize, autoplay, leaveAfter, server, serverPort, verbose,
        };
        // The action is only stored now. It runs during Invoke, after the values have been
        // checked.
        root.SetAction(parsed =>
        {
            var size = parsed.GetValue(windowSize) ?? OptionValues.DefaultWindowSize;
            // Mirrors the object built at the end of QuickCommandLine.TryRead. A field set in one
            // place only would make the result depend on which route read the line.
            var options = new LaunchOptions
            {
                Scene = parsed.GetValue(scene),
                Headless = parsed.GetValue(headless),
                Seed = parsed.GetValue(seed),
                DataDir = parsed.GetValue(dataDir),
                LanAddress = parsed.GetValue(lanAddress),
                Autoplay = parsed.GetValue(autoplay),
                AutoplayLeaveAfter = parsed.GetValue(leaveAfter),
                Server = parsed.GetValue(server),
                ServerPort = parsed.GetValue(serverPort) ?? Zorvic.Pancake.Net.LanServer.DefaultServerPort,
                Verbose = parsed.GetValue(verbose),
                Host = new HostOptions
                {
                    Frames = parsed.GetValue(frames),
                    ScreenshotPath = parsed.GetValue(screenshot),
                    FixedDeltaSeconds = parsed.GetValue(frameDelta),
                    PrintFirstFrame = parsed.GetValue(printFirstFrame),
                    PrintFrameStats = parsed.GetValue(frameStats),
                    ProbeNames = parsed.GetValue(probe) ?? [],
                    WindowWidth = size.Width,
                    WindowHeight = size.Height,
                },
            };
            // This number becomes the result of Invoke, and through Parse the exit code.
            return run(options);
        });
        var result = root.Parse(args);
        // Help also passes through Invoke, but runs its own action, so run is not called.
        if (result.Errors.Count == 0) return result.Invoke();
        // What was wrong and how to ask for the rest, without the whole help in the way.
        foreach (var problem in result.Errors) Console.Error.WriteLine(OptionValues.Explain(problem));
        Console.Error.WriteLine("Run with --help to see every option.");
        // Reached without calling run, so a bad option never starts the launcher.
        return GameLauncher.ExitBadOption;
    }
}
