using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The camera rig behind the own avatar: it eases toward a point set off from the avatar
/// along the avatar's own axes, turned to look at the avatar's camera target.</summary>
public sealed class CameraFollow : Component, IUpdate
{
    public Transform? localPlayerTarget;
    public float damping = 5f;
    public Vector3 offset = new(0f, 3.2f, -6.5f);
    public Transform? cameraToTarget;

    public void OnUpdate()
    {
        if (localPlayerTarget is not { SceneObject.Exists: true } target || cameraToTarget is not { SceneObject.Exists: true } look) return;
        var desired = look.Position + target.Forward * offset.Z + target.Up * offset.Y + target.Right * offset.X;
        var t = Math.Clamp(damping * Engine.Time.DeltaTime, 0f, 1f);
        var wanted = SampleSceneKit.LookRotation(look.Position - desired, Vector3.UnitY);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, wanted, t));
        Transform.Position = Vector3.Lerp(Transform.Position, desired, t);
    }
}
