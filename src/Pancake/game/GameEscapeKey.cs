using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Platform;

namespace Zorvic.Pancake.Game;

/// <summary>
/// Esc in the game scene: the pause button while playing and before the first touch; on the pause panel it resumes through the
/// resume countdown, on the game-over panel it goes back to the menu. The pause key does the first
/// two only. While a desktop ad or dialog
/// covers the game, Esc is that screen's and the game ignores it.
/// </summary>
public sealed class GameEscapeKey : Component, IUpdate, ILateUpdate
{
    public string MenuScene = "Menu";

    /// <summary>An overlay covered the game when the last frame ended. A dialog that closes on this
    /// same Esc press may already be gone when this runs; the press is still the dialog's.</summary>
    private bool coveredLastFrame;

    public void OnUpdate()
    {
        var escape = Engine.Input.IsKeyPressed(Key.Escape);
        // The pause key (a pad's Start) pauses and resumes, and never leaves the game.
        if (!escape && !Engine.Input.IsKeyPressed(Key.Pause)) return;
        if (coveredLastFrame || DesktopServices.CoversGame(Engine)) return;
        var gm = GameplayManager.Instance;
        if (gm is null) return;
        var ui = gm.gameUIManager;
        if (ui.GameOverPanel.ActiveInHierarchy)
        {
            if (escape) Engine.Scenes.Load(MenuScene);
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
        if (gm.CanPause) gm.PauseGame();
    }

    public void OnLateUpdate() => coveredLastFrame = DesktopServices.CoversGame(Engine);

    private static bool ResumeCountdownRunning(GameUIManager ui)
    {
        for (var i = 0; i < ui.ResumeCountdown.Length; i++)
            if (ui.ResumeCountdown[i].ActiveInHierarchy) return true;
        return false;
    }
}
