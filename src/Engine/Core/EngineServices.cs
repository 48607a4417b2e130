using Zorvic.Engine.Audio;
using Zorvic.Engine.Services;

namespace Zorvic.Engine;

/// <summary>What the host hands the engine: the one composition root of the game.</summary>
public sealed class EngineServices
{
    public required ILog Log { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required IRandomSource Random { get; init; }
    public required TimeProvider Clock { get; init; }
    public required IPlatform Platform { get; init; }
    public required IAudioDevice Audio { get; init; }
    /// <summary>Folder holding the app's resources ("Sounds/…").</summary>
    public string AssetRoot { get; init; } = AppContext.BaseDirectory;
    /// <summary>Window size in pixels; the headless default matches the window's default.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Headless services for tests: captured log, in-memory settings, seeded random, recording audio,
    /// and a <see cref="HeadlessPlatform"/> unless <paramref name="platform"/> is given.</summary>
    public static EngineServices ForTests(int seed = 1, TimeProvider? clock = null, ISettingsStore? settings = null, ILog? log = null, string? assetRoot = null, IPlatform? platform = null) => new()
    {
        AssetRoot = assetRoot ?? AppContext.BaseDirectory,
        Log = log ?? new CapturingLog(),
        Settings = settings ?? new MemorySettingsStore(),
        Random = new SeededRandom(seed),
        Clock = clock ?? TimeProvider.System,
        Platform = platform ?? new HeadlessPlatform(),
        Audio = new RecordingAudioDevice(),
    };
}
