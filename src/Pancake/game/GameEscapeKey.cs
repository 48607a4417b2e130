using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Game;

/// <summary>
/// Esc in the game scene: the pause button while playing; on the pause panel it resumes through the
/// resume countdown, on the game-over panel it goes back to the menu.
/// </summary>
public sealed class GameEscapeKey : Component, IUpdate
{
    public string MenuScene = "Menu";

    public void OnUpdate()
    {
        if (!Engine.Input.IsKeyPressed(Key.Escape)) return;
        var gm = GameplayManager.Instance;
        if (gm is null) return;
        var ui = gm.gameUIManager;
        if (ui.GameOverPanel.ActiveInHierarchy)
        {
            Engine.Scenes.Load(MenuScene);
            return;
        }
        if (ui.PausePanel.ActiveInHierarchy)
        {
            // As the resume button: the card steps aside and the resume countdown ends the pause.
            if (ResumeCountdownRunning(ui) || ui.ResumeCountdown.Length == 0) return;
            ui.PausePanel.SetActive(false);
            ui.ResumeCountdown[0].SetActive(true);
            return;
        }
        if (gm.IsPlaying) gm.PauseGame();
    }

    private static bool ResumeCountdownRunning(GameUIManager ui)
    {
        for (var i = 0; i < ui.ResumeCountdown.Length; i++)
            if (ui.ResumeCountdown[i].ActiveInHierarchy) return true;
        return false;
    }
}
