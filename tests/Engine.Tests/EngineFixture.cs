using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Engine.Tests;

/// <summary>A headless engine stepped with a fixed 1/60 s frame.</summary>
internal sealed class EngineFixture
{
    public const float Frame = 1f / 60f;

    public EngineFixture(int seed = 1)
    {
        Log = new CapturingLog();
        Engine = new GameEngine(EngineServices.ForTests(seed, log: Log));
    }

    public GameEngine Engine { get; }
    public CapturingLog Log { get; }

    public void Step(int frames = 1, float realDelta = Frame)
    {
        for (var i = 0; i < frames; i++) Engine.Step(realDelta);
    }

    /// <summary>Steps until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFor(float realSeconds, float realDelta = Frame) => Step((int)MathF.Round(realSeconds / realDelta), realDelta);
}
