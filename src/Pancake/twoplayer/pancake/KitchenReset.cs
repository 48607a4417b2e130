using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Rebuilds the pancake kitchen a moment after a game ends and the lobby returns (the
/// result banners, which live with the kitchen, stay that long), so the next game starts with an
/// empty plate; the client, room and screens stay as they are.</summary>
public sealed class KitchenReset : Component, IUpdate
{
    public float afterRealSeconds = 3f;
    private bool wasPlaying;
    private float since = -1f;

    public void OnUpdate()
    {
        var menu = TicTacCanvasManager.instance?.currentMenu ?? 0;
        if (menu == 1)
        {
            wasPlaying = true;
            since = -1f;
            return;
        }
        if (!wasPlaying) return;
        if (since < 0f) since = 0f;
        since += Engine.Time.RealDeltaTime;
        if (since < afterRealSeconds) return;
        Rebuild();
    }

    /// <summary>A join pressed before the rebuild (a quick player, or autoplay) rebuilds at once:
    /// the answer comes to the new kitchen, so no pancake or throw of the last game reaches the next.</summary>
    public void RebuildIfPending()
    {
        if (wasPlaying && TicTacCanvasManager.instance is { currentMenu: 0 }) Rebuild();
    }

    private void Rebuild()
    {
        wasPlaying = false;
        Engine.Scenes.Load(Engine.Scenes.ActiveName);
    }
}
