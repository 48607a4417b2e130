/*
 * Builds a headless game with its scenes registered but none loaded, so a test calls Load before
 * it uses the shortcuts, which reach the plate and its stack through GameplayManager.Instance.
 */
using Zorvic.Engine;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>Every scene the game registers (menu, CLASSIC, ZORVIC, achievements, …), none loaded yet.</summary>
internal sealed class SceneWorld : HeadlessWorld
{
    public SceneWorld(bool autoplay = false, MemorySettingsStore? settings = null, int seed = 3)
        : base(seed, settings, clock: null)
    {
        if (autoplay) Engine.SetService(new PancakeSceneOptions { Autoplay = true });
        PancakeScenes.RegisterAll(Engine);
    }

    public GameplayManager Gm => GameplayManager.Instance!;
    public GameUIManager Ui => Gm.gameUIManager;
    public Transform Plate => Gm.Plate;
    /// <summary>
    /// The caught pancakes are children of the plate's first child, so its child count is the
    /// stack's height.
    /// </summary>
    public Transform Stack => Gm.Plate.GetChild(0);
    public int StackCount => Stack.ChildCount;

    public void Load(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Step();
    }
}
