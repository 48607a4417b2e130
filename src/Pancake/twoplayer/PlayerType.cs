namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The local player's mark: "square" (player O, who starts) or "x".</summary>
public enum PlayerType
{
    SQUARE = 0,
    X = 1,
}
