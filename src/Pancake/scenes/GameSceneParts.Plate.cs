using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Scenes;

// The plate, its stack container and the area that takes presses on the stack.
public static partial class GameSceneParts
{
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

    private static void AddPlateBody(SceneObject plate)
    {
        plate.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // In the turned frame: across the screen, thickness, depth.
        plate.AddComponent<BoxCollider>(c => c.Size = new Vector3(PlateSize.Z, PlateSize.Y, PlateSize.X));
    }
}
