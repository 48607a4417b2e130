using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Up and Down on the board go to the cell above or below (wrapping within the column);
/// the engine's own order, which reads the cells row by row, stays for Tab, Left and Right.</summary>
public sealed class BoardKeys : Component, IUpdate
{
    public BoardManager? board;

    private UiSelectable? lastFocused;

    public void OnUpdate()
    {
        var ui = Engine.Ui;
        var input = Engine.Input;
        var down = input.IsKeyPressed(Key.Down);
        var up = input.IsKeyPressed(Key.Up);
        if (board is not null && down != up && CellIndex(lastFocused) is { } k)
        {
            var size = BoardManager.Size;
            var row = (k / size + (down ? 1 : size - 1)) % size;
            var target = board.tiles[row * size + k % size]?.GetComponent<UiButton>();
            if (target is not null) ui.FocusKeyboard(target);
        }
        lastFocused = ui.KeyboardFocused;
    }

    private int? CellIndex(UiSelectable? selectable)
    {
        if (selectable is null || board is null) return null;
        for (var k = 0; k < board.tiles.Length; k++)
            if (board.tiles[k] == selectable.SceneObject) return k;
        return null;
    }
}
