using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Tests.Services;

/// <summary>A bare headless engine for the services, which tests fill with what they need.</summary>
internal sealed class ServiceWorld : HeadlessWorld
{
    public ServiceWorld(MemorySettingsStore? settings = null, FakeWallClock? clock = null, int seed = 1)
        : base(seed, settings, clock)
    {
    }

    /// <summary>The folder holding "Sounds/…" for the tests' engines.</summary>
    public static string AssetRoot => TestEngine.AssetRoot;
}
