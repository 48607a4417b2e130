/*
 * Puts together, in one call to Build, all that the arena needs before anyone joins: scenery, one
 * network object, recipes for avatars and the camera rig, and the screens. The avatars themselves
 * are only described here; Build hands their templates to NetworkManager with a spawn point.
 * Buttons reach the network through the static instances when pressed, and reach CanvasManager
 * through a local variable that is filled last. Several child names and sizes are shared with
 * ArenaNameTags and with Pose, which find parts by name, so a rename has to be made in both
 * places.
 */
using System.Numerics;
using UDPClientModule;
using UDPServerModule;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Audio;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// The arena sample's scene: a tiled kitchen floor inside low walls with a few crates, the lobby
/// camera, the network object (client, controller and server), the avatar and camera rig
/// templates, and the lobby's screens with the game screen's health bar.
/// </summary>
internal static class ArenaScene
{
    /// <summary>
    /// Used twice: the lobby camera stands here, and the camera rig template starts here, so the
    /// view does not jump when the rig replaces the lobby camera.
    /// </summary>
    public static readonly Vector3 LobbyCameraPosition = new(0f, 14f, -15f);

    /// <summary>
    /// The canvas comes first because BuildScreens fills it, and the lobby camera has to exist
    /// before BuildScreens, which hands its object to CanvasManager.
    /// </summary>
    public static void Build(GameEngine e)
    {
        var canvas = SampleSceneKit.Screen(e, "ArenaCanvas");
        var lobbyCam = SampleSceneKit.Camera(e, LobbyCameraPosition, new Vector3(0f, 0f, 1f), Color.FromHex("#F6E3C4"));
        BuildArena(e);

        // Each device enters at its own spot on a ring, so players who join together do not stand in one another.
        var angle = (float)(new Random().NextDouble() * MathF.Tau);
        // The ring's radius of 4 keeps the spot between the tower in the middle and the crates,
        // which stand about 9.2 from the centre. An angle of 0 gives (4, 0, 0).
        var spawn = e.CreateObject("SpawnPoint0");
        spawn.Transform.Position = new Vector3(MathF.Cos(angle) * 4f, 0f, MathF.Sin(angle) * 4f);

        // Client, server and controller share this one object, on hosts and joiners alike; whether
        // a device hosts is decided later, by CreateServer.
        var net = e.CreateObject("NetworkManager");
        net.AddComponent<UDPClientComponent>();
        net.AddComponent<UDPServer>(s => s.serverPort = LanPortOptions.ServerPortOf(e));
        var autoplay = e.GetService<PancakeSceneOptions>() is { Autoplay: true };
        // The server above and this controller read the same port option, so a host and its own
        // client agree on the port. Only the own avatar's template takes the autoplay flag; other
        // players' avatars never get a walker.
        net.AddComponent<NetworkManager>(m =>
        {
            m.serverPort = LanPortOptions.ServerPortOf(e);
            m.localPlayersPrefabs = [AvatarTemplate(own: true, autoplay)];
            m.networkPlayerPrefabs = [AvatarTemplate(own: false, autoplay: false)];
            m.spawnPoints = [spawn.Transform];
            m.camRigPref = CameraRigTemplate();
        });

        net.AddComponent<ArenaNameTags>();
        var screens = BuildScreens(e, canvas, lobbyCam.SceneObject);
        if (autoplay) net.AddComponent<ArenaAutoplay>();
        _ = screens;
    }

    /// <summary>
    /// GameOver runs before CloseAfterGoodbye, so a host ends its own part in the game while its
    /// server is still there. Each instance may be null, and its call is then skipped.
    /// </summary>
    internal static void Leave(GameEngine e) => LanSampleExit.ToMenu(e, () =>
        {
            NetworkManager.instance?.GameOver();
            UDPServer.instance?.CloseAfterGoodbye();
        },
        NetworkManager.instance?.SceneObject, UDPServer.instance?.SceneObject, CanvasManager.instance?.SceneObject);

