/*
 * Runs one avatar in either of two modes chosen by isLocalPlayer. For another player's avatar
 * OnUpdate returns at once, and the pose changes only through UpdatePosition and UpdateRotation.
 * For the own avatar OnUpdate takes four inputs from the driver or the keys and applies turn, walk
 * and jump in that order. It then reports an animation change, sends the pose at most once and
 * handles the attack last, so a swing uses the pose of the same frame. Both modes share
 * UpdateAnimator and the isAtack flag, which StopAttack raises and lowers.
 */
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Input;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>
/// One avatar of the arena. Another player's avatar follows the relayed updates; the own avatar
/// walks with W/S or ↑/↓, turns with A/D or ←/→, jumps with Space and attacks with J or a click,
/// and every change is sent through the client controller so the other devices see it.
/// </summary>
public sealed class PlayerManager : Component, ICreated, IUpdate, IPhysicsStep
{
    /// <summary>How far ahead an attack reaches another avatar.</summary>
    public const float AttackReach = 1.8f;

#pragma warning disable CS8981 // the avatar state keeps its given name
    public enum state
#pragma warning restore CS8981
    {
        idle = 0,
        walk = 1,
        attack = 2,
        damage = 3,
        dead = 4,
    }

    public string id = "";
    public string name = "";
    public int cont;
    public string avatar = "";
    public bool isOnline;
    /// <summary>
    /// Picks the mode of the whole component; PlayerHealth reads it too, to decide whether a hit
    /// costs health and flashes the screen.
    /// </summary>
    public bool isLocalPlayer;
    public Animator? myAnim;
    public Zorvic.Engine.Physics.Rigidbody? myRigidbody;
    public state currentState = state.idle;
    public float minDistanceToPlayer = 10f;
    public float verticalSpeed = 3f;
    /// <summary>
    /// Degrees per second at full turn input, converted to radians in OnUpdate.
    /// </summary>
    public float rotateSpeed = 150f;
    public float m_GroundCheckDistance = 1f;
    public float jumpPower = 12f;
    public float jumpTime = 0.4f;
    public float jumpdelay = 0.4f;
    public bool m_jump;
    public bool isJumping;
    public bool onGrounded = true;
    public bool isAtack;
    /// <summary>
    /// Seconds that isAtack stays up, and so the shortest time between two swings of the own
    /// avatar.
    /// </summary>
    public float attackTime = 0.5f;
    public float timeOut;
    public Transform? cameraTotarget;

    /// <summary>Set by the scene when the avatar is driven by autoplay instead of the keys.</summary>
    public IAvatarDriver? driver;

    /// <summary>
    /// Seconds since take-off; it grows only while isJumping is set.
    /// </summary>
    private float jumpClock;
    /// <summary>
    /// Height at take-off. The arc is added to this rather than to the current height, which would
    /// add up from frame to frame.
    /// </summary>
    private float groundY;
    /// <summary>
    /// Whether the previous frame had walk or turn input, kept so that only a change triggers an
    /// animation message.
    /// </summary>
    private bool walking;

    public void OnCreated()
    {
        myAnim = GetComponent<Animator>();
        myRigidbody = GetComponent<Zorvic.Engine.Physics.Rigidbody>();
    }

    /// <summary>Writes the name into the text mesh among the avatar's children.</summary>
    public void Set3DName(string _name)
    {
        // The name is kept even when no text mesh is found.
        name = _name;
        if (SceneObject.GetComponentInChildren<TextMesh>() is { } text) text.Text = _name;
    }

    public void UpdatePosition(float x, float y, float z)
    {
        // The own avatar is moved by its input alone, so a position relayed back to it must not
        // pull it to an older place.
        if (isLocalPlayer || isJumping) return;
        Transform.Position = new Vector3(x, y, z);
        UpdateAnimator("IsWalk");
    }

    public void UpdateRotation(float x, float y, float z, float w)
    {
        if (isLocalPlayer) return;
        Transform.Rotation = new Quaternion(x, y, z, w);
        UpdateAnimator("IsWalk");
    }

    public void UpdateAnimator(string _animation)
    {
        if (myAnim is null) return;
        // Every case compares with the current state first, because triggering a state that is
        // already playing would restart or queue it with each relayed move.
        var current = myAnim.CurrentStateName;
        switch (_animation)
        {
            case "IsWalk":
                if (current != "Walk") myAnim.SetTrigger("IsWalk");
                break;
            case "IsIdle":
                if (current != "Idle") myAnim.SetTrigger("IsIdle");
                break;
            case "IsDamage":
                if (current != "Damage") myAnim.SetTrigger("IsDamage");
                break;
            case "IsDead":
                if (current != "Dead") myAnim.SetTrigger("IsDead");
                break;
            case "IsAtack":
                if (current == "Atack") return;
                myAnim.SetTrigger("IsAtack");
                // The own avatar gets its StopAttack from AttackNow, so only another player's
                // avatar starts one here.
                if (!isLocalPlayer) StartSequence(StopAttack());
                break;
        }
    }

