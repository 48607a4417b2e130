using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The three-in-a-row board of one device: places marks, sends the local player's moves, finds a
/// win or a full board, and resets the screens at each of the three endings.
/// </summary>
public sealed class BoardManager : Component, IStarted, IDestroyed
{
    public const int Size = 3;

    private static readonly InstanceSlot<BoardManager> Slot = new();

    // The eight lines as (row, column) pairs: rows, columns, then both diagonals.
    private static readonly int[] Lines =
    [
        0, 0, 0, 1, 0, 2,
        1, 0, 1, 1, 1, 2,
        2, 0, 2, 1, 2, 2,
        0, 0, 1, 0, 2, 0,
        0, 1, 1, 1, 2, 1,
        0, 2, 1, 2, 2, 2,
        0, 0, 1, 1, 2, 2,
        2, 0, 1, 1, 0, 2,
    ];

    public SceneObject[] tiles = new SceneObject[Size * Size];
    public SceneObject? spriteEmptyTilePref;
    public SceneObject? spriteXTilePref;
    public SceneObject? spriteSquareTilePref;
    public int current_i;
    public int current_j;
    public int fullcells;
    public SceneObject?[,] board = new SceneObject?[Size, Size];

    public static BoardManager? instance => Slot.Current;

    public void OnStart() => Slot.TryClaim(this);

    public void OnDestroyed() => Slot.Release(this);

    public void LoadBoard()
    {
        for (var i = 0; i < Size; i++)
            for (var j = 0; j < Size; j++)
                board[i, j] = tiles[Size * i + j];
    }

    public void ProcessMove()
    {
        var net = TicTacNetworkManager.instance;
        if (net is null || !net.myTurn) return;
        Canvas?.PlayAudio(Canvas.buttonSound);
        if (net.GetPlayerType() == "square") SpawnSquare();
        else SpawnX();
    }

    public void SpawnSquare() => Spawn(TileType.SQUARE, spriteSquareTilePref);

    public void SpawnX() => Spawn(TileType.X, spriteXTilePref);

    private void Spawn(TileType mark, SceneObject? picture)
    {
        if (!IsOnBoard(current_i, current_j)) return;
        var cell = board[current_i, current_j];
        var tile = cell?.GetComponent<Tile>();
        if (cell is null || tile is null || tile.tileType != TileType.NONE) return;
        SetCell(cell, tile, mark, picture);

        var net = TicTacNetworkManager.instance;
        if (net is null || !net.myTurn) return;
        net.EmitUpdateBoard(current_i, current_j);
        if (HasLine(mark) || VerifyTie()) ResetGame();
    }

    /// <summary>Whether (i, j) names a cell; moves from the network are checked before they index the board.</summary>
    public static bool IsOnBoard(int i, int j) => (uint)i < Size && (uint)j < Size;

    /// <summary>Whether cell (i, j) holds <paramref name="mark"/>: a move received again finds its own mark there.</summary>
    public bool Holds(int i, int j, TileType mark) => IsOnBoard(i, j) && TypeAt(i, j) == mark;

    /// <summary>Whether the game is over after a move of <paramref name="mark"/>: a line of it, or a full board.</summary>
    public bool EndsWith(TileType mark) => HasLine(mark) || VerifyTie();

    private bool HasLine(TileType mark)
    {
        for (var line = 0; line < Lines.Length; line += 6)
        {
            var all = true;
            for (var k = 0; k < 6 && all; k += 2)
                all = TypeAt(Lines[line + k], Lines[line + k + 1]) == mark;
            if (all) return true;
        }
        return false;
    }

    private TileType? TypeAt(int i, int j) => board[i, j]?.GetComponent<Tile>()?.tileType;

    public bool VerifyTie()
    {
        for (var i = 0; i < Size; i++)
            for (var j = 0; j < Size; j++)
                if (TypeAt(i, j) is { } t && t != TileType.NONE) fullcells++;
        var full = fullcells == Size * Size;
        fullcells = 0;
        return full;
    }

    public void ClearBoard()
    {
        for (var k = 0; k < tiles.Length; k++)
        {
            var cell = tiles[k];
            var tile = cell?.GetComponent<Tile>();
            if (cell is null || tile is null) continue;
            SetCell(cell, tile, TileType.NONE, spriteEmptyTilePref);
        }
    }

    /// <summary>The local player won (or filled the board).</summary>
    public void ResetGame()
    {
        Canvas?.ShowAlertDialog("YOU WIN!!!");
        Canvas?.PlayAudio(Canvas.victorySound);
        Canvas?.OpenScreen(0);
        var net = TicTacNetworkManager.instance;
        net?.SetPlayerType("x");
        net?.EmitGameOver();
        ClearBoard();
    }

    /// <summary>The local player won a game that the other device ended (in the pancake game, the
    /// other player missed on their own turn): as <see cref="ResetGame"/>, without a game over of its own.</summary>
    public void ResetGameForWinnerPlayer() => EndHere("YOU WIN!!!", Canvas?.victorySound);

    public void ResetGameForLoserPlayer() => EndHere("YOU LOSE!!!", Canvas?.fallSound);

    public void ResetGameForWOPlayer() => EndHere("ANOTHER PLAYER GET OUT!", null);

    // An ending told by the other device: the message (with its sound, if any), the lobby, an empty board, type "x".
    private void EndHere(string message, Zorvic.Engine.Audio.AudioClip? sound)
    {
        Canvas?.ShowAlertDialog(message);
        if (sound is not null) Canvas?.PlayAudio(sound);
        Canvas?.OpenScreen(0);
        ClearBoard();
        TicTacNetworkManager.instance?.SetPlayerType("x");
    }

    private static TicTacCanvasManager? Canvas => TicTacCanvasManager.instance;

    private static void SetCell(SceneObject cell, Tile tile, TileType type, SceneObject? picture)
    {
        var image = cell.GetComponent<UiImage>();
        if (image is not null) image.Sprite = picture?.GetComponent<SpriteRenderer>()?.Sprite;
        tile.tileType = type;
    }
}
