using Zorvic.Engine;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Screenshots;

/// <summary>The achievements screen with a few steps reached, so lit and dim stars both show.</summary>
internal sealed class AchievementsScenario : Scenario
{
    private static readonly string[] Unlocked = ["A1-1", "A1-2", "A2-1", "A3-1", "A4-1", "A4-2", "A4-3"];

    public override string Scene => AchievementsScene.Name;

    public override void Prepare(GameEngine engine)
    {
        foreach (var key in Unlocked) engine.Settings.SetString(key, "UNLOCKED");
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (frame < 90) return null;
        Finished = true;
        return "achievements";
    }
}
