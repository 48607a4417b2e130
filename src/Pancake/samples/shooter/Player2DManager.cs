using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// One gunner. The local one walks sideways between the two limit markers by <see cref="h"/> and
/// reports its position, rotation and animation each physics step it moves; the other device's
/// gunner follows what the server relays. The animator rows below start the shoot and jump
/// sequences; a shot leaves the gun at the end of the shoot animation.
/// </summary>
public sealed class Player2DManager : Component, IStarted, IPhysicsStep
{
    public const string PlayerTag = "Player";
    public const string NetworkPlayerTag = "NetworkPlayer";

    public string id = "";
    public string name = "";
    public int cont;
    public string avatar = "";
    public bool isOnline;
    public bool isLocalPlayer;
    public Animator? anim;
    public statebehaviour currentStateBehaviour;
    public float horizontalSpeed;
    public float verticalSpeed;
    public BoxCollider2D? myBoxCollider2d;
    public Rigidbody2D? myRigidbody;
    public bool isMove;
    public bool stop;
    public Transform? footer;
    public Transform? foot;
    public float MaxDistanceToGo = 0.1f;
    public float MaxDistance = 0.1f;
    public bool m_jump;
    public float jumpForce;
    public float jumpTime = 0.4f;
    public float jumpDelay = 0.4f;
    public bool jumped;
    public bool isGrounded;
    public float minDistanceToPlayer = 1f;
    public float lastVelocityX;
    public float lastVelocityY;
    public Animator? myAnim;
    public float punchAnimTime;
    public float shootAnimTime = 0.12f;
    public float jumpAnimTime = 0.45f;
    public bool OnCorroutine;
    public bool isMoving;
    public float h;
    public float v;

    private static readonly Quaternion FacingRight = Quaternion.Identity;
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public void OnStart()
    {
        anim = GetComponent<Animator>();
        myAnim = anim;
        myRigidbody = GetComponent<Rigidbody2D>();
        myBoxCollider2d = GetComponent<BoxCollider2D>();
        horizontalSpeed = 4f;
        verticalSpeed = 4f;
    }

    public void OnPhysicsStep()
    {
        if (isLocalPlayer)
        {
            Move();
            if (h != 0f || jumped)
            {
                UpdateStatusToServer();
            }
            else if (currentStateBehaviour != statebehaviour.IDLE)
            {
                ShooterNetworkManager.instance?.EmitAnimation("OnIdle");
            }
            return;
        }
        var velocity = myRigidbody?.Velocity ?? Vector2.Zero;
        if (velocity.X != lastVelocityX) lastVelocityX = velocity.X;
        if (velocity.Y == lastVelocityY && !jumped) UpdateAnimator("OnIdle");
    }

    /// <summary>One movement step: along the facing the player had, then turned to <see cref="h"/>'s
    /// side; undone when it brings the player within <see cref="MaxDistance"/> of a limit marker.</summary>
    public void Move()
    {
        isMove = false;
        stop = false;
        var t = Transform;
        var before = t.Position;
        if (h == 0f)
        {
            UpdateAnimator("OnIdle");
        }
        else
        {
            t.Position = before + t.Right * (horizontalSpeed * Engine.Time.DeltaTime);
            t.Rotation = h > 0f ? FacingRight : FacingLeft;
            isMove = true;
            UpdateAnimator("OnRun");
        }
        KeepApartFromOthers(before);
        if (GameManager.instance is not { } limits) return;
        KeepAwayFrom(limits.minXPoint, before);
        KeepAwayFrom(limits.maxXPoint, before);
    }

    /// <summary>Closest two gunners' centres come across the floor: side by side, never inside each other.</summary>
    public const float MinGap = 0.9f;

    // A step that brings this gunner closer than MinGap to another one is undone.
    private void KeepApartFromOthers(Vector3 before)
    {
        if (ShooterNetworkManager.instance is not { } network) return;
        var x = Transform.Position.X;
        foreach (var entry in network.networkPlayers)
        {
            var other = entry.Value;
            if (other == this || !other.SceneObject.Exists) continue;
            var ox = other.Transform.Position.X;
            if (MathF.Abs(x - ox) < MinGap && MathF.Abs(x - ox) < MathF.Abs(before.X - ox))
            {
                Transform.Position = before;
                return;
            }
        }
    }

    private void KeepAwayFrom(Transform? marker, Vector3 before)
    {
        if (marker is null || !marker.SceneObject.Exists) return;
        var t = Transform;
        var m = marker.Position;
        marker.Position = new Vector3(m.X, t.Position.Y, m.Z);
        if (Vector3.DistanceSquared(t.Position, marker.Position) < MaxDistance * MaxDistance) t.Position = before;
    }

    /// <summary>Reports where the local player is, and that it runs while it walks on the ground.</summary>
    public void UpdateStatusToServer()
    {
        if (ShooterNetworkManager.instance is not { } network) return;
        var t = Transform;
        network.EmitPosAndRot(id + ":" + network.Vector3ToString(t.Position) + ":" + Net.LanValues.Vector4ToString(t.Rotation));
        if (h != 0f && !jumped) network.EmitAnimation("OnRun");
    }

    public bool IsMoving() => h != 0f;

    /// <summary>Plays one of the named animations unless it already plays or a shoot or jump
    /// sequence runs; other names do nothing.</summary>
    public void UpdateAnimator(string _animation)
    {
        if (myAnim is not { } animator) return;
        var state = animator.CurrentStateName;
        switch (_animation)
        {
            case "OnIdle":
                if (state == "Idle" || OnCorroutine) return;
                animator.SetTrigger("OnIdle");
                currentStateBehaviour = statebehaviour.IDLE;
                break;
            case "OnRun":
                if (state == "Run" || OnCorroutine) return;
                animator.SetTrigger("OnRun");
                currentStateBehaviour = statebehaviour.RUN;
                break;
            case "OnShoot":
                if (state == "Shoot" || OnCorroutine) return;
                StartSequence(RunShootAnim());
                break;
            case "OnJump":
                if (state == "Jump" || OnCorroutine) return;
                StartSequence(RunJumpAnim());
                break;
            case "OnDamage":
                if (state == "Damage" || OnCorroutine) return;
                animator.SetTrigger("OnDamage");
                currentStateBehaviour = statebehaviour.DAMAGE;
                break;
            case "IsDead":
                if (state == "Dead") return;
                animator.SetTrigger("IsDead");
                currentStateBehaviour = statebehaviour.DEAD;
                break;
        }
    }

    public IEnumerator<Wait> RunShootAnim()
    {
        OnCorroutine = true;
        myAnim?.SetTrigger("OnShoot");
        currentStateBehaviour = statebehaviour.SHOOT;
        yield return Wait.ForSeconds(shootAnimTime);
        if (SceneObject.GetComponentInChildren<Gun>() is { } gun) gun.m_Shoot = true;
        OnCorroutine = false;
        UpdateAnimator("OnIdle");
    }

    public IEnumerator<Wait> RunJumpAnim()
    {
        OnCorroutine = true;
        myAnim?.SetTrigger("OnJump");
        currentStateBehaviour = statebehaviour.JUMP;
        yield return Wait.ForSeconds(jumpAnimTime);
        OnCorroutine = false;
        m_jump = false;
        UpdateAnimator("OnIdle");
    }

    public void UpdatePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns a remote player; the local one keeps its own facing.</summary>
    public void UpdateRotation(Quaternion _rotation)
    {
        if (!isLocalPlayer) Transform.Rotation = _rotation;
    }

    public void UpdateJump() => m_jump = true;

    public void Attack()
    {
    }

    public void Jump()
    {
    }
}
