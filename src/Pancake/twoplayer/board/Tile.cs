using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>One board cell: its mark and its row and column.</summary>
public sealed class Tile : Component
{
    public TileType tileType;
    public int i;
    public int j;

    public string GetTileType() => tileType switch
    {
        TileType.SQUARE => "square",
        TileType.X => "x",
        TileType.NONE => "none",
        _ => "",
    };

    /// <summary>Exact texts only: "square", "x" or "none"; anything else changes nothing.</summary>
    public void SetTileType(string _tileType)
    {
        switch (_tileType)
        {
            case "square": tileType = TileType.SQUARE; break;
            case "x": tileType = TileType.X; break;
            case "none": tileType = TileType.NONE; break;
        }
    }
}
