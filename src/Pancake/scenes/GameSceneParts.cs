using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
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
public static partial class GameSceneParts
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
    /// <summary>Seconds into the throw at which the pancake leaves the hand.</summary>
    public const float ReleaseSeconds = 0.3f;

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

    private static void AddZoneTrigger(SceneObject zone, Vector3 size)
    {
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
    }

    private static ChefAnimHelper? Events(Animator a) => a.GetComponent<ChefAnimHelper>();
}
