using Zorvic.Engine;

namespace Zorvic.Pancake.Game;

/// <summary>
/// What the single-player game pieces need from the two-player client. The client registers its
/// implementation with <c>engine.SetService&lt;IMultiplayerGameHooks&gt;</c>; until then nothing is
/// registered and the calls are skipped.
/// </summary>
public interface IMultiplayerGameHooks
{
    /// <summary>Tells the other device that a pancake fell past the plate.</summary>
    void EmitGameOver();

    /// <summary>Releases a pancake through the two-player launcher.</summary>
    void Throw(Transform throwPoint);
}
