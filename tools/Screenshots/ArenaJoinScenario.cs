using Zorvic.Engine;
using Zorvic.Pancake.Samples.Arena;

namespace Zorvic.Screenshots;

/// <summary>The arena's join screen with a name typed into its field, for checking the lobby's layout.</summary>
internal sealed class ArenaJoinScenario : Scenario
{
    public override string Scene => ArenaSample.SceneName;

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (frame == 20) CanvasManager.instance?.OpenScreen(2);
        if (frame == 30) CanvasManager.instance?.inputLogin?.Focus();
        if (frame == 31) engine.Input.TypeText("Zoë the chef");
        if (frame < 60) return null;
        Finished = true;
        return "arena-join";
    }
}
