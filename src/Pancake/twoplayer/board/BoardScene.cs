/*
 * Builds the board game's objects in code and wires them together. Build lays down the backdrop
 * and the shared two-player screens, then the board canvas, the turn hint, the arrow-key helper
 * and, if the options ask for it, the automatic player. BuildBoard creates the controller before
 * the cells, because each cell's click handler captures it. A click stores the cell's row and
 * column in the controller and then calls ProcessMove, which reads them back.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The board game's scene: the kitchen wall, the lobby and, on the game screen, the 3×3 board.</summary>
internal static class BoardScene
{
    public const string SceneName = "TwoPlayerBoard";
    /// <summary>
    /// Cells sit 196 apart and are 186 wide, so gaps are 10. Three of them span 2 * 196 + 186 =
    /// 578, which fits the 640 frame with 31 to spare on each side.
    /// </summary>
    private const float CellSize = 186f;
    private const float CellStep = 196f;

    public static void Build(GameEngine e)
    {
        e.Time.Scale = 1f;
        SceneAudio.Build(e, musicVolume: 0.5f);
        var back = UiKit.Canvas(e, "BackdropCanvas", 0).Transform;
        UiKit.Fill(e, "Backdrop", back).AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // White leaves the picture's own colours unchanged; without a picture the image is a
            // plain butter-coloured area.
            i.Color = i.Sprite is null ? ScenePalette.Butter : Color.White;
        });

        TwoPlayerScreens.Build(e, "BOARD GAME");
        var boardCanvas = UiKit.Canvas(e, "BoardCanvas", 13);
        boardCanvas.SceneObject.AddComponent<GameScreenFollower>(f => f.target = boardCanvas);
        var board = BuildBoard(e, boardCanvas.Transform);
        var hint = e.Create<TurnHint>("TurnHint", h =>
        {
            h.yourTurnText = "Your turn: pick a free cell\n(click, or arrows and Enter)";
            h.friendsTurnText = "Your friend's turn…";
        });
        _ = hint;
        e.Create<BoardKeys>("BoardKeys", k => k.board = board);
        // The player's plate stays null here, which makes it choose board moves. A missing leave
        // time becomes -1, which it takes as never leaving.
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true } options)
            e.Create<TwoPlayerAutoPlayer>("TwoPlayerAutoPlayer", a =>
            {
                a.board = board;
                a.leaveAfterRealSeconds = options.LeaveAfterSeconds ?? -1f;
            });
    }

    /// <summary>The board controller of a two-player scene with its nine cells under <paramref name="parent"/>.</summary>
    public static BoardManager BuildBoard(GameEngine e, Transform parent)
    {
        var frame = UiKit.Image(e, "BoardFrame", parent, SceneArt.Get(e, SpriteNames.Panel), ScenePalette.Syrup, new Vector2(0f, -10f), new Vector2(640f, 640f));
        var manager = e.CreateObject("BoardManager");
        var board = manager.AddComponent<BoardManager>(b =>
        {
            b.spriteEmptyTilePref = Picture(e, manager.Transform, "EmptyTile", BoardArt.Empty);
            b.spriteXTilePref = Picture(e, manager.Transform, "XTile", BoardArt.Cross);
            b.spriteSquareTilePref = Picture(e, manager.Transform, "SquareTile", BoardArt.Square);
        });
        for (var i = 0; i < BoardManager.Size; i++)
        {
            for (var j = 0; j < BoardManager.Size; j++)
            {
                // Column 0 lies left and row 0 on top: cell (0, 0) is at (-196, 196), cell (1, 1)
                // at the centre.
                var position = new Vector2((j - 1) * CellStep, (1 - i) * CellStep);
                var cell = UiKit.Node(e, "Cell" + i + j, frame.Transform, position, new Vector2(CellSize, CellSize));
                var image = cell.AddComponent<UiImage>(im =>
                {
                    im.Sprite = BoardArt.Empty;
                    im.RaycastTarget = true;
                });
                // The click handler runs long after the loops end, and a for variable is shared by
                // all its closures. Without these copies each click would store (3, 3), which
                // Spawn rejects as off the board.
                var row = i;
                var column = j;
                cell.AddComponent<Tile>(t =>
                {
                    t.i = row;
                    t.j = column;
                    t.tileType = TileType.NONE;
                });
                cell.AddComponent<EventTrigger>();
                cell.AddComponent<CustomButtonEvent>();
                cell.AddComponent<UiButton>(bt =>
                {
                    bt.TargetGraphic = image;
                    // A click from the keyboard focus comes without the pointer press that stores the cell.
                    bt.OnClick = () =>
                    {
                        board.current_i = row;
                        board.current_j = column;
                        board.ProcessMove();
                    };
                });
                // Row by row, so cell (1, 2) has index 5. LoadBoard and BoardKeys rely on this
                // order.
                board.tiles[BoardManager.Size * i + j] = cell;
            }
        }
        return board;
    }

    /// <summary>
    /// Makes an inactive object that only carries a sprite: BoardManager reads it from the
    /// SpriteRenderer and copies it to a cell's image.
    /// </summary>
    private static SceneObject Picture(GameEngine e, Transform parent, string name, Sprite sprite)
    {
        var obj = e.CreateObject(name, parent);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        obj.SetActive(false);
        return obj;
    }
}