    private static void BuildArena(GameEngine e)
    {
        // Gives 10, one unit beyond the limit of ArenaBounds. The walls' inner faces are then at
        // 9.7, so an avatar at 9 with its radius of 0.45 reaches 9.45 and does not cut into them.
        var half = ArenaBounds.HalfSize + 1f;
        // Ten by ten tiles of 2 units cover -10 to 10: x = -5 is centred at -9 and x = 4 at 9. The
        // tiles' centre is 0.1 below zero and they are 0.2 thick, so the floor's top is y = 0,
        // where avatars' feet are.
        for (var x = -5; x < 5; x++)
        {
            for (var z = -5; z < 5; z++)
            {
                // Neighbours differ by one in x + z, which makes the checkerboard; & 1 yields 0 or
                // 1 for negative sums too.
                var color = ((x + z) & 1) == 0 ? SampleSceneKit.Tile : SampleSceneKit.TileDark;
                SampleSceneKit.Block(e, "FloorTile", new Vector3(x * 2f + 1f, -0.1f, z * 2f + 1f), new Vector3(2f, 0.2f, 2f), color);
            }
        }
        var wall = ScenePalette.Sky;
        // The north and south walls are 20.6 long and so reach the outer faces of the other two,
        // at 10.3, which closes the corners. Block adds a renderer and no collider, so walls,
        // crates and tower are only drawn.
        SampleSceneKit.Block(e, "WallNorth", new Vector3(0f, 0.6f, half), new Vector3(half * 2f + 0.6f, 1.4f, 0.6f), wall);
        SampleSceneKit.Block(e, "WallSouth", new Vector3(0f, 0.6f, -half), new Vector3(half * 2f + 0.6f, 1.4f, 0.6f), wall);
        SampleSceneKit.Block(e, "WallEast", new Vector3(half, 0.6f, 0f), new Vector3(0.6f, 1.4f, half * 2f), wall);
        SampleSceneKit.Block(e, "WallWest", new Vector3(-half, 0.6f, 0f), new Vector3(0.6f, 1.4f, half * 2f), wall);
        var crates = new[] { new Vector3(-6.5f, 0.5f, 6.5f), new Vector3(6.5f, 0.5f, 6.5f), new Vector3(-6.5f, 0.5f, -6.5f), new Vector3(6.5f, 0.5f, -6.5f) };
        foreach (var at in crates)
        {
            SampleSceneKit.Block(e, "Crate", at, new Vector3(1f, 1f, 1f), SampleSceneKit.Wood);
            // The lid spans 0.99 to 1.05 in height and is slightly wider than the crate, so no
            // face of it lies in the same plane as the crate's and flickers.
            SampleSceneKit.Block(e, "CrateLid", at + new Vector3(0f, 0.52f, 0f), new Vector3(1.05f, 0.06f, 1.05f), SampleSceneKit.WoodDark);
        }
        // A pancake tower in the middle as a landmark.
        for (var i = 0; i < 5; i++)
            SampleSceneKit.Block(e, "TowerPancake", new Vector3(0f, 0.1f + i * 0.18f, 0f), new Vector3(1.4f - i * 0.06f, 0.16f, 1.4f - i * 0.06f), i % 2 == 0 ? ScenePalette.Butter : ScenePalette.Honey, shape: MeshShape.Cylinder);
        // The last pancake's centre is at 0.1 + 4 * 0.18 = 0.82; with another number of pancakes
        // this height has to change too.
        SampleSceneKit.Block(e, "TowerSyrup", new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.05f, 0.7f), ScenePalette.Syrup, shape: MeshShape.Cylinder);
    }

    // The body's half width: lying down, the figure is raised by it so it rests on the floor.
    private const float LyingLift = 0.45f;

    /// <summary>
    /// One controller serves all avatars: the samples are static and keep nothing, and what differs
    /// comes from the Animator passed in. The poses take t as running from 0 to 1 over a state, so
    /// the attack's swing goes 0, 1, 0 and the hurt flush fades from 1 to 0. Every state sets all
    /// the pose values, which clears what the state before left behind. "Dead" has no timed way
    /// back to "Idle", so the figure stays down until a trigger moves it on. The trigger names,
    /// "IsAtack" included, must match those that are fired.
    /// </summary>
    private static readonly AnimatorController AvatarController = new AnimatorController("Idle")
        .Add(new AnimState("Idle", 1f, loop: true) { Sample = static (a, t) => Pose(a, bob: 0f, swing: 0f, hurt: 0f) })
        .Add(new AnimState("Walk", 0.5f, loop: true) { Sample = static (a, t) => Pose(a, bob: MathF.Abs(MathF.Sin(t * MathF.Tau)) * 0.12f, swing: 0f, hurt: 0f) })
        .Add(new AnimState("Atack", 0.45f) { Sample = static (a, t) => Pose(a, bob: 0f, swing: MathF.Sin(t * MathF.PI), hurt: 0f) })
        .Add(new AnimState("Damage", 0.4f) { Sample = static (a, t) => Pose(a, bob: 0f, swing: 0f, hurt: 1f - t) })
        .Add(new AnimState("Dead", 1f) { Sample = static (a, t) => Pose(a, bob: 0f, swing: 0f, hurt: 1f, fall: t) })
        .Transition(null, "Walk", new AnimCondition("IsWalk", ConditionKind.Trigger))
        .Transition(null, "Idle", new AnimCondition("IsIdle", ConditionKind.Trigger))
        .Transition(null, "Atack", new AnimCondition("IsAtack", ConditionKind.Trigger))
        .Transition(null, "Damage", new AnimCondition("IsDamage", ConditionKind.Trigger))
        .Transition(null, "Dead", new AnimCondition("IsDead", ConditionKind.Trigger))
        .TransitionAfter("Atack", "Idle", 1f)
        .TransitionAfter("Damage", "Idle", 1f);

    /// <summary>Moves the figure's parts for a state: a bob of the body, the spatula's swing (0 to 1),
    /// a red flush of the body when hurt and a fall onto its back (0 standing to 1 lying).</summary>
    private static void Pose(Animator a, float bob, float swing, float hurt, float fall = 0f)
    {
        // Parts are looked up by name, and a missing one is skipped without an error.
        var root = a.Transform;
        if (root.Find("Figure") is not { } figure) return;
        // Only the figure tips over: the capsule has no axis, and a dead avatar's is a trigger that blocks nothing.
        var f = Math.Clamp(fall, 0f, 1f);
        // Eases the fall in and out: 0.25 becomes about 0.16, 0.5 stays 0.5 and 0.75 becomes about
        // 0.84.
        f = f * f * (3f - 2f * f);
        // Position and rotation are set outright, not added to, so repeated calls do not drift.
        figure.LocalPosition = new Vector3(0f, bob + f * LyingLift, 0f);
        // A negative turn about X takes the head from +y towards -z, away from the face, so the
        // figure lands on its back.
        figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -f * MathF.PI / 2f);
        // At rest the arm is at -20 degrees, with the spatula tipped up in front; a full swing
        // brings it to 90, pointing straight down. Halfway, at 0.5, it is at 35.
        if (figure.Find("Arm") is { } arm)
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (-20f + swing * 110f) * MathF.PI / 180f);
        // The colour is mixed from the look's bodyColor each time and not from the current one, so
        // the flush fades back fully. At its strongest it is 80 percent Berry, which leaves some
        // of the player's own colour.
        if (figure.Find("Body")?.SceneObject.GetComponent<MeshRenderer>() is { } body && a.GetComponent<AvatarLook>() is { } look)
            body.Color = Color.Lerp(look.bodyColor, ScenePalette.Berry, hurt * 0.8f);
    }

    /// <summary>
    /// Both kinds of avatar are built alike except for the name and, on the own one, the autoplay
    /// driver; autoplay has no effect when own is false.
    /// </summary>
    private static Template AvatarTemplate(bool own, bool autoplay) => new(own ? "LocalPlayer" : "NetworkPlayer", root =>
    {
        var e = root.Engine;
        // Runs from the feet at y = 0 up to 1.8, with the body's half width as its radius. The
        // upper part of the head and the hat stick out above it.
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.45f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        root.AddComponent<AudioSource>();
        // The drawn parts hang under this object and not under the root, so Pose can tip them over
        // while the collider, camera target and name tag stay upright.
        var figure = e.CreateObject("Figure", root.Transform);
        var body = SampleSceneKit.Block(e, "Body", new Vector3(0f, 0.8f, 0f), new Vector3(0.9f, 1.6f, 0.9f), ScenePalette.Cream, figure.Transform, MeshShape.Capsule);
        _ = body;
        SampleSceneKit.Block(e, "Head", new Vector3(0f, 1.85f, 0f), new Vector3(0.7f, 0.7f, 0.7f), ScenePalette.Cream, figure.Transform, MeshShape.Sphere);
        SampleSceneKit.Block(e, "Hat", new Vector3(0f, 2.3f, 0f), new Vector3(0.62f, 0.4f, 0.62f), Color.White, figure.Transform, MeshShape.Cylinder);
        // The face is on the +z side, the avatar's forward. The eyes lie about 0.347 from the
        // head's centre, right at its radius of 0.35.
        SampleSceneKit.Block(e, "EyeLeft", new Vector3(-0.14f, 1.92f, 0.31f), new Vector3(0.1f, 0.12f, 0.06f), ScenePalette.Cocoa, figure.Transform);
        SampleSceneKit.Block(e, "EyeRight", new Vector3(0.14f, 1.92f, 0.31f), new Vector3(0.1f, 0.12f, 0.06f), ScenePalette.Cocoa, figure.Transform);
        // An empty pivot at the shoulder: the spatula's pieces are set forward of it along z, so
        // turning this object sweeps them in an arc.
        var arm = e.CreateObject("Arm", figure.Transform);
        arm.Transform.LocalPosition = new Vector3(0.55f, 1.2f, 0f);
        SampleSceneKit.Block(e, "Spatula", new Vector3(0f, 0.1f, 0.45f), new Vector3(0.12f, 0.12f, 0.8f), ScenePalette.Cocoa, arm.Transform);
        SampleSceneKit.Block(e, "SpatulaHead", new Vector3(0f, 0.1f, 0.95f), new Vector3(0.4f, 0.05f, 0.35f), Color.FromHex("#B0B6BE"), arm.Transform);

        var target = e.CreateObject("CameraTarget", root.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);

        var tag = e.CreateObject("NameTag", root.Transform);
        // The same height as ArenaNameTags.HeadOffset, which places the tag in the world from then
        // on; keep the two equal.
        tag.Transform.LocalPosition = new Vector3(0f, 2.95f, 0f);
        tag.AddComponent<Billboard>();
        // The tag's forward points at the camera; the text reads from its back, so it is turned round.
        var label = e.CreateObject("Name", tag.Transform);
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        label.AddComponent<TextMesh>(t =>
        {
            // Equal to ArenaNameTags.BaseCharacterSize, the largest size that class gives a name;
            // it shrinks names near the camera.
            t.CharacterSize = 0.36f;
            t.Color = ScenePalette.TextLight;
            t.OutlineColor = ScenePalette.Outline;
        });

        var hits = e.CreateObject("HitParticles", root.Transform);
        hits.AddComponent<ParticleSystem>(p =>
        {
            // A new avatar must not burst on appearing; the effect waits to be started.
            p.PlayOnEnable = false;
            p.Burst = 18;
            p.DurationSeconds = 0.1f;
            p.StartColor = ScenePalette.Butter;
            p.EndColor = ScenePalette.Berry.WithAlpha(0f);
            p.MinSpeed = 1.5f;
            p.MaxSpeed = 3.5f;
            p.StartSize = 0.18f;
            p.EndSize = 0.05f;
        });

        root.AddComponent<Animator>(a => a.Controller = AvatarController);
        root.AddComponent<AvatarLook>();
        root.AddComponent<PlayerManager>(p =>
        {
            p.cameraTotarget = target.Transform;
            // The length of the "Atack" state above; change both together, or the attack and its
            // swing end at different times.
            p.attackTime = 0.45f;
            // The walker is created inside the recipe, as it holds timers of its own.
            if (own && autoplay) p.driver = new ArenaAutoplay.Walker();
        });
        root.AddComponent<PlayerHealth>(h =>
        {
            h.damageSound = e.Audio.Load("Sounds/ohno");
            h.deathSound = e.Audio.Load("Sounds/X");
        });
    });

    /// <summary>
    /// Field of view and clear colour repeat those of the lobby camera, so the switch to the rig
    /// changes neither zoom nor background.
    /// </summary>
    private static Template CameraRigTemplate() => new("CameraRig", root =>
    {
        root.AddComponent<CameraFollow>(f =>
        {
            f.damping = 5f;
            f.offset = new Vector3(0f, 4.6f, -8.5f);
        });
        root.AddComponent<Camera>(c =>
        {
            c.FieldOfViewDegrees = 55f;
            c.ClearColor = Color.FromHex("#F6E3C4");
        });
        root.Transform.Position = LobbyCameraPosition;
    });

    private static CanvasManager BuildScreens(GameEngine e, Transform canvas, SceneObject lobbyCamera)
    {
        // The game screen: the damage flash over everything, the health bar and the keys.
        var game = UiKit.Fill(e, "GameCanvas", canvas);
        var flash = UiKit.Fill(e, "DamageImage", game.Transform);
        // Fully transparent and no raycast target, so this full-screen layer is unseen at rest and
        // lets clicks through.
        flash.AddComponent<UiImage>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        var barBack = UiKit.Image(e, "HealthBar", game.Transform, OverlayArt.RoundedRect(420, 54, 24), ScenePalette.Cocoa.WithAlpha(0.85f),
            new Vector2(0f, -70f), new Vector2(420f, 54f), UiKit.Top);
        barBack.PreserveAspect = false;
        var fill = UiKit.Image(e, "HealthFill", barBack.Transform, null, ScenePalette.Mint, Vector2.Zero, new Vector2(400f, 38f));
        // Serves as a display only, so the player cannot drag it. Its range and starting value
        // agree with the "HP 100 / 100" text below.
        var slider = barBack.SceneObject.AddComponent<UiSlider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 100f;
            s.Fill = fill;
            s.Interactable = false;
            s.Value = 100f;
        });
        fill.FillAmount = 1f;
        var hp = UiKit.Label(e, "HealthText", barBack.Transform, "HP 100 / 100", 30f, ScenePalette.TextLight, Vector2.Zero, new Vector2(400f, 50f), outline: ScenePalette.Outline);
        var who = UiKit.Label(e, "PlayersText", game.Transform, "", 26f, ScenePalette.TextLight, new Vector2(0f, -120f), new Vector2(680f, 44f), UiKit.Top,
            outline: ScenePalette.Outline);
        var left = UiKit.Label(e, "LeftText", game.Transform, "", 26f, ScenePalette.Butter, new Vector2(0f, -160f), new Vector2(680f, 44f), UiKit.Top,
            outline: ScenePalette.Outline);
        game.AddComponent<ArenaPlayersLine>(l =>
        {
            l.text = who;
            l.note = left;
        });
        SampleSceneKit.Hint(e, game.Transform, "W/S walk · A/D turn · Space jump · J/click attack · Esc leave", new Vector2(0f, 40f));

        // The lobby: a card over the arena with the three screens.
        var lobby = UiKit.Fill(e, "PLobby", canvas);
        SampleSceneKit.Title(e, lobby.Transform, "ARENA");
        var status = SampleSceneKit.Status(e, lobby.Transform, "Looking for a server…", new Vector2(0f, -180f));
        // The buttons below need the manager, and the manager needs the panels that hold them. The
        // lambdas capture this variable, not its value, so they see the manager once it is
        // assigned at the end; until then a press does nothing.
        CanvasManager? manager = null;
        // This caption sits higher than on the other panels to leave room for three buttons and
        // the address field.
        var main = Panel(e, lobby.Transform, "MainMenu", "A brawl in the kitchen for everyone on your network.", captionY: 240f);
        SampleSceneKit.Button(e, "NewGameButton", main.Transform, "NEW GAME", ScenePalette.Mint, new Vector2(0f, 132f), new Vector2(420f, 100f), () => manager?.OpenScreen(1));
        SampleSceneKit.Button(e, "JoinGameButton", main.Transform, "JOIN GAME", ScenePalette.Sky, new Vector2(0f, 25f), new Vector2(420f, 100f), () => manager?.OpenScreen(2)).IsDefault = true;
        // The field's caption and refusal line reach from -57 down to -207, between JOIN GAME,
        // which ends at -25, and BACK, which starts at -209. There is hardly any room to move or
        // enlarge one of them alone.
        var (addressField, addressProblem) = SampleSceneKit.AddressField(e, main.Transform, "JOIN BY ADDRESS (a server elsewhere)", new Vector2(0f, -126f));
        SampleSceneKit.Button(e, "BackButton", main.Transform, "BACK", ScenePalette.Honey, new Vector2(0f, -252f), new Vector2(300f, 86f), () => Leave(e));
        main.AddComponent<SampleAddressField>(a =>
        {
            a.field = addressField;
            a.problemText = addressProblem;
            a.session = () => NetworkManager.instance?.Session;
            // Digits start the address only on the main menu with no alert showing; without a
            // manager the answer is false.
            a.takesDigits = () => manager is { currentMenu: 0 } m && m.alertgameDialog is not { ActiveSelf: true };
        });

        var host = Panel(e, lobby.Transform, "UiNewGame", "Host the arena on this computer. You play as \"Master\".");
        var hostName = NameField(e, host.Transform, "InputHostName", "Arena name (optional)", new Vector2(0f, 50f));
        SampleSceneKit.Button(e, "HostButton", host.Transform, "HOST", ScenePalette.Mint, new Vector2(0f, -80f), new Vector2(420f, 110f), () => UDPServer.instance?.CreateServer()).IsDefault = true;
        SampleSceneKit.Button(e, "HostBackButton", host.Transform, "BACK", ScenePalette.Honey, new Vector2(0f, -205f), new Vector2(300f, 96f), () => manager?.OpenScreen(0));

        var join = Panel(e, lobby.Transform, "UiJoin", "Your name: up to 16 letters; \":\" becomes \";\" and accents are dropped.");
        var login = NameField(e, join.Transform, "InputLogin", "Your name", new Vector2(0f, 50f));
        SampleSceneKit.Button(e, "JoinButton", join.Transform, "JOIN", ScenePalette.Sky, new Vector2(0f, -80f), new Vector2(420f, 110f), () => NetworkManager.instance?.EmitJoin()).IsDefault = true;
        SampleSceneKit.Button(e, "JoinBackButton", join.Transform, "BACK", ScenePalette.Honey, new Vector2(0f, -205f), new Vector2(300f, 96f), () => manager?.OpenScreen(0));

        var (dialog, text) = SampleSceneKit.Alert(e, canvas, () => manager?.CloseAlertDialog());
        var loading = SampleSceneKit.Loading(e, canvas, "Joining…");
        // Assigning the variable here is what brings the buttons above to life. The manager also
        // gets the same Leave that the BACK button uses, so both ways out end the session alike.
        manager = e.Create<CanvasManager>("CanvasManager", c =>
        {
            c.pLobby = lobby;
            c.mainMenu = main;
            c.uiNewGame = host;
            c.uijoin = join;
            c.gameCanvas = game;
            c.alertgameDialog = dialog;
            c.alertDialogText = text;
            c.loadingImg = loading;
            c.inputLogin = login;
            c.inputHostName = hostName;
            c.txtSearchServerStatus = status;
            c.txtHealth = hp;
            c.healthSlider = slider;
            c.lobbyCamera = lobbyCamera;
            c.Leave = () => Leave(e);
        });
        return manager;
    }

    /// <summary>
    /// Card for one lobby screen, returned as an object so the manager can show or hide it whole.
    /// The caption's box is 140 high, so a captionY of 240 puts its top at 310, exactly the card's
    /// edge; a larger value would push it out.
    /// </summary>
    private static SceneObject Panel(GameEngine e, Transform lobby, string name, string caption, float captionY = 205f)
    {
        var card = UiKit.Image(e, name, lobby, OverlayArt.RoundedRect(620, 620, 44), ScenePalette.Cream.WithAlpha(0.94f), new Vector2(0f, -60f), new Vector2(620f, 620f));
        card.PreserveAspect = false;
        // The card takes clicks itself, so they do not fall through to what lies behind it.
        card.RaycastTarget = true;
        UiKit.Label(e, name + "Caption", card.Transform, TextWrap.Wrap(caption, 36), 28f, ScenePalette.TextDark, new Vector2(0f, captionY), new Vector2(560f, 140f), bold: false);
        return card.SceneObject;
    }

    /// <summary>
    /// Host and player names share this builder, so both get the same length limit and the same
    /// folding while typing.
    /// </summary>
    private static UiInputField NameField(GameEngine e, Transform parent, string name, string placeholder, Vector2 position)
    {
        var field = UiField.Build(e, parent, name, name, OverlayArt.RoundedRect(460, 90, 24), NameLook, position, placeholder, LanNames.MaxLength);
        LanSampleReads.FoldAsTyped(field);
        return field;
    }

    /// <summary>
    /// The text area is 15 units narrower than the box on each side, which keeps long names off the
    /// rounded corners.
    /// </summary>
    private static readonly UiField.Look NameLook = new(Color.White, new Vector2(460f, 90f), new Vector2(430f, 80f),
        new(36f, ScenePalette.TextDark), new(32f, ScenePalette.Outline.WithAlpha(0.45f), Bold: false));
}
