/*
 * Plays the three-by-three board in its real scene and checks marks, wins, the full board, refused
 * moves, key movement and resets. The tests of moves share one path: Ready puts a game in
 * progress, Mark fills cells without playing them, current_i and current_j choose a cell, and
 * ProcessMove, which takes no arguments, plays it. The choice must therefore be stored before the
 * call. AssertReset then checks the state that each kind of ending leaves behind.
 */
using Zorvic.Engine.UI;
using Zorvic.Pancake.Tests.Scenes;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Tests.TwoPlayer;

/// <summary>The board controller of the real board scene: marks, lines, the tie, and the endings.</summary>
[Collection(GameCollection.Name)]
public sealed class BoardTests
{
    /// <summary>
    /// Each entry is three cells as flat i, j pairs: the three rows, the three columns and the two
    /// diagonals. The test marks the first two cells and plays the third, so [2, 0, 1, 1, 0, 2]
    /// marks (2, 0) and (1, 1) and wins at (0, 2).
    /// </summary>
    public static TheoryData<int[]> Lines => new()
    {
        { [0, 0, 0, 1, 0, 2] }, { [1, 0, 1, 1, 1, 2] }, { [2, 0, 2, 1, 2, 2] },
        { [0, 0, 1, 0, 2, 0] }, { [0, 1, 1, 1, 2, 1] }, { [0, 2, 1, 2, 2, 2] },
        { [0, 0, 1, 1, 2, 2] }, { [2, 0, 1, 1, 0, 2] },
    };

    [Theory(Timeout = 30000)]
    [MemberData(nameof(Lines))]
    public async Task Completing_any_line_wins_and_resets_the_board(int[] line)
    {
        // The rest of the body is synchronous. Yielding first hands the runner an unfinished task,
        // so the timeout can run out while the body is still working.
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "square");
        // Setting the tile types directly looks for no line and passes no turn, so the win can
        // only come from the ProcessMove below.
        Mark(board, line[0], line[1], "square");
        Mark(board, line[2], line[3], "square");
        board.current_i = line[4];
        board.current_j = line[5];

        board.ProcessMove();

