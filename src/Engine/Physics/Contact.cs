using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>A solid contact as seen from one side: the other collider, its object and body.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.SceneObject;
    public Rigidbody? OtherBody => Other.AttachedBody;
    public Transform OtherTransform => Other.SceneObject.Transform;
}
