/*
 * Builds the lobby canvas and leaves in the ShooterCanvasManager the parts that other code reads
 * or updates. The arrows step the ButtonChooseManager, which holds the preview animator and the
 * name label; JOIN calls EmitJoinGame, which takes the name from inputLogin and the avatar from
 * the chooser. The avatar index ties everything together: names, triggers and sprites must keep
 * the same order.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The lobby: the gunner choice with its arrows and name, the player's name, JOIN and BACK.</summary>
internal static class ShooterLobby
{
    /// <summary>
    /// The colon matters because the join message is sent as id:name:avatar, so one inside a name
    /// would shift the avatar field. The 16 is written out here while the field takes its limit
    /// from LanNames.MaxLength; change them together.
    /// </summary>
    public const string NameHint = "Up to 16 letters; a ':' shows as ';'";
    /// <summary>
    /// Describes what StartNameFromKeys in ShooterCanvasManager does with the first typed
    /// character, so the two must agree.
    /// </summary>
    public const string KeysLine = "Letters: name   Digits: address   Tab: choose   Esc: back";

    public static void Build(GameEngine e, Transform root, ShooterCanvasManager m)
    {
        var canvas = UiKit.Canvas(e, "HUDLobby", 10);
        canvas.Transform.SetParent(root, keepWorldPose: false);
        m.HUDLobby = canvas;
        var dim = UiKit.Fill(e, "LobbyDim", canvas.Transform);
        dim.AddComponent<UiImage>(i => i.Color = ScenePalette.Shade.WithAlpha(0.35f));

        var card = UiKit.Card(e, "LobbyCard", canvas.Transform, SceneArt.Get(e, SpriteNames.Panel), new Vector2(0f, 10f), new Vector2(640f, 1060f), "SHOOTER", 72f);
        var c = card.Transform;
        m.txtSearchServerStatus = UiKit.Label(e, "SearchStatus", c, "", 26f, ScenePalette.TextLight, new Vector2(0f, 360f), new Vector2(580f, 44f),
            outline: ScenePalette.Outline);
        // Shares its position with the status label above. ShowSearchHint shows it only while the
        // status text is empty, which keeps the two from overprinting; move both or neither.
        m.txtSearchHint = UiKit.Label(e, "SearchHint", c, ShooterCanvasManager.NoGameFoundHint, 26f, ScenePalette.TextLight, new Vector2(0f, 360f),
            new Vector2(580f, 44f), outline: ScenePalette.Outline);

        // The preview: an animator whose states each show one gunner.
        var preview = UiKit.Image(e, "GunnerPreview", c, ShooterArt.Gunner(0), Color.White, new Vector2(0f, 200f), new Vector2(192f, 240f));
        // The sprite, the name label and the controller's starting state all begin at index 0, so
        // the preview is consistent before any arrow is pressed.
        var animator = preview.SceneObject.AddComponent<Animator>(a => a.Controller = PreviewAnimations(preview));
        var name = UiKit.Label(e, "GunnerName", c, ShooterGunners.Names[0], 44f, ScenePalette.Butter, new Vector2(0f, 45f), new Vector2(460f, 60f),
            outline: ScenePalette.Outline);
        var chooser = card.AddComponent<ButtonChooseManager>(b =>
        {
            b.charAnim = animator;
            b.txtCharName = name;
        });
        var round = SceneArt.Get(e, SpriteNames.ButtonRound);
        var prev = UiKit.IconButton(e, "PrevAvatarButton", c, round, ShooterArt.Arrow(pointsLeft: true), ScenePalette.Sky, new Vector2(-230f, 200f), 112f, () =>
        {
            m.PlayButtonSound();
            chooser.PrevAvatar();
        });
        var next = UiKit.IconButton(e, "NextAvatarButton", c, round, ShooterArt.Arrow(pointsLeft: false), ScenePalette.Sky, new Vector2(230f, 200f), 112f, () =>
        {
            m.PlayButtonSound();
            chooser.NextAvatar();
        });
        // The arrows' click actions need the chooser and the chooser needs the arrows, so it is
        // created first and given their objects afterwards.
        chooser.prevButton = prev.SceneObject;
        chooser.nextButton = next.SceneObject;

        UiKit.Label(e, "NameCaption", c, "YOUR NAME", 32f, ScenePalette.TextLight, new Vector2(0f, -20f), new Vector2(460f, 44f), outline: ScenePalette.Outline);
        m.inputLogin = NameField(e, c);
        UiKit.Label(e, "NameHint", c, NameHint, 22f, ScenePalette.TextDark.WithAlpha(0.75f), new Vector2(0f, -128f), new Vector2(560f, 32f), bold: false);
        // The session is passed as a function and looked up when asked for, so the lobby can be
        // built before the network manager is live; until then it yields null.
        m.inputAddress = LanAddressField.Build(e, c, new Vector2(0f, -180f), () => ShooterNetworkManager.instance?.Session);

        var join = UiKit.Button(e, "JoinButton", c, SceneArt.Get(e, SpriteNames.ButtonGreen), ScenePalette.Mint, "JOIN", 56f, new Vector2(0f, -320f), new Vector2(360f, 112f), () =>
        {
            m.PlayButtonSound();
            ShooterNetworkManager.instance?.EmitJoinGame();
        });
        join.IsDefault = true;
        UiKit.Button(e, "BackButton", c, SceneArt.Get(e, SpriteNames.ButtonRed), ScenePalette.Berry, "BACK", 38f, new Vector2(0f, -435f), new Vector2(230f, 86f), () =>
        {
            m.PlayButtonSound();
            m.OnLeave?.Invoke();
        });
        // EmitJoinGame writes the message of a caught exception here, so a failed attempt to join
        // or host leaves a trace on screen.
        m.txtLog = UiKit.Label(e, "LobbyLog", canvas.Transform, "", 22f, ScenePalette.Cream, new Vector2(0f, -610f), new Vector2(700f, 36f), bold: false);
        UiKit.Label(e, "LobbyKeys", canvas.Transform, KeysLine, 24f, ScenePalette.TextLight, new Vector2(0f, -575f),
            new Vector2(700f, 36f), outline: ScenePalette.Outline);
    }

    private static UiInputField NameField(GameEngine e, Transform parent)
    {
        var field = UiField.Build(e, parent, "NameField", "NameField", SceneArt.Get(e, SpriteNames.Pill), NameLook, new Vector2(0f, -75f),
            LanNames.DefaultName, LanNames.MaxLength);
        LanSampleReads.FoldAsTyped(field);
        return field;
    }

    private static readonly UiField.Look NameLook = new(ScenePalette.Cream, new Vector2(460f, 76f), new Vector2(420f, 64f),
        new(38f, ScenePalette.TextDark, Shadow: false), new(38f, ScenePalette.TextDark.WithAlpha(0.45f), Bold: false, Shadow: false));

    /// <summary>One state per gunner, entered by its trigger, each showing that gunner.</summary>
    private static AnimatorController PreviewAnimations(UiImage preview)
    {
        var c = new AnimatorController(ShooterGunners.PreviewTriggers[0]);
        for (var i = 0; i < ShooterGunners.Count; i++)
        {
            // A for loop has one shared i, and the Sample lambda runs long after the loop ends.
            // Without this copy every state would ask for gunner 5, one past the last index.
            var avatar = i;
            var state = ShooterGunners.PreviewTriggers[i];
            c.Add(new AnimState(state, 0.6f, loop: true)
            {
                Sample = (_, t) =>
                {
                    preview.Sprite = ShooterArt.Gunner(avatar);
                    // A gentle breathing stretch: the height scale swings between 0.975 and 1.025,
                    // about 6 units either way on the 240-unit image, and is back at 1 when t is a
                    // whole number, so the loop has no jump.
                    preview.Transform.LocalScale = new Vector3(1f, 1f + 0.025f * MathF.Sin(t * MathF.Tau), 1f);
                },
            });
            // No source state is named, so one transition per gunner is enough to reach it from
            // whichever is showing: 5 instead of the 20 that separate pairs would take. State and
            // trigger share a name.
            c.Transition(null, state, new AnimCondition(state, ConditionKind.Trigger));
        }
        return c;
    }
}
