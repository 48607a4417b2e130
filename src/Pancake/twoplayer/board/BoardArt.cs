/*
 * Paints the three cell pictures in code, so the board needs no image files for them. Each
 * property reads a lazy sprite whose factory calls the shared painter with a name and a mark. The
 * painter lays the same cream tile first and the mark on top, so a cell keeps its frame and grain
 * when BoardManager swaps its sprite.
 */
using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The board's painted cells: an empty cream tile, and the same tile with player O's
/// berry ring or player X's syrup cross. Painted once, on first use.</summary>
internal static class BoardArt
{
    private const int Size = 192;

    private static readonly Lazy<Sprite> EmptyCell = new(() => Paint("cell_empty", null));
    private static readonly Lazy<Sprite> SquareCell = new(() => Paint("cell_o", TileType.SQUARE));
    private static readonly Lazy<Sprite> CrossCell = new(() => Paint("cell_x", TileType.X));

    public static Sprite Empty => EmptyCell.Value;
    public static Sprite Square => SquareCell.Value;
    public static Sprite Cross => CrossCell.Value;

    /// <summary>
    /// A null mark matches no case and leaves the bare tile. Later calls paint over earlier ones,
    /// so each shadow must come before the fill it lies under.
    /// </summary>
    private static Sprite Paint(string name, TileType? mark)
    {
        var c = new PixelCanvas(Size, Size);
        c.Clear(new Color(0f, 0f, 0f, 0f));
        // Inset by 10 pixels on each side (192 - 20 = 172 wide), which leaves room for the shadow
        // and stroke.
        var tile = Shape.RoundedRect(10, 10, Size - 20, Size - 20, 28);
        c.SoftShadow(tile, 0, 6, 8, Palette.Black(0.28f));
        c.Fill(tile, Art.Paint.Vertical(10, Size - 10, Palette.Hex(0xFFF7E6), Palette.Hex(0xF6DDB0)));
        c.Stroke(tile, 5, Palette.Hex(0xC98A4B));
        c.Grain(tile, 0.05f, 3f, 7);
        switch (mark)
        {
            case TileType.SQUARE:
                // Radius 58 minus radius 34 leaves a band 24 pixels wide around the centre at 96.
                var ring = Shape.Subtract(Shape.Circle(Size / 2f, Size / 2f, 58), Shape.Circle(Size / 2f, Size / 2f, 34));
                c.SoftShadow(ring, 0, 5, 6, Palette.Black(0.3f));
                c.Fill(ring, Art.Paint.Radial(Size / 2f - 18, Size / 2f - 20, 90, Palette.Hex(0xFF8A8F), Palette.Hex(0xC8323F)));
                c.Stroke(ring, 4, Palette.Hex(0x7A1822));
                break;
            case TileType.X:
                // The union makes the two diagonals one shape, so shadow, gradient and stroke
                // treat the cross as a whole and no outline cuts through the middle.
                var arms = Shape.Union(
                    Shape.Capsule(52, 52, Size - 52, Size - 52, 17),
                    Shape.Capsule(Size - 52, 52, 52, Size - 52, 17));
                c.SoftShadow(arms, 0, 5, 6, Palette.Black(0.3f));
                c.Fill(arms, Art.Paint.Vertical(40, Size - 40, Palette.Hex(0xC07A3A), Palette.Hex(0x6E3A14)));
                c.Stroke(arms, 4, Palette.Hex(0x3E1E08));
                break;
        }
        return c.ToSprite(name, 100f, new Vector2(0.5f, 0.5f));
    }
}
