using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>The end-of-level countdown: counts the level's last real seconds down to 1, then shows the
/// level-cleared banner and hides itself. It follows the level timer, so it stops while paused.</summary>
internal sealed class LevelEndCountdown : Component, IUpdate, IEnabled
{
    public UiText? Digits;
    public SceneObject? LevelCleared;

    private static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5" };

    public void OnEnabled() => OnUpdate();

    public void OnUpdate()
    {
        var gm = GameplayManager.Instance;
        if (gm is null || Digits is null) return;
        if (gm.gameUIManager.GameOverPanel.ActiveSelf)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (gm.Timer < 1f)
        {
            LevelCleared?.SetActive(true);
            SceneObject.SetActive(false);
            return;
        }
        var n = Math.Clamp((int)gm.Timer, 1, 5);
        Digits.Text = Numbers[n];
    }
}
