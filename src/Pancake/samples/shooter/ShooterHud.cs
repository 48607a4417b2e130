/*
 * Builds the in-match canvas and stores its faces, names and health labels in the
 * ShooterCanvasManager passed in, where ShooterNetworkManager later fills them as players spawn
 * and take hits. Panel lays out both gunners from one description, mirrored by the sign of its
 * side argument. The JUMP and FIRE buttons go through the same static ShooterControls methods as
 * the keys, so the floor, ammo and animation checks hold for mouse players too.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The game screen: both gunners' faces, names and health at the top, the rounds left, and
/// buttons for mouse players (walk, jump, fire, leave).</summary>
internal static class ShooterHud
{
    public static void Build(GameEngine e, Transform root, ShooterCanvasManager m)
    {
        var canvas = UiKit.Canvas(e, "GameCanvas", 10);
        canvas.Transform.SetParent(root, keepWorldPose: false);
        m.gameCanvas = canvas;
        var c = canvas.Transform;

        // The out arguments write straight into the manager's fields, so the labels can be updated
        // later without searching the scene by name.
        Panel(e, c, "Local", -1f, out m.localPlayerImg, out m.txtLocalPlayerName, out m.txtLocalPlayerHealth);
        Panel(e, c, "Network", 1f, out m.networkPlayerImg, out m.txtNetworkPlayerName, out m.txtNetworkPlayerHealth);
        UiKit.Label(e, "Versus", c, "VS", 44f, ScenePalette.Berry, new Vector2(0f, 565f), new Vector2(80f, 60f), outline: ScenePalette.Outline);
        var ammo = UiKit.Label(e, "AmmoText", c, "", 28f, ScenePalette.TextLight, new Vector2(-185f, 478f), new Vector2(300f, 40f), outline: ScenePalette.Outline);
        ammo.SceneObject.AddComponent<AmmoDisplay>(a => a.text = ammo);

        var round = SceneArt.Get(e, SpriteNames.ButtonRound);
        // The walk buttons get no click action because walking lasts while a button is held;
        // ShooterControls polls IsHeld on its buttons each frame. Their top edge, -520 + 62 =
        // -458, stays below arenaBottom (-430), otherwise a press here would also count as a shot.
        var left = UiKit.IconButton(e, "MoveLeftButton", c, round, ShooterArt.Arrow(pointsLeft: true), ScenePalette.Sky, new Vector2(-265f, -520f), 124f, null);
        var right = UiKit.IconButton(e, "MoveRightButton", c, round, ShooterArt.Arrow(pointsLeft: false), ScenePalette.Sky, new Vector2(-115f, -520f), 124f, null);
        var jump = UiKit.Button(e, "JumpButton", c, SceneArt.Get(e, SpriteNames.ButtonBlue), ScenePalette.Sky, "JUMP", 36f, new Vector2(95f, -520f), new Vector2(170f, 110f), () =>
        {
            // Both lookups run at click time, since the gunner is replaced every game; with no
            // local gunner the click does nothing.
            if (ShooterNetworkManager.instance is { } n && ShooterControls.Local(n) is { } p) ShooterControls.Jump(p, n);
        });
        var fire = UiKit.Button(e, "FireButton", c, SceneArt.Get(e, SpriteNames.ButtonRed), ScenePalette.Berry, "FIRE", 36f, new Vector2(265f, -520f), new Vector2(150f, 110f), () =>
        {
            if (ShooterNetworkManager.instance is { } n && ShooterControls.Local(n) is { } p) ShooterControls.Shoot(p, n);
        });
        UiKit.Label(e, "GameKeys", c, "A/D move   W/Space jump   F shoot   Esc leave", 24f, ScenePalette.TextLight, new Vector2(0f, -605f),
            new Vector2(700f, 36f), outline: ScenePalette.Outline);
        var leave = UiKit.Button(e, "LeaveButton", c, SceneArt.Get(e, SpriteNames.ButtonOrange), ScenePalette.Honey, "LEAVE", 26f, new Vector2(0f, 490f), new Vector2(130f, 56f), () =>
        {
            m.PlayButtonSound();
            m.OnLeave?.Invoke();
        });
        // These are for the mouse; the keyboard plays with its own keys (Space jumps, it must not press LEAVE).
        foreach (var button in new UiSelectable[] { left, right, jump, fire, leave }) button.KeyboardFocusable = false;
    }

    private static void Panel(GameEngine e, Transform parent, string who, float side, out UiImage? face, out UiText? name, out UiText? health)
    {
        var panel = UiKit.Image(e, who + "Panel", parent, SceneArt.Get(e, SpriteNames.Pill), ScenePalette.Shade, new Vector2(side * 185f, 565f), new Vector2(330f, 120f));
        panel.PreserveAspect = false;
        var p = panel.Transform;
        face = UiKit.Image(e, who + "PlayerImg", p, null, Color.White, new Vector2(side * 110f, 0f), new Vector2(100f, 100f));
        // Text is aligned toward the face. For side -1 the face covers x -160 to -60 inside the
        // panel and the name box, centred at 40 and 200 wide, starts at -60, so left-aligned text
        // begins right beside the face.
        var align = side < 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        name = UiKit.Label(e, who + "PlayerName", p, "", 28f, ScenePalette.TextLight, new Vector2(-side * 40f, 24f), new Vector2(200f, 40f),
            alignment: align, outline: ScenePalette.Outline);
        health = UiKit.Label(e, who + "PlayerHealth", p, "100", 44f, ScenePalette.Butter, new Vector2(-side * 40f, -22f), new Vector2(200f, 52f),
            alignment: align, outline: ScenePalette.Outline);
    }
}
