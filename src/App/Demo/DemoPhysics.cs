using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;

namespace Zorvic.App.Demo;

/// <summary>The bodies and colliders of the demo's objects, shaped like their meshes.</summary>
internal static class DemoPhysics
{
    /// <summary>A collider without a body: it never moves.</summary>
    public static void MakeStatic(SceneObject obj, MeshShape shape, Vector3 size)
    {
        switch (shape)
        {
            case MeshShape.Sphere:
                obj.AddComponent<SphereCollider>(c => c.Radius = size.X * 0.5f);
                break;
            case MeshShape.Cylinder:
                obj.AddComponent<CylinderCollider>(c =>
                {
                    c.Radius = size.X * 0.5f;
                    c.Height = size.Y;
                });
                break;
            case MeshShape.Capsule:
                obj.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = size.X * 0.5f;
                    c.Height = size.Y;
                });
                break;
            default:
                obj.AddComponent<BoxCollider>(c => c.Size = size);
                break;
        }
    }

    /// <summary>A body that only code moves (the plate, driven by its velocity).</summary>
    public static void MakeKinematic(SceneObject obj) => obj.AddComponent<Rigidbody>(b => b.IsKinematic = true);

    public static void MakeDynamic(SceneObject obj, Vector3 size)
    {
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        obj.AddComponent<Rigidbody>(b => b.Mass = 1f);
    }
}
