using System.Numerics;

namespace Zorvic.Engine.Physics;

/// <summary>A 2D solid contact as seen from one side; the normal points away from the other collider.</summary>
public readonly record struct Contact2D(Collider2D Other, Vector2 Point, Vector2 Normal)
{
    public SceneObject OtherObject => Other.SceneObject;
    public Rigidbody2D? OtherBody => Other.AttachedBody;
}
