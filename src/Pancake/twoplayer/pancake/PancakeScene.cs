/*
 * Assembles the two-player pancake scene in one pass, top to bottom, keeping no state of its own.
 * The order follows the references: the plate and chef come first because the launcher, the hidden
 * gameplay controller, the turn controller and the input components are all handed them. Once
 * built, the pieces find each other through static instances, and the network client recognises
 * the pancake game by the presence of MultiplayerManager and MultiProjectileHelper.
 */
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The two-player pancake game: the single-player kitchen (chef, plate, stack, miss zone) with the
/// two-player launcher and plate, the lobby and the game screen over it, and the board controller
/// the client also drives here (hidden). After each game the kitchen is rebuilt for the next one.
/// </summary>
internal static class PancakeScene
{
    public const string SceneName = "TwoPlayerPancake";

    public static void Build(GameEngine e)
    {
        MenuScene.Survivors(e, level: 1, speed: MultiplayerManager.TimeScale);
        SceneAudio.Build(e, musicVolume: 0.45f);

        var camera = GameSceneParts.BuildCamera(e);
        GameScene.BuildBackdrop(e);
        var plate = GameSceneParts.BuildPlateBody(e, SceneArt.Get(e, SpriteNames.Plate));
        var touch = plate.AddComponent<MultiplayerTouch>();
        var chef = GameSceneParts.BuildChef(e, new ChefSprites(
            SceneArt.Get(e, SpriteNames.ChefBody), SceneArt.Get(e, SpriteNames.ChefThrow), SceneArt.Get(e, SpriteNames.ChefFacePalm),
            SceneArt.Get(e, SpriteNames.ChefHand), SceneArt.Get(e, SpriteNames.ChefPan), SceneArt.Get(e, SpriteNames.ChefWalk), SceneArt.Get(e, SpriteNames.ChefArm)));
        GameSceneParts.BuildIntroChef(e, new ChefSprites(
            SceneArt.Get(e, SpriteNames.ChefBody), null, null, null, null, SceneArt.Get(e, SpriteNames.ChefWalk)), chef.Transform);
        // Children of the chef are found by position, here 0 for the hand and below 2 for the
        // throw point, so reordering them breaks the throw.
        var hand = chef.Chef.Transform.GetChild(0).SceneObject.GetComponent<ChefAnimHelper>()!;
        hand.isMulti = true;
        // Order matters: SharedPancakeKind picks from a pancake's sprites by index. Draws 6 to 9
        // take index 0, 3 to 5 index 1 and 0 to 2 index 2; with fewer than three sprites it picks
        // nothing.
        var kinds = new[]
        {
            SceneArt.Require(e, SpriteNames.PancakePlain, ScenePalette.Butter),
            SceneArt.Require(e, SpriteNames.PancakeBerry, ScenePalette.Berry),
            SceneArt.Require(e, SpriteNames.PancakeChoco, ScenePalette.Syrup),
        };
        var pancake = PancakeTemplate.Create(kinds, SceneArt.Get(e, SpriteNames.Dust));
        e.Create<MultiProjectileHelper>("MultiProjectileHelper", p =>
        {
            p.Target = plate.Transform;
            p.Ball = pancake;
            p.throwPoint = chef.Chef.Transform.GetChild(2);
            p.timeTillHit = 3f;
            p.chefcontroller = chef;
        });
        GameSceneParts.BuildMissZone(e, isMultiplayer: true);
        GameSceneParts.BuildEndZone(e);

        // The single-player screen stays hidden: the pancakes and the miss zone report to its controller.
        var digits = new Sprite[10];
        for (var d = 0; d < 10; d++) digits[d] = SceneArt.Require(e, SpriteNames.Digit(d), ScenePalette.Butter);
        var screen = GameScreen.Build(e, SceneName, digits);
        HideCanvas(e, "HudCanvas");
        HideCanvas(e, "CardCanvas");
        HideCanvas(e, "TopCanvas");
        e.CreateObject("GameplayManager").AddComponent<GameplayManager>(g =>
        {
            g.cameraController = camera;
            g.gameUIManager = screen.Ui;
            g.lifeManager = screen.Life;
            g.chefComponent = chef;
            g.Timer = GameScene.FirstLevelSeconds;
            g.Plate = plate.Transform;
            g.cm = e.Create<Services.CoinsManager>("CoinsManager", c => c.debugGrantKey = null);
            g.countsPlays = false;
        });
        // The client's position handler reads this Plate without a null check, and its board
        // handler treats a move as a bare pass of the turn while this component exists.
        e.CreateObject("MultiplayerManager").AddComponent<MultiplayerManager>(m => m.Plate = plate);

        TwoPlayerScreens.Build(e, "PANCAKE GAME", footerAtTop: true);
        var hiddenBoard = UiKit.Canvas(e, "BoardCanvas", 13);
        // The client loads the board on joining and spawns a mark for each pass it accepts, and
        // its handlers throw when no BoardManager exists. Disabling only the canvas keeps the
        // board usable but undrawn.
        BoardScene.BuildBoard(e, hiddenBoard.Transform);
        hiddenBoard.Enabled = false;
        e.Create<TurnHint>("TurnHint", h =>
        {
            h.yourTurnText = "Your turn: press the plate to throw,\ndrag it to catch (Space, arrows)";
            h.friendsTurnText = "Your friend throws: watch the plate";
        });
        // Keys drive the same touch component as the pointer, so both obey its turn check, reach
        // and capped movement.
        e.Create<PancakeKeys>("PancakeKeys", k => k.plate = touch);
        e.Create<KitchenReset>("KitchenReset");
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true } options)
            e.Create<TwoPlayerAutoPlayer>("TwoPlayerAutoPlayer", a =>
            {
                a.plate = touch;
                a.leaveAfterRealSeconds = options.LeaveAfterSeconds ?? -1f;
            });
    }

    /// <summary>
    /// Looks the canvas up by name, so it must run after the screen is built; a name that finds
    /// nothing is skipped silently.
    /// </summary>
    private static void HideCanvas(GameEngine e, string name)
    {
        if (e.Find(name)?.GetComponent<Zorvic.Engine.UI.Canvas>() is { } canvas) canvas.Enabled = false;
    }
}
