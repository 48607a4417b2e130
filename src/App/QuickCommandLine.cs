using Zorvic.Engine.Raylib;

namespace Zorvic.App;

/// <summary>
/// Reads the plain command lines (known options, each value a separate word) without building
/// the full parser, which costs tens of milliseconds before the window can start opening.
/// Anything it is not sure of — help, an unknown or repeated option, a value that is missing,
/// out of range or could be read another way (a leading '-' or '@', "true"/"false" after a
/// switch) — it leaves to the parser, so the two always agree and the parser alone reports errors.
/// </summary>
public static class QuickCommandLine
{
    /// <summary>The options chosen, or null when the full parser must read this command line.</summary>
    public static LaunchOptions? TryRead(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? scene = null, screenshot = null, dataDir = null, lanAddress = null, server = null;
        int? frames = null, seed = null, serverPort = null;
        float? frameDelta = null, leaveAfter = null;
        var windowSize = OptionValues.DefaultWindowSize;
        bool headless = false, printFirstFrame = false, frameStats = false, autoplay = false, verbose = false;
        List<string>? probes = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // The parser alone may take a repeated option: the last, or an error.
            if (name != "--probe" && !seen.Add(name)) return null;
            switch (name)
            {
                case "--headless": headless = true; break;
                case "--print-first-frame": printFirstFrame = true; break;
                case "--frame-stats": frameStats = true; break;
                case "--autoplay": autoplay = true; break;
                case "--verbose": verbose = true; break;
                default:
                    if (i + 1 >= args.Length || !IsPlainValue(args[i + 1])) return null;
                    var value = args[++i];
                    switch (name)
                    {
                        case "--scene": scene = value; break;
                        case "--screenshot": screenshot = value; break;
                        case "--data-dir": dataDir = value; break;
                        case "--lan-address":
                            if (!OptionValues.IsLanAddress(value)) return null;
                            lanAddress = value;
                            break;
                        case "--server": server = value; break;
                        case "--window-size":
                            if (!OptionValues.TryWindowSize(value, out windowSize)) return null;
                            break;
                        case "--probe": (probes ??= []).Add(value); break;
                        // The parser's own rules, so both read a value alike.
                        case "--frames":
                            if (!OptionValues.TryFrames(value, out var f)) return null;
                            frames = f;
                            break;
                        case "--seed":
                            if (!OptionValues.TrySeed(value, out var s)) return null;
                            seed = s;
                            break;
                        case "--server-port":
                            if (!OptionValues.TryServerPort(value, out var p)) return null;
                            serverPort = p;
                            break;
                        case "--frame-delta":
                            if (!OptionValues.TryFrameDelta(value, out var d)) return null;
                            frameDelta = d;
                            break;
                        case "--autoplay-leave-after":
                            if (!OptionValues.TryLeaveAfter(value, out var l)) return null;
                            leaveAfter = l;
                            break;
                        default: return null;
                    }
                    break;
            }
            // A switch followed by a word the parser could read as its value.
            if (i + 1 < args.Length && name is "--headless" or "--print-first-frame" or "--frame-stats" or "--autoplay" or "--verbose" && !args[i + 1].StartsWith('-'))
                return null;
        }

        return new LaunchOptions
        {
            Scene = scene,
            Headless = headless,
            Seed = seed,
            DataDir = dataDir,
            LanAddress = lanAddress,
            Autoplay = autoplay,
            AutoplayLeaveAfter = leaveAfter,
            Verbose = verbose,
            Server = server,
            ServerPort = serverPort ?? Zorvic.Pancake.Net.LanServer.DefaultServerPort,
            Host = new HostOptions
            {
                Frames = frames,
                ScreenshotPath = screenshot,
                FixedDeltaSeconds = frameDelta,
                PrintFirstFrame = printFirstFrame,
                PrintFrameStats = frameStats,
                ProbeNames = probes is null ? [] : probes.ToArray(),
                WindowWidth = windowSize.Width,
                WindowHeight = windowSize.Height,
            },
        };
    }

    // Words starting with '-' may be options or negative numbers, '@' names a response file,
    // '[' a directive; an empty word the parser may treat its own way.
    private static bool IsPlainValue(string word) => word.Length > 0 && word[0] is not ('-' or '@' or '[');
}
