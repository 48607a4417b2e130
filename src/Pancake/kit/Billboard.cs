using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Kit;

/// <summary>Keeps an object (a name tag, a health bar) turned towards the main camera.</summary>
public sealed class Billboard : Component, IStarted, ILateUpdate
{
    public Transform? camTransform;
    private Quaternion originalRotation;
    public Quaternion rot = Quaternion.Identity;

    public void OnStart()
    {
        originalRotation = Transform.Rotation;
        camTransform = Engine.MainCamera?.Transform;
    }

    public void OnLateUpdate()
    {
        Transform.Rotation = rot;
        if (camTransform is null || !camTransform.SceneObject.Exists) return;
        Transform.Rotation = Facing(camTransform.Position - Transform.Position, rot);
    }

    /// <summary>The rotation whose forward axis points along <paramref name="direction"/>, world up
    /// kept up; <paramref name="fallback"/> when the direction is zero.</summary>
    public static Quaternion Facing(Vector3 direction, Quaternion fallback)
    {
        var length = direction.Length();
        if (length < 1e-6f) return fallback;
        var d = direction / length;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    internal Quaternion OriginalRotation => originalRotation;
}