    public IEnumerator<Wait> StopAttack()
    {
        // A second run ends here, so it cannot lower the flag early or extend the swing already
        // under way.
        if (isAtack) yield break;
        isAtack = true;
        yield return Wait.ForSeconds(attackTime);
        isAtack = false;
    }

    /// <summary>
    /// Only raises a request; OnUpdate turns it into a jump once the avatar is on the ground.
    /// </summary>
    public void UpdateJump() => m_jump = true;

    /// <summary>Sends the avatar's rotation, then its position.</summary>
    public void UpdateStatusToServer()
    {
        var network = NetworkManager.instance;
        if (network is null) return;
        network.EmitRotation(Transform.Rotation);
        network.EmitPosition(Transform.Position);
    }

    public void Move(float v, float h) { }

    public void Jump() { }

    public void Attack() { }

    public void OnPhysicsStep() { }

    public void OnUpdate()
    {
        if (!isLocalPlayer) return;
        var input = Engine.Input;
        var dt = Engine.Time.DeltaTime;
        float walk, turn;
        bool jump, attack;
        if (driver is not null)
        {
            // The driver fills the same four values as the keys, so everything below works alike
            // for both.
            driver.Drive(this, out walk, out turn, out jump, out attack);
        }
        else
        {
            walk = input.GetAxis("Vertical");
            turn = input.GetAxis("Horizontal");
            jump = input.IsKeyPressed(Key.Space);
            // A click on the user interface is not an attack, while J works wherever the pointer
            // is.
            attack = input.IsKeyPressed(Key.J) || (input.PointerPressed && !Engine.Ui.IsOverUi(input.PointerPosition));
        }
        var changed = false;
        if (turn != 0f)
        {
            // Multiplying from the left turns about the world's vertical axis. With input 1, 150
            // degrees per second and a 0.02 s frame the turn is 3 degrees. Normalizing keeps
            // rounding errors from building up over many frames.
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * rotateSpeed * dt * MathF.PI / 180f) * Transform.Rotation);
            changed = true;
        }
        if (walk != 0f)
        {
            var step = Transform.Forward * (walk * verticalSpeed * dt);
            // Only X and Z of the step are used, because height belongs to the jump.
            Transform.Position = ArenaBounds.Clamp(Transform.Position + new Vector3(step.X, 0f, step.Z));
            changed = true;
        }
        if (jump) UpdateJump();
        // A jump asked for in mid-air leaves m_jump set, so the next jump begins on the frame
        // after landing.
        if (m_jump && !isJumping) BeginJump();
        if (isJumping)
        {
            jumpClock += dt;
            // t goes from 0 to 1 over twice jumpTime, 0.8 s by default. At 0.4 s t is 0.5, the
            // sine is 1 and the avatar is 12 * 0.1 = 1.2 above groundY; at t = 1 it is back down
            // and the jump ends.
            var t = Math.Clamp(jumpClock / (jumpTime * 2f), 0f, 1f);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, groundY + MathF.Sin(t * MathF.PI) * jumpPower * 0.1f, p.Z);
            changed = true;
            if (t >= 1f) isJumping = false;
        }
        var moving = walk != 0f || turn != 0f;
        // Going from walking to turning changes nothing here, since either one counts as moving.
        if (moving != walking)
        {
            walking = moving;
            var next = moving ? "IsWalk" : "IsIdle";
            UpdateAnimator(next);
            NetworkManager.instance?.EmitAnimation(next);
        }
        if (changed) UpdateStatusToServer();
        if (attack) AttackNow();
    }

    private void BeginJump()
    {
        m_jump = false;
        isJumping = true;
        jumpClock = 0f;
        groundY = Transform.Position.Y;
    }

    /// <summary>Swings: the own avatar plays the attack, sends it with its pose, and hits the nearest
    /// other avatar within reach in front of it.</summary>
    public void AttackNow()
    {
        var network = NetworkManager.instance;
        // Swings asked for while one is running are dropped, with no message and no hit.
        if (isAtack) return;
        UpdateAnimator("IsAtack");
        StartSequence(StopAttack());
        // Without a network the swing is still shown, but nobody can be hit.
        if (network is null) return;
        network.EmitAttack("ATTACK", id + ":" + NetworkManager.Fields(Transform.Position) + ":" + NetworkManager.Fields(Transform.Rotation));
        PlayerManager? target = null;
        // Starting at the reach lets one comparison do both jobs: with others at 1.5 and 1.0
        // ahead, the first lowers best to 1.5 and the second to 1.0. A distance of exactly 1.8
        // still counts.
        var best = AttackReach;
        foreach (var entry in network.networkPlayers)
        {
            var other = entry.Value;
            if (other == this || !other.SceneObject.Exists) continue;
            var offset = other.Transform.Position - Transform.Position;
            // Height is left out, so a jump does not carry either avatar out of reach.
            offset.Y = 0f;
            var distance = offset.Length();
            // A negative dot product means behind; an avatar exactly to the side gives 0 and can
            // be hit.
            if (distance > best || Vector3.Dot(offset, Transform.Forward) < 0f) continue;
            best = distance;
            target = other;
        }
        // Health is not touched here; the hit is only reported, with the attacker's id before the
        // target's.
        if (target is not null) network.EmitPhisicstDamage(id, target.id);
    }
}
