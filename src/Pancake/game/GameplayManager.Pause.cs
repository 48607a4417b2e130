using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

// Pause, resume and the speed a pause or game over saves to return to.
public sealed partial class GameplayManager
{
    /// <summary>Esc and the pause button pause a level in play, and also the wait before the first
    /// touch, so a keyboard player can reach the menu without starting a level; never a countdown,
    /// a pause already taken (time stands still), a level end or a game over.</summary>
    public bool CanPause => IsPlaying || (PlateControl is { hasTouched: false } && Engine.Time.Scale > 0f && !AnyCardShown());

    /// <summary>Paused before the first touch: until the resume countdown ends, no press starts the level.</summary>
    internal bool PausedBeforeStart => pausedBeforeStart;

    private bool pausedBeforeStart;
    private bool dragBeforePause;

    private bool AnyCardShown()
    {
        var ui = gameUIManager;
        return ui.PausePanel.ActiveInHierarchy || ui.GameOverPanel.ActiveInHierarchy || ui.KeepStackPanel is { ActiveInHierarchy: true };
    }

    public void PauseGame()
    {
        pausedBeforeStart = !IsPlaying && PlateControl is { hasTouched: false };
        dragBeforePause = PlateControl is { canDrag: true };
        AudioComponent.Instance?.PlaySound("Click");
        gameUIManager.PausePanel.SetActive(true);
        // A pause in the countdown's last image ("Catch!", shown while play has begun) would leave it
        // standing behind the pause card and under the resume countdown's digits.
        var countdown = gameUIManager.CountDownImg;
        for (var i = 0; i < countdown.Length; i++) countdown[i].SetActive(false);
        SaveTimeScale();
        gameUIManager.ScreenOverlay.SetActive(true);
        Engine.Time.Scale = 0;
        IsPlaying = false;
        if (PlateControl is { } pc) pc.canDrag = false;
    }

    public void Resume()
    {
        Engine.Time.Scale = timeScale;
        gameUIManager.ScreenOverlay.SetActive(false);
        // A pause taken before the first touch returns to that wait, not to a level that never began.
        IsPlaying = !pausedBeforeStart;
        if (pausedBeforeStart && PlateControl is { } pc) pc.canDrag = dragBeforePause;
        pausedBeforeStart = false;
        gameUIManager.PausePanel.SetActive(false);
    }

    public void EnableDrag()
    {
        if (PlateControl is { } pc) pc.canDrag = true;
    }

    /// <summary>Keeps the speed to return to. While the game already stands still (a second pause, a
    /// miss after game over) the saved speed stays: saving the 0 would leave a resumed or retried game frozen.</summary>
    private void SaveTimeScale()
    {
        if (Engine.Time.Scale > 0) timeScale = Engine.Time.Scale;
    }
}
