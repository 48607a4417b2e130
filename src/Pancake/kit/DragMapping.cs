using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Kit;

/// <summary>The plate's drag mapping: the pointer's x at the object's own world height and screen
/// depth, so only sideways pointer movement moves it.</summary>
internal static class DragMapping
{
    /// <summary>The object's depth in screen space under the main camera; 0 without a camera.</summary>
    public static float ScreenDepth(Transform transform) =>
        transform.SceneObject.Engine.MainCamera is { } cam ? cam.WorldToScreen(transform.Position).Z : 0f;

    /// <summary>The pointer as a world point; the object's own position when there is no camera.</summary>
    public static Vector3 PointerWorldPoint(Transform transform, float zCoord)
    {
        var engine = transform.SceneObject.Engine;
        var cam = engine.MainCamera;
        if (cam is null) return transform.Position;
        return cam.ScreenToWorld(new Vector3(engine.Input.PointerPosition.X, transform.Position.Y, zCoord));
    }
}
