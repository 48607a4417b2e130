using System.Diagnostics;
using System.Globalization;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Bench.Game;

/// <summary>
/// Where the game's start-up goes beyond a bare window, cold, in this fresh process: the engine,
/// building the menu scene headless (its own sprites painted on demand, sounds loaded, UI built)
/// and its first step while the other sprites are painted in the background. Run it
/// as its own process several times (bench/startup.sh's pair form does); each run prints one line.
/// Usage: harness startup-parts
/// </summary>
internal sealed class StartupPartsHarness : IHarness
{
    public string Name => "startup-parts";

    public int Run(string[] args)
    {
        var sinceLaunch = Environment.GetEnvironmentVariable("FIRST_FRAME_T0_UNIX_MS") is { } t0
            && double.TryParse(t0, NumberStyles.Float, CultureInfo.InvariantCulture, out var launch)
            ? (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds - launch
            : double.NaN;
        // As the launcher does: the menu paints the sprites it shows on demand, the rest follow in
        // the background once it is built (timed here to its end, off the first frame's path).
        var clock = Stopwatch.StartNew();
        _ = PancakeArt.PaintInBackground(PancakeScenes.MenuSprites);
        using var world = new GameBenchWorld(seed: 3);
        var engineMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        world.Engine.Scenes.LoadNow(PancakeScenes.Menu);
        var build = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        var rest = PancakeArt.PaintInBackground();
        world.Step();
        var step = clock.Elapsed.TotalMilliseconds;
        rest.GetAwaiter().GetResult();
        var restMs = clock.Elapsed.TotalMilliseconds;
        // "first-frame-ms" lets bench/startup.sh take the median of the whole; the parts follow.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-frame-ms: {sinceLaunch + engineMs + build + step:F1} (runtime up and Main reached {sinceLaunch:F1}, engine {engineMs:F1}, menu scene build with its sprites painted {build:F1}, first step {step:F1}; the other sprites done {restMs:F1} after the build, all painting {PancakeArt.PaintMilliseconds:F1} wall)"));
        return 0;
    }
}
