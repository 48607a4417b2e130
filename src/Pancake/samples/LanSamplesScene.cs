/*
 * Shows the list of LAN samples and opens the one the player picks. Register only ties SceneName
 * to Build; Build then lays out the whole screen from the rows found in the LanSampleCatalog at
 * that moment, so a sample added later appears the next time the scene is built. BuildRow turns
 * each row into a button that loads that row's scene. The BACK button and the Esc handling in
 * LanSamplesKeys both leave through GoBack.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Samples;

/// <summary>The menu's list of LAN sample games, one row per entry of the LanSampleCatalog.</summary>
public static class LanSamplesScene
{
    public const string SceneName = "LanSamples";

    private const float RowHeight = 150f;
    private const float RowGap = 24f;

    /// <summary>Adds this feature's scenes, its row in the LAN samples list and its dedicated server.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, Build);
    }

    private static void Build(GameEngine e)
    {
        // Restores normal speed whatever scale the previous scene left on the engine's clock.
        e.Time.Scale = 1f;
        MenuScene.Survivors(e, level: 0, speed: 0f);
        SceneAudio.Build(e, musicVolume: 0.8f);
        var canvas = UiKit.Canvas(e, "LanSamplesCanvas", 0).Transform;
        var back = UiKit.Fill(e, "Backdrop", canvas);
        back.AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // Without the backdrop sprite the image becomes a plain butter fill; with it, white
            // leaves the art untinted.
            i.Color = i.Sprite is null ? ScenePalette.Butter : Color.White;
        });
        UiKit.Label(e, "Title", canvas, "LAN SAMPLES", 84f, ScenePalette.Butter, new Vector2(0f, 540f), new Vector2(700f, 110f), outline: ScenePalette.Outline);
        UiKit.Label(e, "Subtitle", canvas, "Small games for two or more computers on one network", 23f, ScenePalette.TextLight,
            new Vector2(0f, 455f), new Vector2(700f, 50f), outline: ScenePalette.Outline);

        var rows = LanSampleCatalog.Of(e).Rows;
        var buttons = new UiButton[rows.Count];
        // Row centres step down by RowHeight + RowGap = 174: 330, 156, -18, -192, -366. The fifth
        // row ends at -441, above the BACK button's top edge at -489, so five rows fit.
        var top = 330f;
        for (var i = 0; i < rows.Count; i++)
            buttons[i] = BuildRow(e, canvas, rows[i], i, new Vector2(0f, top - i * (RowHeight + RowGap)));
        if (rows.Count == 0)
            UiKit.Label(e, "Empty", canvas, "No samples yet", 40f, ScenePalette.TextDark, new Vector2(0f, 200f), new Vector2(600f, 80f));

        UiKit.Button(e, "BackButton", canvas, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "BACK", 52f,
            new Vector2(0f, -545f), new Vector2(320f, 112f), () => GoBack(e));
        // The check keeps an empty catalog from indexing into an empty array.
        if (buttons.Length > 0) buttons[0].IsDefault = true;
        e.Create<LanSamplesKeys>("Keys");
    }

    private static UiButton BuildRow(GameEngine e, Transform canvas, LanSampleCatalog.Row row, int index, Vector2 position)
    {
        var size = new Vector2(640f, RowHeight);
        // The button's own caption stays empty because the title and blurb are separate labels
        // added below.
        var button = UiKit.Button(e, "Sample" + row.SceneName, canvas, OverlayArt.RoundedRect((int)size.X, (int)size.Y, 36), ScenePalette.Cream, "",
            0f, position, size, () =>
            {
                AudioComponent.Instance?.PlayButton();
                e.Scenes.Load(row.SceneName);
            });
        if (button.TargetGraphic is UiImage image)
        {
            image.Color = ScenePalette.Cream;
            image.PreserveAspect = false;
        }
        // The modulo starts the palette again when there are more rows than colours.
        var badge = UiKit.Image(e, "Badge", button.Transform, OverlayArt.RoundedRect(96, 96, 30), SampleSceneKit.PlayerColors[index % SampleSceneKit.PlayerColors.Length],
            new Vector2(-255f, 0f), new Vector2(96f, 96f));
        badge.PreserveAspect = false;
        UiKit.Label(e, "BadgeNumber", badge.Transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, ScenePalette.TextLight,
            Vector2.Zero, new Vector2(96f, 96f), outline: ScenePalette.Outline);
        // Centred at 60 and 480 wide, the text spans -180 to 300, clear of the badge, which ends
        // at -207, and inside the row's edge at 320.
        UiKit.Label(e, "RowTitle", button.Transform, row.Title, 46f, ScenePalette.Syrup, new Vector2(60f, 30f), new Vector2(480f, 60f), alignment: TextAnchor.MiddleLeft);
        UiKit.Label(e, "RowBlurb", button.Transform, row.Blurb, 24f, ScenePalette.TextDark, new Vector2(60f, -28f), new Vector2(480f, 60f),
            alignment: TextAnchor.MiddleLeft, bold: false);
        return button;
    }

    internal static void GoBack(GameEngine engine)
    {
        AudioComponent.Instance?.PlayButton();
        engine.Scenes.Load(PancakeScenes.Menu);
    }
}
