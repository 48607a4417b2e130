using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// The thrown pancake: a dynamic body tagged "Pancake" with a solid cylinder and the
/// <see cref="PancakeHelper"/>; child 0 the settle trigger that overlaps what it rests on; child 1
/// the picture (one of three kinds); child 2 the small "PancakeTag" collider the miss zone looks
/// for; child 3 the dust puff, inactive until a landing.
/// </summary>
public static class PancakeTemplate
{
    public const float Radius = 0.85f;
    public const float Thickness = 0.22f;

    /// <summary>How much taller the solid cylinder is than the pancake. The physics lets resting bodies
    /// sink 0.01 into each other (more under a load); the pancakes thrown thinner later would sink by
    /// over a tenth of their thickness into each other and into the plate. With the skin they rest
    /// about their drawn thickness apart.</summary>
    public const float CollisionSkin = 0.01f;
    public const int InFlightSortingOrder = 150;

    /// <param name="kinds">The three kind pictures: 10, 20 and 30 points. The template shows the first.</param>
    /// <param name="dustSprite">The puff particle picture (a plain quad when null).</param>
    public static Template Create(Sprite[] kinds, Sprite? dustSprite = null)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        if (kinds.Length != 3) throw new ArgumentException("three pancake kinds are needed", nameof(kinds));
        return new Template("Pancake", root => Build(root, kinds, dustSprite));
    }

    private static void Build(SceneObject root, Sprite[] kinds, Sprite? dustSprite)
    {
        var engine = root.Engine;
        root.Tag = "Pancake";

        var settle = engine.CreateObject("SettleTrigger", root.Transform);
        settle.Tag = "Pancake";
        settle.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = Radius * 0.9f;
            c.Height = Thickness * 2.2f;
            c.IsTrigger = true;
        });

        var picture = engine.CreateObject("PancakeSprite", root.Transform);
        picture.Transform.LocalRotation = GameSceneParts.FacingCamera;
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = kinds[0];
            r.DrawSize = new Vector2(Radius * 2.2f, Thickness * 2.6f);
            // In flight it draws over the field (it leaves the chef's hand in front of him); the first
            // contact gives it its place in the stack's order.
            r.SortingOrder = InFlightSortingOrder;
        });

        var tag = engine.CreateObject("PancakeTag", root.Transform);
        tag.Tag = "PancakeTag";
        tag.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.05f;
            c.IsTrigger = true;
        });

        var dustObject = engine.CreateObject("Dust", root.Transform);
        dustObject.Transform.LocalPosition = new Vector3(0f, -Thickness * 0.5f, 0f);
        // A landing puff: flour blown out sideways from under the pancake, past its rim on both sides.
        var dust = dustObject.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = dustSprite;
            p.PlayOnEnable = false;
            p.Burst = 14;
            p.DurationSeconds = 0.3f;
            p.MinLifetime = 0.4f;
            p.MaxLifetime = 0.7f;
            p.MinSpeed = 1.6f;
            p.MaxSpeed = 2.8f;
            p.SpreadDegrees = 84f;
            p.StartSize = 0.22f;
            p.EndSize = 0.6f;
            p.StartColor = new Color(1f, 0.98f, 0.93f, 0.95f);
            p.EndColor = new Color(1f, 0.98f, 0.93f, 0f);
            p.SortingOrder = 200;
        });
        dustObject.SetActive(false);

        root.AddComponent<Rigidbody>(b =>
        {
            b.LinearDamping = 0f;
            b.AngularDamping = 0f;
            b.ContinuousCollision = true;
        });
        root.AddComponent<CylinderCollider>(c =>
        {
            c.Radius = Radius;
            c.Height = Thickness + CollisionSkin;
        });
        root.AddComponent<PancakeHelper>(h =>
        {
            h.pancakeSprites = kinds;
            h.dust = dust;
            h.targetSize = Vector3.One;
        });
    }
}
