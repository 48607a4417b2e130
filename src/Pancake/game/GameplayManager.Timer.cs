namespace Zorvic.Pancake.Game;

// The level timer and the countdown to a level's end.
public sealed partial class GameplayManager
{
    private int shownSeconds = int.MinValue;

    public void OnUpdate()
    {
        if (!IsPlaying) return;
        var ui = gameUIManager;
        if (Timer > 0)
        {
            ui.TimerText.SceneObject.SetActive(true);
            var scale = Engine.Time.Scale;
            // Game-time delta over the scale is real time; at scale 0 no real time counts.
            if (scale > 0) Timer -= Engine.Time.FrameDeltaTime / scale;
            var seconds = (int)Timer;
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                ui.TimerText.Text = NumberTexts.Seconds(seconds);
            }
        }
        if (Timer < 6)
        {
            ui.TimerText.SceneObject.SetActive(false);
            if (!ending)
            {
                ending = true;
                ui.GameCountDown.SetActive(true);
            }
        }
    }
}
