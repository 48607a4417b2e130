using System.Diagnostics;
using Zorvic.Engine;

namespace Zorvic.App;

/// <summary>
/// The frame loop without a window: the same engine steps at a fixed real delta, nothing is drawn.
/// Ends after the frame limit or when the game asks to quit, then runs the engine's quit.
/// </summary>
public static class HeadlessHost
{
    public const float DefaultDeltaSeconds = 1f / 60f;

    /// <summary>Runs at most <paramref name="frames"/> frames (until quit when null); returns the frames run.
    /// With <paramref name="realTime"/> each frame waits for its slot on the clock, so timers and
    /// network time-outs behave as in a window; otherwise frames run back to back.
    /// <paramref name="afterLastFrame"/> sees the final state before the quit hooks tear it down.</summary>
    public static int Run(GameEngine engine, int? frames, float deltaSeconds = DefaultDeltaSeconds,
        Action<GameEngine>? afterLastFrame = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var clock = Stopwatch.StartNew();
        var run = 0;
        while (!engine.Platform.QuitRequested && (frames is not { } limit || run < limit))
        {
            engine.Step(deltaSeconds);
            run++;
            if (!realTime) continue;
            var ahead = TimeSpan.FromSeconds(run * (double)deltaSeconds) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        afterLastFrame?.Invoke(engine);
        engine.Quit();
        return run;
    }
}
