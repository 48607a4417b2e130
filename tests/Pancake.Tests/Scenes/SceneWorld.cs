using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>
/// The real scenes (menu, CLASSIC, ZORVIC) on a headless engine stepped at 60 frames per real
/// second, with a fake wall clock and in-memory settings. Disposing it ends the run and empties
/// every static slot.
/// </summary>
internal sealed class SceneWorld : EngineWorld
{
    public SceneWorld(bool autoplay = false, MemorySettingsStore? settings = null, int seed = 3)
        : base(seed, settings, autoplay ? static e => e.SetService(new PancakeSceneOptions { Autoplay = true }) : null)
    {
    }

    public GameplayManager Gm => GameplayManager.Instance!;
    public GameUIManager Ui => Gm.gameUIManager;
    public Transform Plate => Gm.Plate;
    public Transform Stack => Gm.Plate.GetChild(0);
    public int StackCount => Stack.ChildCount;

    public void Load(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxRealSeconds"/>.</summary>
    public void StepUntil(Func<bool> done, float maxRealSeconds, string what)
    {
        var frames = (int)(maxRealSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxRealSeconds} real seconds; errors: {string.Join(" | ", Errors)}");
    }
}
