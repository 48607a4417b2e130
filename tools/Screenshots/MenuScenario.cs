/*
 * Lets the menu run 150 frames, 2.5 s at the runner's step, then finishes on the frame it names.
 */
using Zorvic.Engine;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Screenshots;

/// <summary>The menu, once its pop-ins have settled.</summary>
internal sealed class MenuScenario : Scenario
{
    public override string Scene => PancakeScenes.Menu;

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (frame < 150) return null;
        Finished = true;
        return "menu";
    }
}
