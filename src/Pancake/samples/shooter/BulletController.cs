using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// A bullet: pushed along its gun's right axis every physics step, so it keeps speeding up. Only
/// this device's own bullets report hits ("DAMAGE"); the other device's bullets just burst on the
/// local player. A bullet that hits nobody is dropped once it is far past the arena.
/// </summary>
public sealed class BulletController : Component, IStarted, IPhysicsStep, ITriggerEnter2D
{
    /// <summary>How far a bullet may fly from where it was fired before it is dropped.</summary>
    public const float MaxRange = 40f;

    public bool canMove;
    public bool isLocalBullet;
    public string shooterID = "";
    public string ammotype = "";
    public Transform? direction;
    public Rigidbody2D? myRigidbody;
    public CircleCollider2D? myCollider;
    public float force = 100f;
    public Template? explosionPref;
    public Template? myExplosionPref;
    public Template? enemyExplosionPref;

    private Vector3 firedFrom;
    private bool exploded;

    public void OnStart()
    {
        myRigidbody = GetComponent<Rigidbody2D>();
        myCollider = GetComponent<CircleCollider2D>();
    }

    /// <summary>Sets the bullet off along <paramref name="_direction"/>'s right axis.</summary>
    public void Shoot(Transform _direction)
    {
        canMove = true;
        direction = _direction;
        firedFrom = Transform.Position;
    }

    public void OnPhysicsStep()
    {
        if (!canMove || direction is null) return;
        if (!direction.SceneObject.Exists)
        {
            // The gun went with its player (game over); the bullet flies on as it was.
            direction = null;
            return;
        }
        if (Transform.Position.X > direction.Position.X) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var push = direction.Right * force;
        (myRigidbody ?? GetComponent<Rigidbody2D>())?.AddForce(new Vector2(push.X, push.Y));
        // A miss would speed up for ever; past the arena it is gone.
        if (Vector3.DistanceSquared(Transform.Position, firedFrom) > MaxRange * MaxRange) Engine.Destroy(SceneObject);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (exploded) return;
        var hit = other.SceneObject;
        var body = other.AttachedBody?.SceneObject ?? hit;
        if (body.Name != shooterID && body.CompareTag(Player2DManager.NetworkPlayerTag) && isLocalBullet)
        {
            ShooterNetworkManager.instance?.EmitPlayerDamage(body.Name);
            Explode();
        }
        else if (!isLocalBullet && body.CompareTag(Player2DManager.PlayerTag))
        {
            Explode();
        }
    }

    private void Explode()
    {
        exploded = true;
        if (explosionPref is not null) Engine.Instantiate(explosionPref, Transform.Position, Transform.Rotation);
        Engine.Destroy(SceneObject);
    }
}
