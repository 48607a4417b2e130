/*
 * Builds the two-player choice screen in one pass: audio first, then a canvas with its backdrop,
 * labels and buttons, and last the Esc handler. The audio component has to exist before the
 * buttons, because their click actions capture it. Each way out of the screen goes through one
 * helper that plays the click and loads the named scene.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The menu's two-player entry: a choice of the two games, and back to the menu.</summary>
internal static class ChoiceScene
{
    public static void Build(GameEngine e)
    {
        // Time scale belongs to the engine, not to this screen, so it is set here whatever value
        // was in force before.
        e.Time.Scale = 1f;
        var audio = SceneAudio.Build(e, musicVolume: 0.8f);
        var canvas = UiKit.Canvas(e, "TwoPlayerCanvas", 0).Transform;
        UiKit.Fill(e, "Backdrop", canvas).AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // White leaves the sprite's own colours as they are; with no sprite, the image falls
            // back to a plain butter fill.
            i.Color = i.Sprite is null ? ScenePalette.Butter : Color.White;
        });
        UiKit.Label(e, "Title", canvas, "2 PLAYERS", 110f, ScenePalette.Butter, new Vector2(0f, 430f), new Vector2(680f, 150f), outline: ScenePalette.Outline);
        UiKit.Label(e, "Subtitle", canvas, "two computers, one network", 36f, ScenePalette.TextLight, new Vector2(0f, 330f), new Vector2(680f, 60f),
            outline: ScenePalette.Outline);
        var board = UiKit.Button(e, "BoardGameButton", canvas, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "BOARD GAME", 54f,
            new Vector2(0f, 120f), new Vector2(500f, 132f), () => Open(e, audio, BoardScene.SceneName));
        // Sits 160 below the board button; both are 132 high, which leaves a gap of 28.
        UiKit.Button(e, "PancakeGameButton", canvas, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "PANCAKE GAME", 54f,
            new Vector2(0f, -40f), new Vector2(500f, 132f), () => Open(e, audio, PancakeScene.SceneName));
        UiKit.Button(e, "BackButton", canvas, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, "BACK", 44f,
            new Vector2(0f, -220f), new Vector2(300f, 110f), () => Open(e, audio, PancakeScenes.Menu));
        UiKit.Label(e, "Hint", canvas, "One of you presses HOST, then both press JOIN.", 26f, ScenePalette.TextLight,
            new Vector2(0f, -360f), new Vector2(680f, 50f), outline: ScenePalette.Outline);
        UiKit.Label(e, "KeysLine", canvas, "Tab or arrows: choose  ·  Enter: open  ·  Esc: back", 26f, ScenePalette.TextLight,
            new Vector2(0f, 60f), new Vector2(680f, 40f), UiKit.Bottom, outline: ScenePalette.Outline);
        board.IsDefault = true;
        // Repeats the BACK button's action, click sound included, so a change to one needs the
        // same change in the other.
        canvas.SceneObject.AddComponent<EscapeBack>(k => k.backAction = () => Open(e, audio, PancakeScenes.Menu));
    }

    private static void Open(GameEngine e, AudioComponent audio, string scene)
    {
        audio.PlayButton();
        e.Scenes.Load(scene);
    }
}
