using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side: the other collider, its object and body (null when it is
/// static), the world contact point and the normal pointing away from the other collider (the
/// direction the other collider pushes this one).
/// </summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.SceneObject;
    public Rigidbody? OtherBody => Other.AttachedBody;
}
