using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Samples;

/// <summary>The samples' shared screen pieces in the game's look: a title strip, a status line, a
/// hint line, buttons, an alert card with OK and a loading badge.</summary>
internal static class SampleSceneKit
{
    public static readonly Color Wood = Color.FromHex("#B9773D");
    public static readonly Color WoodDark = Color.FromHex("#7A4A22");
    public static readonly Color Tile = Color.FromHex("#F3E1C0");
    public static readonly Color TileDark = Color.FromHex("#E2C89C");

    /// <summary>Colours that tell players apart, picked by id.</summary>
    public static readonly Color[] PlayerColors =
    [
        ScenePalette.Berry, ScenePalette.Sky, ScenePalette.Mint, ScenePalette.Plum,
        ScenePalette.Honey, Color.FromHex("#2BB3A3"), Color.FromHex("#E86FB0"), Color.FromHex("#8BC34A"),
    ];

    /// <summary>
    /// Hashes the id's characters to a palette entry. The result depends on the text alone, unlike
    /// string.GetHashCode, which varies between processes, so every computer gives a player the
    /// same colour. Different ids can still share one.
    /// </summary>
    public static Color ColorOf(string id)
    {
        var hash = 2166136261u;
        foreach (var c in id) hash = unchecked((hash ^ c) * 16777619u);
        // The low bits of that product mix only the characters' low bits; fold the high ones in.
        hash ^= hash >> 16;
        hash = unchecked(hash * 0x7feb352du);
        hash ^= hash >> 15;
        // With eight colours the remainder keeps only the lowest three bits, which is why the high
        // bits are folded down first. It is taken while the hash is unsigned, since casting first
        // could give a negative index.
        return PlayerColors[(int)(hash % (uint)PlayerColors.Length)];
    }

    /// <summary>The sound player and a canvas; the scene's time runs at scale 1.</summary>
    public static Transform Screen(GameEngine e, string canvasName, int sortOrder = 0)
    {
        e.Time.Scale = 1f;
        // A sound player that already exists is kept as it is, so this volume applies only when
        // one is built here.
        if (AudioComponent.Instance is null) SceneAudio.Build(e, musicVolume: 0.35f);
        return UiKit.Canvas(e, canvasName, sortOrder).Transform;
    }

    public static UiText Title(GameEngine e, Transform canvas, string text)
    {
        var strip = UiKit.Image(e, "TitleStrip", canvas, OverlayArt.RoundedRect(660, 120, 40), ScenePalette.Syrup.WithAlpha(0.82f),
            new Vector2(0f, -78f), new Vector2(660f, 120f), UiKit.Top);
        strip.PreserveAspect = false;
        return UiKit.Label(e, "Title", strip.Transform, text, 62f, ScenePalette.Butter, Vector2.Zero, new Vector2(640f, 110f), outline: ScenePalette.Outline);
    }

    /// <summary>
    /// The position is measured from the top anchor, so a strip further down needs a more negative
    /// y.
    /// </summary>
    public static UiText Status(GameEngine e, Transform canvas, string text, Vector2 position)
    {
        var back = UiKit.Image(e, "StatusStrip", canvas, OverlayArt.RoundedRect(660, 70, 30), ScenePalette.Cream.WithAlpha(0.9f),
            position, new Vector2(660f, 70f), UiKit.Top);
        back.PreserveAspect = false;
        return UiKit.Label(e, "StatusText", back.Transform, text, 30f, ScenePalette.TextDark, Vector2.Zero, new Vector2(640f, 64f), bold: true);
    }

    public static UiText Hint(GameEngine e, Transform canvas, string text, Vector2 position)
        => UiKit.Label(e, "Hint", canvas, text, 22f, ScenePalette.TextLight, position, new Vector2(700f, 80f), UiKit.Bottom,
            outline: ScenePalette.Outline);

    public static UiButton Button(GameEngine e, string name, Transform parent, string label, Color color, Vector2 position, Vector2 size, Action onClick, Vector2? anchor = null)
    {
        // The colour picks the art by exact match: mint, honey and plum have their own sprites,
        // and any other colour, even a slightly different shade of those, gets the blue one.
        var sprite = color == ScenePalette.Mint ? SceneArt.Get(e, SpriteNames.ButtonGreen)
            : color == ScenePalette.Honey ? SceneArt.Get(e, SpriteNames.ButtonOrange)
            : color == ScenePalette.Plum ? SceneArt.Get(e, SpriteNames.ButtonPurple)
            : SceneArt.Get(e, SpriteNames.ButtonBlue);
        // The label scales with the button: a height of 100 gives a font size of 36. The click
        // sound comes before the caller's action, so an action that loads another scene does not
        // skip it.
        return UiKit.Button(e, name, parent, sprite, color, label, size.Y * 0.36f, position, size, () =>
        {
            AudioComponent.Instance?.PlayButton();
            onClick();
        }, anchor);
    }