        Assert.Equal("YOU WIN!!!", w.Canvas.alertDialogText!.Text);
        Assert.True(w.Canvas.AlertShown);
        Assert.True(w.Banners.YouWin!.ActiveSelf);
        Assert.False(w.Net.myTurn);
        AssertReset(w);
    }

    [Fact(Timeout = 30000)]
    public async Task Up_and_down_go_to_the_cell_above_and_below_and_the_other_keys_read_on()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        w.StartGameAsFirst();
        w.Step(2);
        // Gives the focused cell's place in the flat tiles array, or -1 when the focus is on
        // something that is not a tile.
        int Focused() => Array.IndexOf(w.Board.tiles, w.Engine.Ui.KeyboardFocused?.SceneObject);
        Assert.Equal(0, Focused());

        // Up and Down move by three and wrap within the column: 6 goes down to 0, and 0 goes up to
        // 6. Right and Tab go to the next cell in reading order, 6 to 7 and 4 to 5.
        var steps = new (Zorvic.Engine.Input.Key Key, int Cell)[]
        {
            (Zorvic.Engine.Input.Key.Down, 3), (Zorvic.Engine.Input.Key.Down, 6), (Zorvic.Engine.Input.Key.Down, 0),
            (Zorvic.Engine.Input.Key.Up, 6), (Zorvic.Engine.Input.Key.Right, 7), (Zorvic.Engine.Input.Key.Up, 4),
            (Zorvic.Engine.Input.Key.Tab, 5),
        };
        foreach (var (key, cell) in steps)
        {
            w.Press(key);
            Assert.Equal(cell, Focused());
        }
        w.Press(Zorvic.Engine.Input.Key.Enter);
        // The player who starts the game marks with the square, and Enter acts on the cell the
        // last step reached.
        Assert.Equal(TileType.SQUARE, w.Board.tiles[5].GetComponent<Tile>()!.tileType);
    }

    [Fact(Timeout = 30000)]
    public async Task Two_in_a_row_or_another_mark_in_the_line_is_no_win()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "x");
        Mark(board, 0, 0, "x");
        // The row becomes x, square, x: the move is kept and the turn passes, but no alert is
        // shown.
        Mark(board, 0, 1, "square");
        board.current_i = 0;
        board.current_j = 2;

        board.ProcessMove();

        Assert.False(w.Canvas.AlertShown);
        Assert.Equal(TileType.X, TypeAt(board, 0, 2));
        Assert.Same(BoardArt.Cross, board.board[0, 2]!.GetComponent<UiImage>()!.Sprite);
        Assert.False(w.Net.myTurn);
    }

    /// <summary>
    /// A full board has no draw of its own: whoever places the last mark gets the same alert and
    /// the same reset as for a completed line.
    /// </summary>
    [Fact(Timeout = 30000)]
    public async Task The_ninth_mark_without_a_line_ends_the_game_as_a_win_of_the_mover()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "x");
        // x o x / x o o / o x (x): no line anywhere.
        string[] marks = ["x", "square", "x", "x", "square", "square", "square", "x"];
        // k runs in reading order, so k = 5 is row 5 / 3 = 1 and column 5 % 3 = 2. Eight marks
        // leave just (2, 2) open for the move.
        for (var k = 0; k < marks.Length; k++) Mark(board, k / 3, k % 3, marks[k]);
        board.current_i = 2;
        board.current_j = 2;

        board.ProcessMove();

        Assert.Equal("YOU WIN!!!", w.Canvas.alertDialogText!.Text);
        AssertReset(w);
    }

    [Fact(Timeout = 30000)]
    public async Task An_occupied_cell_or_a_press_outside_the_turn_changes_nothing()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "square");
        Mark(board, 1, 1, "x");
        board.current_i = 1;
        board.current_j = 1;

        board.ProcessMove();
        Assert.Equal(TileType.X, TypeAt(board, 1, 1));
        // Still having the turn shows that the move was refused as a whole, not merely that the
        // old mark survived.
        Assert.True(w.Net.myTurn);

        w.Net.myTurn = false;
        board.current_i = 0;
        board.current_j = 0;
        board.ProcessMove();
        Assert.Equal(TileType.NONE, TypeAt(board, 0, 0));
    }

    [Fact(Timeout = 30000)]
    public async Task The_cell_relay_stores_the_pressed_cell_before_its_button_acts()
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "square");
        // Tile 7 is row 7 / 3 = 2 and column 7 % 3 = 1, the pair expected in current_i and
        // current_j.
        var cell = board.tiles[7];

        cell.GetComponent<CustomButtonEvent>()!.OnPointDown();
        cell.GetComponent<CustomButtonEvent>()!.OnPointUp();

        Assert.Equal((2, 1), (board.current_i, board.current_j));
        var lines = w.Log.Lines;
        // The last press is looked up so that earlier log lines don't matter; its three lines must
        // then follow each other directly, with the button's event between down and up.
        var down = lines.ToList().LastIndexOf("user down:");
        Assert.Equal(["user down:", "Event null", "user Up:"], lines.Skip(down).Take(3));
        Assert.DoesNotContain("OnPointUp", lines);
    }

    [Theory(Timeout = 30000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_loss_and_the_leaving_player_reset_the_board(bool lost)
    {
        await Task.Yield();
        using var w = new TwoPlayerWorld(TwoPlayerFeature.BoardSceneName);
        var board = Ready(w, "square");
        // One mark of each kind gives the reset something to clear.
        Mark(board, 0, 0, "square");
        Mark(board, 2, 2, "x");

        if (lost) board.ResetGameForLoserPlayer();
        else board.ResetGameForWOPlayer();

        Assert.Equal(lost ? "YOU LOSE!!!" : "ANOTHER PLAYER GET OUT!", w.Canvas.alertDialogText!.Text);
        AssertReset(w);
    }

    /// <summary>
    /// The tile starts as a square, so a text that is not matched shows as a square left in place:
    /// "X" in upper case does not turn it into an x.
    /// </summary>
    [Theory]
    [InlineData("square", TileType.SQUARE)]
    [InlineData("x", TileType.X)]
    [InlineData("none", TileType.NONE)]
    [InlineData("X", TileType.SQUARE)]
    [InlineData("Square", TileType.SQUARE)]
    [InlineData("", TileType.SQUARE)]
    public void SetTileType_takes_only_the_exact_texts(string text, TileType expected)
    {
        var tile = new Tile { tileType = TileType.SQUARE };
        tile.SetTileType(text);
        Assert.Equal(expected, tile.tileType);
    }

    [Fact]
    public void GetTileType_names_the_three_marks_and_nothing_else()
    {
        // The value 7 lies outside the named marks and gives an empty text instead of an
        // exception.
        Assert.Equal(["square", "x", "none", ""],
            new[] { TileType.SQUARE, TileType.X, TileType.NONE, (TileType)7 }.Select(t => new Tile { tileType = t }.GetTileType()));
    }

    /// <summary>
    /// Puts a game in progress by setting the state directly, without a join. LoadBoard comes
    /// before any Mark call, and screen 1 is opened so that the return to screen 0 after an ending
    /// can be seen.
    /// </summary>
    private static BoardManager Ready(TwoPlayerWorld w, string type)
    {
        var board = w.Board;
        board.LoadBoard();
        w.Net.SetPlayerType(type);
        w.Net.myTurn = true;
        w.Canvas.OpenScreen(1);
        return board;
    }

    private static void Mark(BoardManager board, int i, int j, string type) => board.board[i, j]!.GetComponent<Tile>()!.SetTileType(type);

    private static TileType TypeAt(BoardManager board, int i, int j) => board.board[i, j]!.GetComponent<Tile>()!.tileType;

    /// <summary>
    /// An ending goes back to screen 0, makes the player "x" again whatever they played, and clears
    /// both the type and the picture of every tile; the two are stored separately, so both are
    /// checked.
    /// </summary>
    private static void AssertReset(TwoPlayerWorld w)
    {
        Assert.Equal(0, w.Canvas.currentMenu);
        Assert.Equal("x", w.Net.GetPlayerType());
        foreach (var cell in w.Board.tiles)
        {
            Assert.Equal(TileType.NONE, cell.GetComponent<Tile>()!.tileType);
            Assert.Same(BoardArt.Empty, cell.GetComponent<UiImage>()!.Sprite);
        }
    }
}
