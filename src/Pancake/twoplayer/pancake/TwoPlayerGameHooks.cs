using Zorvic.Engine;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>What the single-player pieces of the pancake scene (the miss zone, the chef's release) call on the two-player side.</summary>
internal sealed class TwoPlayerGameHooks(TicTacNetworkManager owner) : IMultiplayerGameHooks
{
    public TicTacNetworkManager Owner => owner;

    public void EmitGameOver() => owner.EmitMissGameOver();

    public void Throw(Transform throwPoint) => MultiProjectileHelper.Instance?.Throw(throwPoint);
}
