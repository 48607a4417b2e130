using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Shows a scene's own canvas (the board) exactly while the two-player game screen is open.</summary>
public sealed class GameScreenFollower : Component, ILateUpdate
{
    public Canvas? target;

    public void OnLateUpdate()
    {
        if (target is null) return;
        var open = TicTacCanvasManager.instance is { currentMenu: 1 };
        if (target.Enabled != open) target.Enabled = open;
    }
}
