using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// The game-scene pieces whose wiring the stacking game relies on: camera, plate with its stack
/// container, playable chef with animator states and events, intro chef, launcher, miss and end
/// zones, the combo digits in the field and the countdown-image animations.
///
/// Play-field layout: the camera stands at x = 13.18 and looks along −x, so world z is screen
/// right and y is up; the plate moves along z at x = 0, the chef walks along z further back.
/// </summary>
public static class GameSceneParts
{
    public static readonly Vector3 CameraPosition = new(13.18f, 1.8f, 0f);
    public static readonly Vector3 PlatePosition = new(0f, -4.6f, 0f);
    /// <summary>The chef's spot. He stands far enough back that his whole walk (z from −7 to 4.3)
    /// stays on the portrait screen; <see cref="ChefScale"/> keeps him as large as he would look nearer.</summary>
    public static readonly Vector3 ChefPosition = new(-15f, 6.33f, 0f);
    /// <summary>Where the intro chef starts its walk (off screen to the left of the chef's spot).</summary>
    public static readonly Vector3 IntroChefStart = new(-15f, 6.33f, -12f);
    /// <summary>Where the field's combo digits stand (the first digit; the second follows to its right).</summary>
    public static readonly Vector3 ComboDigitsPosition = new(0.5f, 1.2f, 2.55f);
    /// <summary>Scale of the chef figures at their depth.</summary>
    public const float ChefScale = 1.33f;
    public static readonly Vector3 MissZoneCenter = new(0f, -9f, 0f);
    public static readonly Vector3 EndZoneCenter = new(0f, -13f, 0f);
    /// <summary>Plate size at scale 1 in world axes: x (depth), y (thickness), z (across the screen).</summary>
    public static readonly Vector3 PlateSize = new(2.6f, 0.24f, 2.6f);
    /// <summary>The chef's walking speed, units per real second (the tuning slider's value): brisk at his depth.</summary>
    public const float ChefSpeed = 8f;
    /// <summary>Game seconds of one walking step pair: the two pictures swap twice per cycle, about
    /// five times a real second at the game's speeds (twice as fast read as a flicker).</summary>
    private const float WalkCycleSeconds = 0.8f;
    /// <summary>Seconds into the throw at which the pancake leaves the hand.</summary>
    public const float ReleaseSeconds = 0.3f;

    // The chef rig in the figure's frame (x right, y up, 1 unit = 100 pixels of the body picture,
    // whose middle is the origin). The body picture draws one arm, holding the pan: hanging in the
    // idle and walking poses, raised in the throwing pose. The pan's handle sits in that hand.
    private static readonly Vector3 PanAtSide = new(-1.3f, -1.42f, -0.05f);
    private static readonly Vector3 PanRaised = new(-1.5f, 0.17f, -0.05f);
    /// <summary>The other shoulder, where the throwing arm turns.</summary>
    private static readonly Vector3 ArmShoulder = new(0.52f, -0.52f, -0.05f);
    /// <summary>Shoulder to palm along the arm picture.</summary>
    private const float ArmReach = 1.26f;
    private const float ArmRestDegrees = -70f;
    /// <summary>The arm's angle when the pancake leaves the palm (the release event).</summary>
    private const float ArmReleaseDegrees = 25f;

    /// <summary>Turns a sprite quad (local XY plane) to face the camera: local +x becomes world +z.</summary>
    public static Quaternion FacingCamera => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    /// <summary>The main camera with the <see cref="CameraController"/> that eases it toward its point.</summary>
    public static CameraController BuildCamera(GameEngine engine)
    {
        var obj = engine.CreateObject("Main Camera");
        obj.Transform.Position = CameraPosition;
        // Looking along −x with +z to the right.
        obj.Transform.Rotation = FacingCamera;
        var cam = obj.AddComponent<Camera>(c =>
        {
            c.FieldOfViewDegrees = 60f;
            c.ClearColor = new Color(0.98f, 0.9f, 0.78f);
        });
        engine.MainCamera = cam;
        return obj.AddComponent<CameraController>(c =>
        {
            c.MovePoint = CameraPosition;
            c.camPos = obj.Transform;
        });
    }

