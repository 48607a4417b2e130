using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.Pancake.Game;

/// <summary>The miss zone below the play field: a pancake's "PancakeTag" collider entering it is a miss.</summary>
public sealed class GameTriggerHelper : Component, ITriggerEnter
{
    public bool isMultiplayer;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("PancakeTag")) return;
        GameplayManager.Instance!.DeductScore();
        if (isMultiplayer) Engine.GetService<IMultiplayerGameHooks>()?.EmitGameOver();
    }
}
