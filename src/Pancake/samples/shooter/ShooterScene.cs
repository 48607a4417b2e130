/*
 * Builds the playable shooter scene in code and takes it down again. Build makes the world first,
 * then the screens, then the network object, because later steps use what earlier ones return: the
 * network manager needs the camera follower, the controls need the canvas, and the leave handler
 * needs the limits. Gunners, bullets, explosions and name tags are not placed here; they are
 * described as templates that the network manager, the guns and the bullets hold. Leave reverses
 * the set-up, destroying the network and canvas objects itself because they are persistent, then
 * loads the menu.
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
using Zorvic.Pancake.Art;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// The shooter's scene: a side view of the kitchen counter between two rolling-pin posts (the limit
/// markers), the persistent network object (client, controller and server), the lobby with the
/// gunner choice and the name field, the game screen with both health panels, the alert, the
/// loading sign and the message line.
/// </summary>
internal static class ShooterScene
{
    /// <summary>World height of the counter top the gunners stand on.</summary>
    public const float FloorY = -2.8f;
    /// <summary>Where the limit markers stand: a gunner stops a step short of one with its gun
    /// clear of the rolling pin beyond it and inside the window.</summary>
    public const float LimitX = 2.25f;
    /// <summary>How far beyond its marker a rolling pin stands.</summary>
    public const float PostOffset = 0.9f;
    /// <summary>
    /// Sets the collider size and also the standing height: spawn points and limit markers sit at
    /// FloorY + GunnerRadius, so changing it moves them together.
    /// </summary>
    public const float GunnerRadius = 0.45f;
    /// <summary>
    /// Half the visible height in world units. At 720 by 1280 the view is 12 high and 6.75 wide, so
    /// its side edges are at 3.375. A gunner at LimitX has its muzzle at 2.25 + 0.72 = 2.97, short
    /// of the pin's centre at 3.15.
    /// </summary>
    public const float CameraSize = 6f;
    /// <summary>
    /// The height works out to -2.8 + 0.45 = -2.35, which puts the bottom of the gunner's circle
    /// exactly on the counter. Both x values must stay inside plus or minus LimitX, or a gunner
    /// would start beyond its marker.
    /// </summary>
    public static readonly Vector3[] SpawnPoints = [new(-2f, FloorY + GunnerRadius, 0f), new(2f, FloorY + GunnerRadius, 0f)];

    public static void Build(GameEngine e)
    {
        // Sets normal speed explicitly, so a time scale set before this scene was built does not
        // carry into it.
        e.Time.Scale = 1f;
        SceneAudio.Build(e, musicVolume: 0.35f);
        var camera = BuildWorld(e, out var limits);
        var canvas = BuildScreens(e);
        BuildNetwork(e, camera);
        e.Create<ShooterControls>("ShooterControls", c =>
        {
            // Read from the canvas manager, so this must come after BuildScreens has run the lobby
            // and HUD builders.
            c.gameCanvas = canvas.gameCanvas;
            // Buttons are found by object name, so renaming one breaks the link without a compile
            // error: the lookup just yields null.
            c.leftButton = e.Find("MoveLeftButton")?.GetComponent<UiButton>();
            c.rightButton = e.Find("MoveRightButton")?.GetComponent<UiButton>();
        });
        // The handler captures the limits made for this scene, so that Leave can restore the same
        // ones it took.
        canvas.OnLeave = () => Leave(e, limits);
        // The pattern also fails when no options service is registered, so autoplay starts only
        // when it was asked for.
        if (e.GetService<PancakeSceneOptions>() is { Autoplay: true }) e.Create<ShooterAutoplay>("ShooterAutoplay");
    }

    /// <summary>Leaving the sample: goodbye to the room, the host's server closes, the persistent
    /// objects go, the menu's limit markers come back, and the menu loads.</summary>
    public static void Leave(GameEngine e, ShooterLimits? limits)
    {
        if (ShooterNetworkManager.instance is { } network)
        {
            // The goodbye has to go out before the destroy below, because the UDP client is a
            // component of the same object as the manager.
            network.LeaveRoom();
            e.Destroy(network.SceneObject);
        }
        ShooterServer.instance?.CloseServer();
        if (ShooterCanvasManager.instance is { } canvas) e.Destroy(canvas.SceneObject);
        // Restored before the menu is loaded, so the menu does not start with this scene's
        // markers. Null limits are skipped.
        limits?.Restore();
        e.Scenes.Load(PancakeScenes.Menu);
    }

    private static CameraFollow2D BuildWorld(GameEngine e, out ShooterLimits limits)
    {
        var cameraObject = e.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = cameraObject.AddComponent<Camera>(c =>
        {
            c.Projection = Projection.Orthographic;
            c.OrthographicSize = CameraSize;
            c.ClearColor = ScenePalette.Cream;
        });
        e.MainCamera = cam;
        // No target is set here; the follower is returned and handed to the network manager, which
        // holds it as cameraFollow.
        var follow = cameraObject.AddComponent<CameraFollow2D>();

        // The kitchen moves with the camera; its counter is the floor.
        var back = e.CreateObject("Backdrop", cameraObject.Transform);
        // Local z 20 under a camera at z -10 gives world z 10, behind the gunners at z 0.
        back.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        back.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = SceneArt.Get(e, SpriteNames.Backdrop);
            // The portrait view size plus a small margin: 12 * 720 / 1280 + 0.2 = 6.95 wide and
            // 12.1 high, so the edges stay outside the window. It follows CameraSize but assumes
            // the 720 by 1280 shape.
            r.DrawSize = new Vector2(CameraSize * 2f * 720f / 1280f + 0.2f, CameraSize * 2f + 0.1f);
            // White leaves the picture's colours untouched; without a picture the sprite falls
            // back to a plain butter fill.
            r.Color = r.Sprite is null ? ScenePalette.Butter : Color.White;
            r.SortingOrder = -100;
        });

        var floor = e.CreateObject("Floor");
        // The box is 1 high and placed by its centre, so half a unit down puts its top at FloorY.
        // Its 40 width reaches from x -20 to 20, far past the markers.
        floor.Transform.Position = new Vector3(0f, FloorY - 0.5f, 0f);
        floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(40f, 1f));

        var min = Post(e, "MinXPoint", -LimitX);
        var max = Post(e, "MaxXPoint", LimitX);
        // An existing manager is reused, and a new one is made only when neither the instance nor
        // the search finds any.
        var manager = GameManager.instance ?? e.FindComponent<GameManager>() ?? e.Create<GameManager>("GameManager");
        limits = e.Create<ShooterLimits>("ShooterLimits", l => l.manager = manager);
        // Must follow the creation above, which gives the limits their manager.
        limits.Take(min, max);
        return follow;
    }

    /// <summary>A limit marker with its rolling pin; the marker itself is moved to the player's
    /// height by every movement step, so the picture stands on a separate object.</summary>
    private static Transform Post(GameEngine e, string name, float x)
    {
        var marker = e.CreateObject(name);
        marker.Transform.Position = new Vector3(x, FloorY + GunnerRadius, 0f);
        var picture = e.CreateObject(name + "Post");
        // The sign pushes each pin outward from its marker: 2.25 becomes 3.15 and -2.25 becomes
        // -3.15. An x of 0 would get no offset.
        picture.Transform.Position = new Vector3(x + MathF.Sign(x) * PostOffset, FloorY - 0.05f, 0.5f);
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ShooterArt.Post;
            r.SortingOrder = 5;
        });
        return marker.Transform;
    }

    private static ShooterNetworkManager BuildNetwork(GameEngine e, CameraFollow2D camera)
    {
        var spawns = new Transform[SpawnPoints.Length];
        for (var i = 0; i < spawns.Length; i++)
        {
            var point = e.CreateObject("SpawnPoint" + i);
            point.Transform.Position = SpawnPoints[i];
            spawns[i] = point.Transform;
        }
        // One bullet template is shared by the local and network gunners.
        var bullet = BulletTemplate();
        var local = new Template[ShooterGunners.Count];
        var remote = new Template[ShooterGunners.Count];
        for (var i = 0; i < ShooterGunners.Count; i++)
        {
            // The avatar number is the index in both arrays, and in the canvas manager's face
            // sprites, so the three must keep the same order and length.
            local[i] = GunnerTemplate(e, i, isLocal: true, bullet);
            remote[i] = GunnerTemplate(e, i, isLocal: false, bullet);
        }

        var obj = e.CreateObject("ShooterNetwork");
        // Client, server and manager sit on one object, so the single Destroy in Leave removes
        // them together.
        obj.AddComponent<UDPClientComponent>();
        obj.AddComponent<ShooterServer>(s => s.serverPort = Net.LanPortOptions.ServerPortOf(e));
        return obj.AddComponent<ShooterNetworkManager>(m =>
        {
            m.localPlayersPrefabs = local;
            m.networkPlayerPrefabs = remote;
            m.spawnPoints = spawns;
            m.cameraFollow = camera;
            m.txtPlayerNamePref = NameTagTemplate();
        });
    }

    private static Template GunnerTemplate(GameEngine e, int avatar, bool isLocal, Template bullet)
    {
        // Loaded outside the builder, which only captures the two sounds, so building a gunner
        // does not load them again.
        var shot = e.Audio.Load("Sounds/shot");
        var empty = e.Audio.Load("Sounds/empty");
        return new Template((isLocal ? "LocalGunner" : "NetworkGunner") + avatar, root =>
        {
            root.Tag = isLocal ? Player2DManager.PlayerTag : Player2DManager.NetworkPlayerTag;
            root.AddComponent<CircleCollider2D>(c => c.Radius = GunnerRadius);
            root.AddComponent<Rigidbody2D>(b =>
            {
                // Only the local gunner is moved by physics. A network copy is kinematic, so
                // gravity and pushes do not pull it away from the position it is given.
                b.IsKinematic = !isLocal;
                b.FreezeRotation = true;
                b.Mass = 1f;
                b.LinearDamping = 0f;
            });
            root.AddComponent<Animator>(a => a.Controller = GunnerAnimations());
            var player = root.AddComponent<Player2DManager>();

            var picture = e.CreateObject("Picture", root.Transform);
            picture.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
            var body = picture.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = ShooterArt.Gunner(avatar);
                r.SortingOrder = isLocal ? 21 : 20;
            });

            var gunObject = e.CreateObject("Gun", picture.Transform);
            gunObject.Transform.LocalPosition = new Vector3(0.42f, -0.08f, -0.01f);
            gunObject.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = ShooterArt.Gun;
                // Local parts draw one step above network ones: bodies at 21 and 20, guns at 23
                // and 22. Where gunners overlap, both guns stay in front of both bodies.
                r.SortingOrder = isLocal ? 23 : 22;
            });
            // The muzzle hangs on the gunner itself, not on the picture: the picture leans and
            // kicks as it walks and shoots, and the shots must stay level.
            var muzzle = e.CreateObject("Muzzle", root.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0.72f, -0.05f, -0.02f);
            var flash = e.CreateObject("MuzzleFlash", muzzle.Transform);
            flash.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = ShooterArt.Flash;
                r.SortingOrder = 30;
            });
            muzzle.AddComponent<AudioSource>();
            muzzle.AddComponent<Gun>(g =>
            {
                g.bulletPref = bullet;
                g.direction = muzzle.Transform;
                g.shootSound = shot;
                g.outOfAmmoSound = empty;
                g.muzzleFlash = flash;
            });
            // Added last because it needs the player, body and picture created above.
            root.AddComponent<GunnerLook>(l =>
            {
                l.player = player;
                l.body = body;
                l.picture = picture.Transform;
            });
        });
    }

    /// <summary>The animator states the rows of <see cref="Player2DManager.UpdateAnimator"/> name.</summary>
    private static AnimatorController GunnerAnimations()
    {
        var c = new AnimatorController("Idle")
            .Add(new AnimState("Idle", 1f, loop: true))
            .Add(new AnimState("Run", 0.45f, loop: true))
            .Add(new AnimState("Shoot", 0.12f))
            .Add(new AnimState("Jump", 0.45f))
            .Add(new AnimState("Damage", 0.3f))
            .Add(new AnimState("Dead", 1f));
        // These transitions name no source state, so one row per trigger is enough. The trigger
        // names are matched as text and must equal the ones Player2DManager sends.
        c.Transition(null, "Idle", new AnimCondition("OnIdle", ConditionKind.Trigger));
        c.Transition(null, "Run", new AnimCondition("OnRun", ConditionKind.Trigger));
        c.Transition(null, "Shoot", new AnimCondition("OnShoot", ConditionKind.Trigger));
        c.Transition(null, "Jump", new AnimCondition("OnJump", ConditionKind.Trigger));
        c.Transition(null, "Damage", new AnimCondition("OnDamage", ConditionKind.Trigger));
        c.Transition(null, "Dead", new AnimCondition("IsDead", ConditionKind.Trigger));
        // Damage is the only state that leaves by time; the others wait for a trigger.
        c.TransitionAfter("Damage", "Idle", 1f);
        return c;
    }

    private static Template BulletTemplate()
    {
        var explosion = ExplosionTemplate();
        return new Template("Bullet", root =>
        {
            root.AddComponent<CircleCollider2D>(c =>
            {
                c.Radius = 0.1f;
                // A trigger reports contact without pushing, so a hit does not shove the gunner
                // physically.
                c.IsTrigger = true;
            });
            root.AddComponent<Rigidbody2D>(b =>
            {
                // Without gravity, and with zero damping below, a shot flies level and keeps its
                // speed.
                b.UseGravity = false;
                b.FreezeRotation = true;
                b.Mass = 2f;
                b.LinearDamping = 0f;
            });
            root.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = ShooterArt.Bullet;
                r.SortingOrder = 28;
            });
            root.AddComponent<BulletController>(b => b.explosionPref = explosion);
        });
    }

    private static Template ExplosionTemplate() => new("Explosion", root =>
    {
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ShooterArt.Spark;
            p.Burst = 18;
            p.MinLifetime = 0.25f;
            p.MaxLifetime = 0.5f;
            p.MinSpeed = 1.5f;
            p.MaxSpeed = 4f;
            p.StartSize = 0.35f;
            p.EndSize = 0.08f;
            p.StartColor = Color.FromHex("#FFE9A8");
            p.EndColor = new Color(0.9f, 0.3f, 0.2f, 0f);
            p.SortingOrder = 40;
        });
        // Longer than the longest particle life of 0.5, so the last spark has faded out before
        // this time is up.
        root.AddComponent<Explosion>(x => x.maxLifeTime = 0.6f);
    });

    private static Template NameTagTemplate() => new("NameTag", root =>
    {
        root.AddComponent<TextMesh>(t =>
        {
            t.CharacterSize = 0.32f;
            t.Color = ScenePalette.TextLight;
            t.OutlineColor = ScenePalette.Outline;
            t.SortingOrder = 45;
        });
        root.AddComponent<PlayerName>();
        root.AddComponent<Follow>(f => f.offset = new Vector3(GunnerRadius, ShooterNetworkManager.TagHeight, 0f));
    });

    private static ShooterCanvasManager BuildScreens(GameEngine e)
    {
        var root = e.CreateObject("ShooterCanvas");
        root.AddComponent<AudioSource>();
        // Created before the lobby, HUD and overlays, since each of those builders receives it.
        var manager = root.AddComponent<ShooterCanvasManager>(m =>
        {
            m.buttonSound = e.Audio.Load("Sounds/Click");
            m.hitSound = e.Audio.Load("Sounds/hit");
            var faces = new Sprite[ShooterGunners.Count];
            for (var i = 0; i < faces.Length; i++) faces[i] = ShooterArt.Face(i);
            m.spriteFacesPref = faces;
        });
        ShooterLobby.Build(e, root.Transform, manager);
        ShooterHud.Build(e, root.Transform, manager);
        BuildOverlays(e, root.Transform, manager);
        return manager;
    }

    private static void BuildOverlays(GameEngine e, Transform root, ShooterCanvasManager m)
    {
        var messages = UiKit.Canvas(e, "MessageCanvas", 40);
        // Parented to the canvas root so that it goes when Leave destroys that object.
        messages.Transform.SetParent(root, keepWorldPose: false);
        m.messageText = UiKit.Label(e, "MessageText", messages.Transform, "", 36f, ScenePalette.Butter, new Vector2(0f, 330f),
            new Vector2(700f, 70f), outline: ScenePalette.Outline);

        var loading = UiKit.Canvas(e, "LoadingCanvas", 45);
        loading.Transform.SetParent(root, keepWorldPose: false);
        // Over the lobby's status line, which it stands for while the room is sought: never over a button.
        var pill = UiKit.Image(e, "LoadingPill", loading.Transform, SceneArt.Get(e, SpriteNames.Pill), ScenePalette.Shade, new Vector2(0f, 378f), new Vector2(440f, 80f));
        pill.PreserveAspect = false;
        UiKit.Label(e, "LoadingText", pill.Transform, "Finding the room...", 34f, ScenePalette.TextLight, new Vector2(30f, 0f), new Vector2(360f, 70f),
            outline: ScenePalette.Outline);
        var spinner = UiKit.Image(e, "LoadingSpinner", pill.Transform, SceneArt.Get(e, SpriteNames.PancakePlain), ScenePalette.Honey, new Vector2(-170f, 0f), new Vector2(64f, 64f));
        spinner.SceneObject.AddComponent<Spin>();
        m.loadingImg = loading;

        var alert = UiAlert.Build(e, root, 50, "OK", () =>
        {
            m.PlayButtonSound();
            m.CloseAlertDialog();
        });
        m.alertgameDialog = alert.Canvas;
        m.alertDialogText = alert.Text;
        // Hidden from the first frame, as the alert is (the screens' start hides both a frame later).
        loading.Enabled = false;
    }
}
