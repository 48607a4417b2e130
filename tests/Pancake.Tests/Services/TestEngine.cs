using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Services;

/// <summary>A headless engine on test services whose sounds are found wherever the build put them.</summary>
internal static class TestEngine
{
    /// <summary>The folder holding "Sounds/…": the build output when the sounds were copied there,
    /// else the source tree's asset folder.</summary>
    public static string AssetRoot { get; } = FindAssetRoot();

    /// <summary>Its physics is set up as the game's registration sets it, also for fixtures that build
    /// their scene by hand.</summary>
    public static GameEngine Create(int seed, TimeProvider clock, ISettingsStore settings, ILog log)
    {
        var engine = new GameEngine(EngineServices.ForTests(seed, clock, settings, log, AssetRoot, new HeadlessPlatform(PancakeApp.PackageIdentifier)));
        Zorvic.Pancake.Scenes.PancakeScenes.ConfigurePhysics(engine);
        return engine;
    }

    private static string FindAssetRoot()
    {
        var output = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(output, "Sounds", "Click.wav"))) return output;
        for (var dir = new DirectoryInfo(output); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "src", "Pancake", "assets");
            if (File.Exists(Path.Combine(assets, "Sounds", "Click.wav"))) return assets;
        }
        return output;
    }
}