    /// <summary>
    /// The plate: tag "Plate", a solid collider, the <see cref="PlayerController"/>, child 0 the stack
    /// container, child 1 its picture, child 2 the grab area. Starts hidden until the intro chef hands over.
    ///
    /// The plate is turned a quarter about y (<see cref="FacingCamera"/>) so that its local x runs
    /// across the screen (world z), its y stays up and its local −z points at the camera: the stack
    /// shrink, which scales the plate's local x and y, then narrows the plate and the whole stack on
    /// screen the way it narrows the pancakes thrown afterwards (their world z and y).
    /// Everything under the plate is laid out in that turned frame.
    /// </summary>
    public static PlayerController BuildPlate(GameEngine engine, Sprite? plateSprite) =>
        BuildPlateBody(engine, plateSprite).AddComponent<PlayerController>();

    /// <summary>The plate as <see cref="BuildPlate"/> makes it, without its control component (hidden).</summary>
    public static SceneObject BuildPlateBody(GameEngine engine, Sprite? plateSprite)
    {
        var plate = engine.CreateObject("Plate");
        plate.Tag = "Plate";
        plate.Transform.Position = PlatePosition;
        plate.Transform.Rotation = FacingCamera;
        engine.CreateObject("Stack", plate.Transform);
        var picture = engine.CreateObject("PlateSprite", plate.Transform);
        // The plate's local XY plane already faces the camera.
        picture.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = plateSprite;
            r.DrawSize = new Vector2(PlateSize.Z * 1.15f, 0.6f);
            r.SortingOrder = -1;
        });
        AddPlateBody(plate);
        AddGrabArea(plate);
        plate.SetActive(false);
        return plate;
    }

    /// <summary>
    /// A press on the stack must grab the plate too: the pointer reaches the nearest collider under it,
    /// and a stacked pancake stands in front of the plate. A thin trigger in front of the whole column,
    /// on the plate's body, takes those presses for the plate. It lies clear of the pancakes (toward
    /// the camera, past the plate's front edge), so no pancake ever overlaps it, and it narrows and
    /// shortens with the plate as the stack does.
    /// </summary>
    private static void AddGrabArea(SceneObject plate)
    {
        var area = plate.Engine.CreateObject("PlateGrabArea", plate.Transform);
        area.Transform.LocalPosition = new Vector3(0f, 9f, -(PlateSize.X * 0.5f + 0.1f));
        area.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(PlateSize.Z * 1.2f, 19f, 0.1f);
            c.IsTrigger = true;
        });
    }

    /// <summary>
    /// The playable chef: a control object with <see cref="ChefComponent"/> whose <c>Chef</c> figure has
    /// the animator (bool "IsMoving"; states "ChefThrowBody", "FacePalm"), child 0 the throwing hand
    /// (state "ChefThrowHand", releases the pancake), child 1 the pan hidden at game over, child 2 the
    /// release point. Starts hidden until the intro chef hands over.
    /// </summary>
    public static ChefComponent BuildChef(GameEngine engine, ChefSprites sprites)
    {
        var root = engine.CreateObject("Chef");
        var figure = engine.CreateObject("ChefFigure", root.Transform);
        figure.Transform.Position = ChefPosition;
        figure.Transform.LocalScale = new Vector3(ChefScale);

        var hand = engine.CreateObject("ChefHand", figure.Transform);
        var pan = engine.CreateObject("ChefPan", figure.Transform);
        var throwPoint = engine.CreateObject("ThrowPoint", figure.Transform);
        var arm = sprites.Arm is not null;
        // With an arm the pancake leaves the palm at the release angle; a lone hand lets go above itself.
        throwPoint.Transform.LocalPosition = arm ? ArmShoulder + ArmReach * Direction(ArmReleaseDegrees) : new Vector3(0.9f, 1.0f, 0f);

        var bodyPicture = figure.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprites.Body;
            r.DrawSize = new Vector2(3.2f, 4.2f);
            r.SortingOrder = 5;
        });
        figure.AddComponent<ChefPose>(p =>
        {
            p.Idle = sprites.Body;
            p.Walk = sprites.Walk ?? sprites.Body;
            p.Throw = sprites.ThrowBody ?? sprites.Body;
            p.FacePalm = sprites.FacePalm ?? sprites.Body;
            p.Renderer = bodyPicture;
            p.Pan = pan.Transform;
            p.PanAtSide = PanAtSide;
            p.PanRaised = PanRaised;
        });
        // The figure's sprite faces the camera; its children sit in the figure's frame.
        figure.Transform.LocalRotation = FacingCamera;
        figure.AddComponent<ChefAnimHelper>();
        figure.AddComponent<Animator>(a => a.Controller = ChefBodyController);

        // The arm turns at the shoulder (its picture's pivot); the lone hand about its middle.
        hand.Transform.LocalPosition = arm ? ArmShoulder : new Vector3(0.95f, 0.55f, -0.05f);
        hand.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = arm ? sprites.Arm : sprites.Hand;
            r.DrawSize = arm ? new Vector2(1.9f, 0.92f) : new Vector2(1.2f, 1.2f);
            r.SortingOrder = 7;
        });
        hand.AddComponent<ChefPose>(p =>
        {
            p.IsArm = arm;
            p.RestDegrees = arm ? ArmRestDegrees : 0f;
        });
        hand.AddComponent<ChefAnimHelper>(h =>
        {
            h.ThrowPoint = throwPoint.Transform;
            h.ChefHand = hand;
        });
        hand.AddComponent<Animator>(a => a.Controller = ChefHandController);

        pan.Transform.LocalPosition = PanAtSide;
        pan.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprites.Pan;
            r.DrawSize = new Vector2(1.4f, 0.8f);
            r.SortingOrder = 6;
        });

        // The tuning slider is kept off screen: its value is the walking speed.
        var tuning = engine.CreateObject("ChefSpeedTuning", root.Transform);
        var slider = tuning.AddComponent<UiSlider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 12f;
            s.SetValueWithoutNotify(ChefSpeed);
        });
        var label = tuning.AddComponent<UiText>();
        tuning.SetActive(false);

        var chef = root.AddComponent<ChefComponent>(c =>
        {
            c.Chef = figure;
            c.speedSlide = slider;
            c.sliderText = label;
        });
        root.SetActive(false);
        return chef;
    }

    /// <summary>The intro chef: walks in from the left to the chef's spot, sets "HasReached", and its
    /// arrival animation raises <c>EnableChef</c>, which shows the playable chef and the plate.</summary>
    public static StartingAnimation BuildIntroChef(GameEngine engine, ChefSprites sprites, Transform originalChef)
    {
        var intro = engine.CreateObject("IntroChef");
        intro.Transform.Position = IntroChefStart;
        intro.Transform.LocalScale = new Vector3(ChefScale);
        // Its right axis points along +z, the direction of the walk, and its quad faces the camera.
        intro.Transform.Rotation = FacingCamera;
        var target = engine.CreateObject("IntroTarget");
        target.Transform.Position = ChefPosition;
        var picture = intro.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprites.Walk ?? sprites.Body;
            r.DrawSize = new Vector2(3.2f, 4.2f);
            r.SortingOrder = 5;
        });
        intro.AddComponent<ChefPose>(p =>
        {
            p.Idle = sprites.Body;
            p.Walk = sprites.Walk ?? sprites.Body;
            p.Renderer = picture;
        });
        var walk = intro.AddComponent<StartingAnimation>(s =>
        {
            s.TargetPosition = target.Transform;
            s.OriginalChef = originalChef;
        });
        intro.AddComponent<Animator>(a => a.Controller = IntroController);
        if (originalChef.ChildCount > 0) CarryHeldPieces(engine, originalChef.GetChild(0), intro.Transform);
        return walk;
    }

    /// <summary>The intro chef carries what the playable chef holds (throwing hand or arm at rest, the
    /// pan at his side), so nothing pops into his hands at the hand-over.</summary>
    private static void CarryHeldPieces(GameEngine engine, Transform figure, Transform intro)
    {
        for (var i = 0; i < 2 && i < figure.ChildCount; i++)
        {
            var piece = figure.GetChild(i);
            if (piece.SceneObject.GetComponent<SpriteRenderer>() is not { Sprite: not null } source) continue;
            var copy = engine.CreateObject(piece.SceneObject.Name, intro);
            copy.Transform.LocalPosition = piece.LocalPosition;
            var rest = piece.SceneObject.GetComponent<ChefPose>()?.RestDegrees ?? 0f;
            copy.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rest * MathF.PI / 180f);
            copy.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = source.Sprite;
                r.DrawSize = source.DrawSize;
                r.SortingOrder = source.SortingOrder;
            });
        }
    }

    /// <summary>The single-player launcher aiming at <paramref name="plate"/>.</summary>
    public static ProjectileHelper BuildLauncher(GameEngine engine, Transform plate, Template pancake, Transform? throwPoint = null)
        => engine.Create<ProjectileHelper>("ProjectileHelper", p =>
        {
            p.Target = plate;
            p.Ball = pancake;
            p.throwPoint = throwPoint;
            p.timeTillHit = 3f;
        });

    /// <summary>The miss zone: a wide trigger below the field that counts a pancake's "PancakeTag" collider as a miss.</summary>
    public static GameTriggerHelper BuildMissZone(GameEngine engine, bool isMultiplayer = false)
    {
        var zone = engine.CreateObject("MissZone");
        zone.Transform.Position = MissZoneCenter;
        AddZoneTrigger(zone, new Vector3(40f, 1f, 60f));
        return zone.AddComponent<GameTriggerHelper>(g => g.isMultiplayer = isMultiplayer);
    }

    /// <summary>The end zone ("EndZone"), further down: a pancake entering it is removed.</summary>
    public static SceneObject BuildEndZone(GameEngine engine)
    {
        var zone = engine.CreateObject("EndZone");
        zone.Tag = "EndZone";
        zone.Transform.Position = EndZoneCenter;
        AddZoneTrigger(zone, new Vector3(60f, 2f, 80f));
        return zone;
    }

    /// <summary>The two digit pictures in the field that show a combo a miss just ended. The first is
    /// never hidden, so a null <paramref name="initialDigit"/> keeps the field blank until the first miss.</summary>
    public static ComboScript BuildComboDigits(GameEngine engine, Sprite? initialDigit)
    {
        var root = engine.CreateObject("ComboDigits");
        // On the open wall right of the field, under the hanging pan and clear of the miss text.
        root.Transform.Position = ComboDigitsPosition;
        var digits = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var d = engine.CreateObject("ComboDigit" + i, root.Transform);
            d.Transform.LocalRotation = FacingCamera;
            d.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.75f);
            d.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = initialDigit;
                r.DrawSize = new Vector2(0.8f, 1.1f);
                r.SortingOrder = 50;
            });
            digits[i] = d;
        }
        digits[1].SetActive(false);
        return root.AddComponent<ComboScript>(c => c.Combos = digits);
    }

    /// <summary>
    /// Makes <paramref name="image"/> one of the start-countdown images: a pop-in animation whose first
    /// frame raises <c>PlaySound</c> and <c>StartGame</c> on its <see cref="ChefAnimHelper"/> (the voice
    /// and start of play follow from the image's sprite name). The image should start hidden.
    /// </summary>
    public static ChefAnimHelper MakeStartCountdownImage(SceneObject image)
    {
        var helper = image.GetComponent<ChefAnimHelper>() ?? image.AddComponent<ChefAnimHelper>();
        image.AddComponent<Animator>(a => a.Controller = StartCountdownController);
        return helper;
    }

    /// <summary>
    /// Makes <paramref name="image"/> one step of the resume countdown: an animation in real time (it
    /// runs while paused) whose end raises <c>ResumeGame</c>, showing <paramref name="next"/>. The image
    /// named "1" ends the pause. The images should start hidden; the resume button shows the first.
    /// The last image's <paramref name="next"/> must be an object with no countdown of its own (an empty
    /// one): pointing it back at the first image would restart the chain for ever.
    /// </summary>
    public static ChefAnimHelper MakeResumeCountdownImage(SceneObject image, Transform next)
    {
        var helper = image.GetComponent<ChefAnimHelper>() ?? image.AddComponent<ChefAnimHelper>();
        helper.NextCountdown = next;
        image.AddComponent<Animator>(a =>
        {
            a.Controller = ResumeCountdownController;
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        return helper;
    }

    /// <summary>Gives the tutorial hint its animator: a gentle pulse, and "TutorialFade", which hides it.</summary>
    public static void MakeTutorial(SceneObject tutorial)
    {
        if (tutorial.GetComponent<BasicAnimHelper>() is null) tutorial.AddComponent<BasicAnimHelper>();
        tutorial.AddComponent<Animator>(a => a.Controller = TutorialController);
    }

    private static void AddPlateBody(SceneObject plate)
    {
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // In the turned frame: across the screen, thickness, depth.
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(PlateSize.Z, PlateSize.Y, PlateSize.X));
    }

    private static void AddZoneTrigger(SceneObject zone, Vector3 size)
    {
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
    }

    private static ChefAnimHelper? Events(Animator a) => a.GetComponent<ChefAnimHelper>();

    private static readonly AnimatorController ChefBodyController = new AnimatorController("ChefIdle")
        .Add(new AnimState("ChefIdle", 1.2f, loop: true) { Sample = static (a, t) => Pose(a, PoseKind.Idle, t) })
        .Add(new AnimState("ChefWalk", WalkCycleSeconds, loop: true) { Sample = static (a, t) => Pose(a, PoseKind.Walk, t) })
        .Add(new AnimState("ChefThrowBody", 0.7f) { Sample = static (a, t) => Pose(a, PoseKind.Throw, t) }
            .On(0.55f, static a => Events(a)?.EnableMove(), "EnableMove"))
        .Add(new AnimState("FacePalm", 1.0f) { Sample = static (a, t) => Pose(a, PoseKind.FacePalm, t) })
        .Transition("ChefIdle", "ChefWalk", new AnimCondition("IsMoving", ConditionKind.IsTrue))
        .Transition("ChefWalk", "ChefIdle", new AnimCondition("IsMoving", ConditionKind.IsFalse))
        .TransitionAfter("ChefThrowBody", "ChefIdle", 1f);

    private static readonly AnimatorController ChefHandController = new AnimatorController("ChefHandIdle")
        .Add(new AnimState("ChefHandIdle", 1f, loop: true) { Sample = static (a, t) => Swing(a, false, t) })
        .Add(new AnimState("ChefThrowHand", 0.6f) { Sample = static (a, t) => Swing(a, true, t) }
            .On(0f, static a => Events(a)?.ChefHandEnable(), "ChefHandEnable")
            .On(ReleaseSeconds, static a => Events(a)?.ThrowPancake(), "ThrowPancake"))
        .TransitionAfter("ChefThrowHand", "ChefHandIdle", 1f);

    private static readonly AnimatorController IntroController = new AnimatorController("IntroWalk")
        .Add(new AnimState("IntroWalk", WalkCycleSeconds, loop: true) { Sample = static (a, t) => Pose(a, PoseKind.Walk, t) })
        .Add(new AnimState("IntroArrive", 0.5f) { Sample = static (a, t) => Pose(a, PoseKind.Idle, t) }
            .On(0.5f, static a => a.GetComponent<StartingAnimation>()?.EnableChef(), "EnableChef"))
        .Add(new AnimState("IntroDone", 1f, loop: true))
        .Transition("IntroWalk", "IntroArrive", new AnimCondition("HasReached", ConditionKind.IsTrue))
        .TransitionAfter("IntroArrive", "IntroDone", 1f);

    private static readonly AnimatorController StartCountdownController = new AnimatorController("CountdownPop")
        .Add(new AnimState("CountdownPop", 1.5f) { Sample = static (a, t) => Pop(a, t) }
            .On(0f, static a => Events(a)?.PlaySound(), "PlaySound")
            .On(0f, static a => Events(a)?.StartGame(), "StartGame"));

    private static readonly AnimatorController ResumeCountdownController = new AnimatorController("ResumePop")
        .Add(new AnimState("ResumePop", 1f) { Sample = static (a, t) => Pop(a, t) }
            .On(1f, static a => Events(a)?.ResumeGame(), "ResumeGame"));

    private static readonly AnimatorController TutorialController = new AnimatorController("TutorialPulse")
        .Add(new AnimState("TutorialPulse", 1.2f, loop: true) { Sample = static (a, t) => Scale(a, 1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)) })
        .Add(new AnimState("TutorialFade", 0.4f) { Sample = static (a, t) => Scale(a, 1f - t) }
            .On(0.4f, static a => a.GetComponent<BasicAnimHelper>()?.DisableAfterAnim(), "DisableAfterAnim"));

    private enum PoseKind { Idle, Walk, Throw, FacePalm }

    private static void Pose(Animator a, PoseKind kind, float t)
    {
        var pose = a.GetComponent<ChefPose>();
        if (pose is null) return;
        pose.Show(kind switch
        {
            PoseKind.Walk => MathF.Floor(t * 2f) % 2f == 0f ? pose.Walk : pose.Idle,
            PoseKind.Throw => t < 0.8f ? pose.Throw : pose.Idle,
            PoseKind.FacePalm => pose.FacePalm,
            _ => pose.Idle,
        });
    }

    /// <summary>The throwing hand's or arm's angle over the throw (t from 0 to 1; the release event is
    /// at half way). A lone hand winds back and flicks forward; an arm dips, swings up through the
    /// release angle, follows through and drops back to rest.</summary>
    private static float ThrowSwing(ChefPose? pose, float t)
    {
        if (pose is not { IsArm: true })
            return t < 0.5f ? -50f * (t / 0.5f) : -50f + 120f * ((t - 0.5f) / 0.5f);
        var rest = pose.RestDegrees;
        const float dip = -15f, follow = 30f;
        if (t < 0.2f) return rest + dip * (t / 0.2f);
        if (t < 0.5f) return Lerp(rest + dip, ArmReleaseDegrees, SmoothStep((t - 0.2f) / 0.3f));
        if (t < 0.7f) return Lerp(ArmReleaseDegrees, ArmReleaseDegrees + follow, (t - 0.5f) / 0.2f);
        return Lerp(ArmReleaseDegrees + follow, rest, SmoothStep((t - 0.7f) / 0.3f));
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);

    private static Vector3 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    private static void Swing(Animator a, bool throwing, float t)
    {
        var pose = a.GetComponent<ChefPose>();
        var degrees = throwing ? ThrowSwing(pose, t) : pose?.RestDegrees ?? 0f;
        a.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>Countdown images grow in quickly, then hold.</summary>
    private static void Pop(Animator a, float t)
    {
        var k = MathF.Min(1f, t * 5f);
        Scale(a, 0.4f + 0.6f * EaseOutBack(k));
    }

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var m = x - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }

    private static void Scale(Animator a, float s) => a.Transform.LocalScale = new Vector3(s, s, 1f);
}
