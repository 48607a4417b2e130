using System.Diagnostics;
using System.Globalization;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Bench.Game;

/// <summary>
/// Where the game's start-up goes beyond a bare window, cold, in this fresh process: painting every
/// sprite, building the menu scene headless (sounds loaded, UI built) and its first frame. Run it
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
        var clock = Stopwatch.StartNew();
        _ = PancakeArt.All;
        var paint = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        using var world = new GameBenchWorld(seed: 3);
        var engineMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        world.Engine.Scenes.LoadNow(PancakeScenes.Menu);
        var build = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        world.Step();
        var step = clock.Elapsed.TotalMilliseconds;
        // "first-frame-ms" lets bench/startup.sh take the median of the whole; the parts follow.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-frame-ms: {sinceLaunch + paint + engineMs + build + step:F1} (runtime up and Main reached {sinceLaunch:F1}, paint all sprites {paint:F1}, engine {engineMs:F1}, menu scene build {build:F1}, first step {step:F1})"));
        return 0;
    }
}
