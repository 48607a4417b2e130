/*
 * Builds the achievements screen in code whenever the engine loads the scene under its registered
 * name. Build sets up the surroundings and the canvas, then calls BuildPanel for each entry of
 * AchievementTable.Groups. BuildPanel creates a panel's widgets and hands them, with the group's
 * key and texts, to an Achievements component. No progress is read here: a panel leaves this code
 * with its step text empty and its lit stars inactive.
 */
using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// The achievements screen: the five groups, each on a panel with its title, the text of the step
/// reached and three stars, and a back button (Esc too) to the menu.
/// </summary>
public static class AchievementsScene
{
    public const string Name = "Achievements";

    /// <summary>Characters per line of a panel text at its size.</summary>
    private const int TextLineChars = 30;

    private static readonly Color PanelColor = ScenePalette.Cream;
    private static readonly Color DimStar = ScenePalette.Outline.WithAlpha(0.22f);
    private static readonly Color LitStar = ScenePalette.Honey;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(GameEngine e)
    {
        // Set outright, so the screen runs at normal speed whatever scale was in force before.
        e.Time.Scale = 1f;
        MenuScene.Survivors(e, level: 0, speed: 0f);
        SceneAudio.Build(e, musicVolume: 0.8f);

        var canvas = UiKit.Canvas(e, "AchievementsCanvas", 0).Transform;
        var back = UiKit.Fill(e, "Backdrop", canvas);
        back.AddComponent<UiImage>(i =>
        {
            i.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // White leaves the picture's own colours untouched; without a picture the rectangle
            // becomes a plain butter fill.
            i.Color = i.Sprite is null ? ScenePalette.Butter : Color.White;
        });
        UiKit.Label(e, "Title", canvas, "ACHIEVEMENTS", 84f, ScenePalette.Butter, new Vector2(0f, 540f), new Vector2(700f, 110f), outline: ScenePalette.Outline);

        var manager = e.CreateObject("AchievementManager", canvas);
        manager.AddComponent<UiRect>(r => r.Stretch = true);
        manager.AddComponent<AchievementManager>();
        // Panels are 166 high and 182 apart, leaving gaps of 16: five groups run from y 375 down
        // to -353. A sixth would land at -535, on top of the back button.
        for (var g = 0; g < AchievementTable.Groups.Count; g++)
            BuildPanel(e, manager.Transform, g, new Vector2(0f, 375f - g * 182f));

        UiKit.Button(e, "BackButton", canvas, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "BACK", 52f,
            new Vector2(0f, -545f), new Vector2(320f, 112f), () => AchievementsBackKey.GoBack(e));
        e.Create<AchievementsBackKey>("BackKey");
    }

    private static void BuildPanel(GameEngine e, Transform parent, int group, Vector2 position)
    {
        var table = AchievementTable.Groups[group];
        var modes = table.PanelTexts();
        var size = new Vector2(660f, 166f);
        var panel = UiKit.Image(e, "Panel" + (group + 1).ToString(CultureInfo.InvariantCulture), parent,
            OverlayArt.RoundedRect((int)size.X, (int)size.Y, 34), PanelColor, position, size);
        panel.PreserveAspect = false;
        var p = panel.Transform;
        // The first text doubles as the group's title, so PanelTexts must return at least one
        // entry.
        UiKit.Label(e, "GroupTitle", p, modes[0], 38f, ScenePalette.Syrup, new Vector2(-110f, 42f), new Vector2(400f, 50f),
            alignment: TextAnchor.MiddleLeft);
        var text = UiKit.Label(e, "ModeText", p, "", 27f, ScenePalette.TextDark, new Vector2(-110f, -22f), new Vector2(400f, 80f),
            alignment: TextAnchor.UpperLeft, bold: false);

        var star = OverlayArt.Star(96);
        var stars = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at x 140, 216 and 292; the last star ends at 325, just inside the
            // panel's half width of 330.
            var at = new Vector2(140f + i * 76f, 0f);
            var slot = UiKit.Image(e, "StarSlot" + (i + 1).ToString(CultureInfo.InvariantCulture), p, star, DimStar, at, new Vector2(66f, 66f));
            // Child of its dim slot at offset zero and equal in size, so activating it covers the
            // slot exactly.
            var lit = UiKit.Image(e, "Star", slot.Transform, star, LitStar, Vector2.Zero, new Vector2(66f, 66f));
            lit.SceneObject.SetActive(false);
            stars[i] = lit.SceneObject;
        }

        // The title is wrapped too, which keeps each index the same as in PanelTexts.
        var wrapped = new string[modes.Length];
        for (var i = 0; i < modes.Length; i++) wrapped[i] = TextWrap.Wrap(modes[i], TextLineChars);
        panel.SceneObject.AddComponent<Achievements>(a =>
        {
            a.key = table.Key;
            a.star = stars;
            a.modes = wrapped;
            a.modeText = text;
        });
    }
}
