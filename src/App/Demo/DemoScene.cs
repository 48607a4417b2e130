/*
 * Builds a playable test scene in code, from the camera down to the UI. Register hands Build to
 * the engine's scene list under Name; Build then creates the camera, the solid shapes and the
 * decorations, and finishes with BuildUi, which ties the drop button to the spawner. Solid and
 * UiObject hold the set-up that the world objects and the UI elements share. CreateBox stands
 * apart from Build: it assembles one falling box, whose sound and dust LandingSound triggers on
 * first contact.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.App.Demo;

/// <summary>
/// A small scene that runs every part of the engine for real: a kinematic plate dragged with the
/// mouse, boxes that fall and stack on it (sound and a dust puff when they land), all the mesh
/// shapes, a sprite, 3D text, and a UI panel with texts and a button.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string PlateName = "Plate";

    public static readonly Color Sky = new(0.62f, 0.78f, 0.92f);
    public static readonly Color PlateColor = new(0.2f, 0.45f, 0.9f);
    public static readonly Color GroundColor = new(0.36f, 0.62f, 0.3f);
    public static readonly Color BoxColor = new(0.95f, 0.55f, 0.15f);
    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.22f);
    public static readonly Color ButtonColor = new(0.92f, 0.36f, 0.3f);

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Build is passed as a delegate, not called here. Name is the key it can be found by, as
        // when GameLauncher checks Scenes.IndexOf before calling LoadNow.
        engine.Scenes.Register(Name, Build);
    }

    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.5f, -9f);
        cameraObject.Transform.Rotation = LookAt(cameraObject.Transform.Position, new Vector3(0f, 0.6f, 0f));
        engine.MainCamera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfViewDegrees = 55f;
            c.ClearColor = Sky;
        });

        // The ground's top lies at -2.75 + 0.5 / 2 = -2.5, and the props below are placed to stand
        // on it: the post's centre at -1.5 less half its height of 2 gives -2.5, and likewise for
        // the capsule and the ball. Moving or thickening the ground means shifting them too.
        var ground = Solid(engine, "Ground", MeshShape.Box, new Vector3(0f, -2.75f, 2f), new Vector3(14f, 0.5f, 10f), GroundColor);
        _ = ground;
        var plate = Solid(engine, PlateName, MeshShape.Box, Vector3.Zero, new Vector3(3.2f, 0.3f, 2.4f), PlateColor);
        plate.AddComponent<PlateDragger>();
        // Solid has already put the plate through MakeStatic; this further call is needed because
        // PlateDragger moves it by setting its Rigidbody's velocity.
        DemoPhysics.MakeKinematic(plate);

        // Props, one of each remaining shape, out of the boxes' way.
        Solid(engine, "Post", MeshShape.Cylinder, new Vector3(-3.3f, -1.5f, 3.5f), new Vector3(0.8f, 2f, 0.8f), new Color(0.85f, 0.25f, 0.55f));
        Solid(engine, "Buddy", MeshShape.Capsule, new Vector3(3.3f, -1.4f, 3.5f), new Vector3(0.9f, 2.2f, 0.9f), new Color(0.55f, 0.3f, 0.85f));
        Solid(engine, "Ball", MeshShape.Sphere, new Vector3(2.2f, -2f, 0.5f), new Vector3(1f, 1f, 1f), new Color(0.95f, 0.85f, 0.2f));

        var sign = engine.CreateObject("Sign");
        sign.Transform.Position = new Vector3(0f, -1.2f, 6.5f);
        sign.AddComponent<TextMesh>(t =>
        {
            t.Text = "ZORVIC";
            t.CharacterSize = 1.6f;
            t.Color = Color.White;
            t.OutlineColor = new Color(0.1f, 0.12f, 0.2f);
        });

        var poster = engine.CreateObject("Poster");
        poster.Transform.Position = new Vector3(-2.1f, -0.2f, 7f);
        poster.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = MeshShape.Quad;
            m.Size = new Vector3(1.8f, 1.2f, 1f);
            m.Texture = DemoArt.Checker();
        });

        var cloud = engine.CreateObject("Cloud");
        cloud.Transform.Position = new Vector3(-3.4f, 2.2f, 10f);
        cloud.AddComponent<SpriteRenderer>(s => s.Sprite = DemoArt.Cloud());

        BuildUi(engine);
    }

    private static void BuildUi(GameEngine engine)
    {
        var canvas = engine.CreateObject("DemoUi");
        canvas.AddComponent<Canvas>();

        // Anchor and pivot share the same point, so the position is the gap between matching
        // edges: -24 leaves 24 units below the canvas's top. The panel's 210 units of height hold
        // the title in the top 14 to 70 and the button in the bottom 18 to 84, so neither covers
        // the other.
        var panel = UiObject(engine, "Panel", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(672f, 210f));
        panel.AddComponent<UiImage>(i => i.Color = PanelColor);

        var title = UiObject(engine, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(640f, 56f));
        title.AddComponent<UiText>(t =>
        {
            t.Text = "Zorvic Pancake engine demo";
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = Color.White;
            t.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        });

        var counter = UiObject(engine, "Counter", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(26f, 22f), new Vector2(300f, 56f));
        var counterText = counter.AddComponent<UiText>(t =>
        {
            t.Text = "Boxes: 0";
            t.FontSize = 34f;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = new Color(1f, 0.85f, 0.45f);
        });

        // The spawner sits between the two things it connects: it needs the counter's text, and
        // the button's click handler below captures the spawner.
        var spawner = engine.Create<BoxSpawner>("Spawner", s => s.Counter = counterText);

        var button = UiObject(engine, "DropButton", panel.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-22f, 18f), new Vector2(250f, 66f));
        button.AddComponent<UiImage>(i => i.Color = ButtonColor);
        var click = engine.Audio.Load("Sounds/Click");
        var clickSource = button.AddComponent<AudioSource>(a => a.Clip = click);
        // The handler keeps clickSource and spawner captured for as long as the button holds it,
        // so each click reuses the same source and clip.
        button.AddComponent<UiButton>(b => b.OnClick = () =>
        {
            clickSource.Play();
            spawner.Drop();
        });
        // Centred on the button with the same 250 by 66 size, so the text's rectangle matches the
        // button's; resize both together.
        var label = UiObject(engine, "DropLabel", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 66f));
        label.AddComponent<UiText>(t =>
        {
            t.Text = "Drop a box";
            t.FontSize = 32f;
            t.Bold = true;
            t.Color = Color.White;
            t.OutlineColor = new Color(0.35f, 0.08f, 0.05f);
            t.OutlineWidth = 2f;
        });

        var hint = UiObject(engine, "Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 90f));
        hint.AddComponent<UiText>(t =>
        {
            t.Text = "Drag the plate with the mouse (or \u2190 \u2192)\nF11: fullscreen";
            t.FontSize = 28f;
            t.Color = Color.White;
            t.OutlineColor = new Color(0.1f, 0.12f, 0.2f, 0.9f);
            t.OutlineWidth = 2f;
        });
    }

    /// <summary>A falling box with its landing sound and dust.</summary>
    public static SceneObject CreateBox(GameEngine engine, string name, Vector3 position, float spinDegrees)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var box = engine.CreateObject(name);
        box.Transform.Position = position;
        // The angle is turned into radians, 90 degrees becoming about 1.571. Turning about Y alone
        // keeps the box's bottom face level as it starts to fall.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinDegrees * MathF.PI / 180f);
        box.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = MeshShape.Box;
            m.Size = new Vector3(0.6f);
            m.Color = BoxColor;
        });
        var landing = engine.Audio.Load("Sounds/catch");
        box.AddComponent<AudioSource>(a => a.Clip = landing);
        box.AddComponent<LandingSound>();
        // The dust has to be a child of the box, because LandingSound searches the box's children
        // for the ParticleSystem and silently skips the puff when it finds none.
        var dust = engine.CreateObject("Dust", box.Transform);
        dust.AddComponent<ParticleSystem>(p =>
        {
            // Left to LandingSound to start; playing on enable would puff when the box appears
            // instead of when it lands.
            p.PlayOnEnable = false;
            p.Burst = 14;
            p.MinLifetime = 0.35f;
            p.MaxLifetime = 0.7f;
            p.MinSpeed = 0.6f;
            p.MaxSpeed = 1.6f;
            p.SpreadDegrees = 80f;
            p.StartSize = 0.12f;
            p.EndSize = 0.45f;
            p.StartColor = new Color(1f, 0.93f, 0.8f, 0.85f);
            // Same RGB as the start colour with alpha 0, so the dust fades out without changing
            // hue.
            p.EndColor = new Color(1f, 0.93f, 0.8f, 0f);
        });
        // Must equal the renderer's size above, or the box would collide at a different size than
        // it is drawn.
        DemoPhysics.MakeDynamic(box, new Vector3(0.6f));
        return box;
    }

    private static SceneObject Solid(GameEngine engine, string name, MeshShape shape, Vector3 position, Vector3 size, Color color)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Size = size;
            m.Color = color;
        });
        // The shape and size given to the renderer are passed on here, which keeps the collision
        // body in step with what is drawn.
        DemoPhysics.MakeStatic(obj, shape, size);
        return obj;
    }

    private static SceneObject UiObject(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot;
            r.Size = size;
        });
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>Rotation whose forward (+Z) points from <paramref name="from"/> at <paramref name="to"/>, up kept upward.</summary>
    public static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        // The two points must differ: normalizing a zero vector yields NaN, which would carry
        // through into the rotation.
        var d = Vector3.Normalize(to - from);
        // Measured from +Z towards +X, so a target straight along +X gives 90 degrees. For a
        // target directly above or below, both arguments are zero and the yaw is 0.
        var yaw = MathF.Atan2(d.X, d.Z);
        // Positive pitch tips +Z downward, hence the minus sign. For the demo camera d.Y is -2.9 /
        // 9.456, about -0.307, giving a pitch of roughly +17.9 degrees. The clamp keeps rounding
        // just past 1 from making Asin return NaN.
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
