/*
 * Turns key presses into board moves: each frame it checks that play is open, moves a wrapping row
 * and column, rescales the tiles to match, then on Enter or Space runs the chosen tile's press
 * handlers and the board's move step.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The board on the keyboard: the arrows move a cursor over the cells (the cell under it
/// grows a little), Enter or Space presses that cell as a click would.</summary>
public sealed class BoardKeys : Component, IUpdate
{
    public BoardManager? board;
    private int row = 1;
    private int column = 1;
    /// <summary>
    /// Stays false until the first cursor or press key, so tile scales are left alone before then.
    /// </summary>
    private bool shown;

    public void OnUpdate()
    {
        if (board is null || TicTacCanvasManager.instance is not { currentMenu: 1 } canvas || canvas.AlertShown) return;
        var input = Engine.Input;
        var moved = false;
        // Adding 2 modulo 3 steps back without going negative: column 0 becomes 2, column 2
        // becomes 1.
        if (input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.A)) { column = (column + 2) % 3; moved = true; }
        if (input.IsKeyPressed(Key.Right) || input.IsKeyPressed(Key.D)) { column = (column + 1) % 3; moved = true; }
        if (input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.W)) { row = (row + 2) % 3; moved = true; }
        if (input.IsKeyPressed(Key.Down) || input.IsKeyPressed(Key.S)) { row = (row + 1) % 3; moved = true; }
        if (moved) shown = true;
        if (shown) Highlight();
        if (!input.IsKeyPressed(Key.Enter) && !input.IsKeyPressed(Key.Space)) return;
        shown = true;
        Highlight();
        var cell = board.tiles[BoardManager.Size * row + column];
        cell.GetComponent<CustomButtonEvent>()?.OnPointDown();
        cell.GetComponent<CustomButtonEvent>()?.OnPointUp();
        board.ProcessMove();
    }

    private void Highlight()
    {
        // Writes all the tiles, so the cell the cursor has left returns to scale 1.
        for (var k = 0; k < board!.tiles.Length; k++)
        {
            var s = k == BoardManager.Size * row + column ? 1.08f : 1f;
            board.tiles[k].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
