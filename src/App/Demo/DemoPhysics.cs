using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.App.Demo;

/// <summary>The bodies and colliders of the demo's objects.</summary>
internal static class DemoPhysics
{
    public static void MakeStatic(SceneObject obj, MeshShape shape, Vector3 size)
    {
        _ = obj;
        _ = shape;
        _ = size;
    }

    public static void MakeKinematic(SceneObject obj)
    {
        _ = obj;
    }

    public static void MakeDynamic(SceneObject obj, Vector3 size)
    {
        _ = obj;
        _ = size;
    }
}
