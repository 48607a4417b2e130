using System.Diagnostics;
using System.Globalization;
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Bench.Game;

/// <summary>
/// The frame of a screen a player reads and clicks, standing still: the menu, the achievements and a
/// CLASSIC level waiting for the first touch, each on a headless engine with no input. What is left
/// of a frame there is mostly the UI's own work (draw lists, pointer and keyboard passes).
/// Usage: harness screen-frames [frames per screen, default 20000].
/// </summary>
internal sealed class ScreenFramesHarness : IHarness
{
    private const float Frame = 1f / 60f;
    private static readonly string[] Screens = [PancakeScenes.Menu, AchievementsScene.Name, PancakeScenes.Classic];

    public string Name => "screen-frames";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        if (frames < 100 || !BenchConditions.Check(Name)) return 2;
        foreach (var screen in Screens)
        {
            InstanceSlots.ClearAll();
            var log = new QuietLog();
            var engine = new GameEngine(EngineServices.ForTests(seed: 3, log: log));
            PancakeScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(screen);
            // Past the screen's own entrance (the chef's walk, pop-ins) to where it stands still.
            for (var i = 0; i < 600; i++) engine.Step(Frame);
            var times = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{screen,-14} frame µs mean {times.Average(),7:F2}  median {times[frames / 2],7:F2}  p10 {times[frames / 10],7:F2}  p90 {times[frames * 9 / 10],7:F2}  errors {log.Errors}"));
            engine.Quit();
        }
        InstanceSlots.ClearAll();
        return 0;
    }
}
