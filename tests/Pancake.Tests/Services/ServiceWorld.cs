using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Services;

/// <summary>A headless engine with a fake wall clock and in-memory settings; disposing it ends the
/// run and empties the static slots so the next test starts clean.</summary>
internal sealed class ServiceWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServiceWorld(MemorySettingsStore? settings = null, FakeWallClock? clock = null, int seed = 1)
    {
        Clock = clock ?? new FakeWallClock(new DateTime(2026, 12, 22, 10, 0, 0));
        Settings = settings ?? new MemorySettingsStore();
        Log = new CapturingLog();
        Engine = TestEngine.Create(seed, Clock, Settings, Log);
        TestEngine.ClearSlots();
    }

    /// <summary>The folder holding "Sounds/…" for the tests' engines.</summary>
    public static string AssetRoot => TestEngine.AssetRoot;

    public GameEngine Engine { get; }
    public FakeWallClock Clock { get; }
    public MemorySettingsStore Settings { get; }
    public CapturingLog Log { get; }
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Engine.Audio.Device;
    public HeadlessPlatform Platform => (HeadlessPlatform)Engine.Platform;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void StepSeconds(float realSeconds) => Step((int)MathF.Ceiling(realSeconds / Frame));

    public void Dispose()
    {
        Engine.Quit();
        TestEngine.ClearSlots();
    }

}
