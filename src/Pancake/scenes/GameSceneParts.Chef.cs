using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Scenes;

// The chef rig: the playable chef, the intro chef and their animations.
public static partial class GameSceneParts
{
    /// <summary>Game seconds of one walking step pair: the two pictures swap twice per cycle, about
    /// five times a real second at the game's speeds (twice as fast read as a flicker).</summary>
    private const float WalkCycleSeconds = 0.8f;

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
}
