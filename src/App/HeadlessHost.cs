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
    /// <paramref name="afterLastFrame"/> sees the final state before the quit hooks tear it down.</summary>
    public static int Run(GameEngine engine, int? frames, float deltaSeconds = DefaultDeltaSeconds, Action<GameEngine>? afterLastFrame = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var run = 0;
        while (!engine.Platform.QuitRequested && (frames is not { } limit || run < limit))
        {
            engine.Step(deltaSeconds);
            run++;
        }
        afterLastFrame?.Invoke(engine);
        engine.Quit();
        return run;
    }
}