    /// <summary>A dimmed full-screen layer with a card, its text and an OK button; starts hidden.</summary>
    public static (SceneObject Dialog, UiText Text) Alert(GameEngine e, Transform canvas, Action close, float cardY = 40f, bool dim = true)
    {
        var dialog = UiKit.Fill(e, "AlertDialog", canvas);
        dialog.AddComponent<UiImage>(i =>
        {
            i.Color = dim ? ScenePalette.Shade : Color.Clear;
            // The layer takes presses even when dim is false and it is fully transparent, so the
            // controls behind an open alert stay covered.
            i.RaycastTarget = true;
        });
        var card = UiKit.Image(e, "AlertCard", dialog.Transform, OverlayArt.RoundedRect(600, 360, 40), ScenePalette.Cream,
            new Vector2(0f, cardY), new Vector2(600f, 360f));
        card.PreserveAspect = false;
        var text = UiKit.Label(e, "AlertText", card.Transform, "", 36f, ScenePalette.TextDark, new Vector2(0f, 60f), new Vector2(540f, 200f));
        // OK only runs the caller's close action, which has to hide the dialog itself.
        Button(e, "AlertOk", card.Transform, "OK", ScenePalette.Mint, new Vector2(0f, -110f), new Vector2(240f, 100f), close).IsDefault = true;
        // Hidden only after its contents are built. To show it, set the returned text and activate
        // the dialog; SampleKeys reads that same active state to decide whether Esc closes an
        // alert or goes back.
        dialog.SetActive(false);
        return (dialog, text);
    }

    private static readonly UiField.Look AddressLook = new(Color.White, new Vector2(400f, 64f), new Vector2(380f, 56f),
        new(30f, ScenePalette.TextDark), new(28f, ScenePalette.Outline.WithAlpha(0.45f), Bold: false));

    /// <summary>The "join by address" field: a caption over it, a line under it for a refusal.</summary>
    public static (UiInputField Field, UiText Problem) AddressField(GameEngine e, Transform parent, string caption, Vector2 position, Vector2? anchor = null)
    {
        UiKit.Label(e, "AddressCaption", parent, caption, 24f, ScenePalette.Syrup, position + new Vector2(0f, 52f), new Vector2(560f, 34f), anchor);
        var field = UiField.Build(e, parent, "AddressField", "Address", OverlayArt.RoundedRect(400, 64, 24), AddressLook, position, "e.g. 192.168.1.20", 40, anchor);
        var problem = UiKit.Label(e, "AddressProblem", parent, "", 22f, ScenePalette.Berry, position + new Vector2(0f, -56f), new Vector2(560f, 50f), anchor, bold: false);
        return (field, problem);
    }

    /// <summary>The longest line of an alert's text that its card holds at the narrowest window.</summary>
    public const int AlertLineLength = 24;

    /// <summary>An alert's message broken into lines its card holds (its own line breaks kept).</summary>
    public static string AlertLines(string message)
    {
        var lines = message.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = TextWrap.Wrap(lines[i], AlertLineLength);
        return string.Join('\n', lines);
    }

    /// <summary>A small "waiting" badge in the middle of the screen; starts hidden.</summary>
    public static SceneObject Loading(GameEngine e, Transform canvas, string text)
    {
        var badge = UiKit.Image(e, "LoadingImg", canvas, OverlayArt.RoundedRect(420, 110, 40), ScenePalette.Shade.WithAlpha(0.85f),
            new Vector2(0f, 0f), new Vector2(420f, 110f));
        badge.PreserveAspect = false;
        UiKit.Label(e, "LoadingText", badge.Transform, text, 40f, ScenePalette.Butter, Vector2.Zero, new Vector2(400f, 100f), outline: ScenePalette.Outline);
        // The text is a child of the badge, so switching this one object shows or hides both.
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    /// <summary>A camera at a point looking at a target (world up as up).</summary>
    public static Camera Camera(GameEngine e, Vector3 position, Vector3 lookAt, Color clear)
    {
        var obj = e.CreateObject("Main Camera");
        obj.Transform.Position = position;
        // The two points must differ: a zero direction cannot be normalised and would give a
        // rotation of NaN values.
        obj.Transform.Rotation = LookRotation(lookAt - position, Vector3.UnitY);
        var cam = obj.AddComponent<Camera>(c =>
        {
            c.FieldOfViewDegrees = 55f;
            c.ClearColor = clear;
        });
        e.MainCamera = cam;
        return cam;
    }

    /// <summary>The rotation whose forward (+z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Looking straight along up leaves no sideways direction, as the cross product is zero, so
        // the x axis stands in. Looking straight down then gives r = (1, 0, 0) and u = (0, 0, 1).
        if (r.LengthSquared() < 1e-8f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are where the x, y and z axes end
        // up, and the third row sends +z to f. Written as columns, the same values would give the
        // inverse rotation. With f = +z and up = +y the matrix is the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static SceneObject Block(GameEngine e, string name, Vector3 position, Vector3 size, Color color, Transform? parent = null, MeshShape shape = MeshShape.Box)
    {
        var obj = e.CreateObject(name, parent);
        // Without a parent the position is in world space; with one it is relative to that parent.
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            // The size goes to the renderer and the transform's scale is left alone, so sizing a
            // block does not scale what is parented to it.
            m.Size = size;
            m.Color = color;
        });
        return obj;
    }
}
