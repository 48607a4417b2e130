using Zorvic.Engine;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Screenshots;

/// <summary>
/// CLASSIC played by the autoplayer: the keep-the-stack panel at the end of level 1 (the autoplayer
/// waits while it pops in, then keeps), then level 2 mid-play with the kept stack on the plate.
/// </summary>
internal sealed class ClassicScenario : Scenario
{
    /// <summary>Real frames the panel's pop-in needs to settle.</summary>
    private const int SettleFrames = 45;
    private const int MinStack = 8;

    private int panelFrame = -1;
    private bool keptShot;

    public override string Scene => PancakeScenes.Classic;
    public override bool Autoplay => true;

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (GameScript.Game is not { } game) return null;
        if (game.gameUIManager.GameOverPanel.ActiveInHierarchy)
        {
            GaveUp = "the autoplayer lost the game before level 2 was under way";
            return null;
        }
        if (!keptShot)
        {
            if (!game.gameUIManager.KeepStackPanel.ActiveInHierarchy) return null;
            if (panelFrame < 0)
            {
                panelFrame = frame;
                GameScript.SetAutoplay(game, false);
                return null;
            }
            if (frame - panelFrame < SettleFrames) return null;
            keptShot = true;
            GameScript.SetAutoplay(game, true);
            return "keep-stack";
        }

        // Level 2 under way: the countdown gone, a pancake on its way to the kept stack.
        var level = PlayerData.Instance?.currentLevel ?? 0;
        if (level < 2 || !game.IsPlaying || GameScript.StackCount(game) < MinStack) return null;
        if (game.Timer > 38f) return null;
        // Best with a pancake in the air and the whole plate on screen; later, take what there is.
        var plateX = engine.MainCamera!.WorldToScreen(game.Plate.Position).X;
        var framed = GameScript.InFlight() > 0 && plateX > engine.Screen.Width * 0.17f;
        if (!framed && game.Timer > 25f) return null;
        Finished = true;
        return "classic-mid-level";
    }
}
