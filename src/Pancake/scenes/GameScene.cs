using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// A single-player game scene (CLASSIC or ZORVIC): the play field with camera, plate, chefs,
/// launcher and zones from <see cref="GameSceneParts"/>, the game screen, energy, coins and sound,
/// all wired into the scene's <see cref="GameplayManager"/>.
/// </summary>
internal static class GameScene
{
    public const float FirstLevelSeconds = 45f;
    public const int MaxEnergy = 2;
    public const int CoinPool = 12;

    public static void Build(GameEngine e, string sceneName, bool zorvicMode)
    {
        // Started straight from the host (no menu), the game runs at the menu's start values.
        MenuScene.Survivors(e, level: 1, speed: 2f);
        var audio = SceneAudio.Build(e, musicVolume: 0.45f);
        _ = audio;

        var camera = GameSceneParts.BuildCamera(e);
        BuildBackdrop(e);
        var plate = GameSceneParts.BuildPlate(e, SceneArt.Get(e, SpriteNames.Plate));
        var chef = GameSceneParts.BuildChef(e, new ChefSprites(
            SceneArt.Get(e, SpriteNames.ChefBody), SceneArt.Get(e, SpriteNames.ChefThrow), SceneArt.Get(e, SpriteNames.ChefFacePalm),
            SceneArt.Get(e, SpriteNames.ChefHand), SceneArt.Get(e, SpriteNames.ChefPan), SceneArt.Get(e, SpriteNames.ChefWalk), SceneArt.Get(e, SpriteNames.ChefArm)));
        GameSceneParts.BuildIntroChef(e, new ChefSprites(
            SceneArt.Get(e, SpriteNames.ChefBody), null, null, null, null, SceneArt.Get(e, SpriteNames.ChefWalk)), chef.Transform);
        var kinds = new[]
        {
            SceneArt.Require(e, SpriteNames.PancakePlain, ScenePalette.Butter),
            SceneArt.Require(e, SpriteNames.PancakeBerry, ScenePalette.Berry),
            SceneArt.Require(e, SpriteNames.PancakeChoco, ScenePalette.Syrup),
        };
        var pancake = PancakeTemplate.Create(kinds, SceneArt.Get(e, SpriteNames.Dust));
        GameSceneParts.BuildLauncher(e, plate.Transform, pancake, chef.Chef.Transform.GetChild(2));
        GameSceneParts.BuildMissZone(e);
        GameSceneParts.BuildEndZone(e);
        var digits = new Sprite[10];
        for (var d = 0; d < 10; d++) digits[d] = SceneArt.Require(e, SpriteNames.Digit(d), ScenePalette.Butter);
        // The field's combo digits stay blank until a miss ends the first combo.
        GameSceneParts.BuildComboDigits(e, null);

        var screen = GameScreen.Build(e, sceneName, digits);
        RewardedAdWiring.AddTo(e, screen.Ui, screen.Life);
        var coins = BuildCoins(e, screen.CoinTarget, screen.CoinText);

        var game = e.CreateObject("GameplayManager");
        game.AddComponent<GameplayManager>(g =>
        {
            g.cameraController = camera;
            g.gameUIManager = screen.Ui;
            g.lifeManager = screen.Life;
            g.chefComponent = chef;
            g.ZorvicMode = zorvicMode;
            g.Timer = FirstLevelSeconds;
            g.Plate = plate.Transform;
            g.cm = coins;
        });
        game.AddComponent<GameEscapeKey>(k => k.MenuScene = PancakeScenes.Menu);
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true } options)
        {
            game.AddComponent<AutoPlayer>(a =>
            {
                a.KeepButton = screen.KeepButton;
                a.RetryOnGameOver = options.AutoRetry;
                a.RetryScene = sceneName;
            });
        }
    }

    internal static void BuildBackdrop(GameEngine e)
    {
        var sprite = SceneArt.Get(e, SpriteNames.Backdrop);
        if (sprite is null) return;
        var back = e.CreateObject("KitchenBackdrop");
        back.Transform.Position = new Vector3(-16f, 1.8f, 0f);
        back.Transform.Rotation = GameSceneParts.FacingCamera;
        back.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.DrawSize = new Vector2(21f, 37f);
            r.SortingOrder = -100;
        });
    }

    /// <summary>The coin pool. Coins fly away from the camera to the far row at x = −20, to the point
    /// that lies under the on-screen counter.</summary>
    private static CoinsManager BuildCoins(GameEngine e, Vector2 counterCanvasPoint, UiText counter)
    {
        var coinSprite = SceneArt.Get(e, SpriteNames.Coin);
        var target = e.CreateObject("CoinTarget");
        target.Transform.Position = FarPointUnder(counterCanvasPoint, -20f);
        var manager = e.CreateObject("CoinsManager");
        manager.Transform.Position = GameSceneParts.PlatePosition;
        return manager.AddComponent<CoinsManager>(c =>
        {
            c.animatedCoinPrefab = new Template("Coin", root =>
            {
                // The pool turns every coin to yaw −90°, which already faces the camera.
                var picture = root.Engine.CreateObject("CoinPicture", root.Transform);
                picture.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = coinSprite;
                    r.Color = coinSprite is null ? ScenePalette.Butter : Color.White;
                    r.DrawSize = new Vector2(0.9f, 0.9f);
                    r.SortingOrder = 60;
                });
            });
            c.coinUIText = counter;
            c.target = target.Transform;
            c.maxCoins = CoinPool;
            c.minAnimDuration = 0.9f;
            c.maxAnimDuration = 1.6f;
            c.easeType = Ease.InOutQuad;
            c.spread = 1.2f;
            // D moves the plate on the keyboard; it must not grant coins here.
            c.debugGrantKey = null;
        });
    }

    /// <summary>The world point at depth x that the game camera shows at a canvas point (portrait canvas).</summary>
    private static Vector3 FarPointUnder(Vector2 canvasPoint, float x)
    {
        var cam = GameSceneParts.CameraPosition;
        var distance = cam.X - x;
        var halfHeight = MathF.Tan(30f * MathF.PI / 180f) * distance;
        var halfWidth = halfHeight * (720f / 1280f);
        return new Vector3(x, cam.Y + canvasPoint.Y / 640f * halfHeight, cam.Z + canvasPoint.X / 360f * halfWidth);
    }
}
