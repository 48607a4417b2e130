namespace Zorvic.Pancake.TwoPlayer;

/// <summary>What a board cell holds.</summary>
public enum TileType
{
    SQUARE = 0,
    X = 1,
    NONE = 2,
}
