using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// The desktop controls of the game: A/D or ←/→ walk, W/↑/Space jump, F or a left click in the arena
/// shoots; the on-screen buttons do the same for the mouse (and leave the keyboard to these keys).
/// </summary>
public sealed class ShooterControls : Component, IUpdate
{
    /// <summary>Upward kick of a jump, in units per second.</summary>
    public const float JumpSpeed = 6.2f;

    public UiButton? leftButton;
    public UiButton? rightButton;
    public Canvas? gameCanvas;
    /// <summary>Clicks in this canvas band (reference pixels) shoot; the panels above and the buttons below do not.</summary>
    public float arenaBottom = -430f;
    public float arenaTop = 450f;

    private float airborne;

    public void OnUpdate()
    {
        var network = ShooterNetworkManager.instance;
        var canvas = ShooterCanvasManager.instance;
        if (network is null || canvas is null) return;
        if (canvas.alertgameDialog is { Enabled: true }) return;
        var input = Engine.Input;
        // The lobby's keys are the buttons' own: Tab or the arrows move between them, Enter or Space presses.
        if (canvas.currentMenu == 0) return;
        if (Local(network) is not { } player) return;

        var right = input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right) || rightButton is { IsHeld: true };
        var left = input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left) || leftButton is { IsHeld: true };
        player.h = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (input.IsKeyPressed(Key.W) || input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Space)) Jump(player, network);
        if (input.IsKeyPressed(Key.F) || ClickedInArena(input)) Shoot(player, network);
        Land(player);
    }

    /// <summary>The local gunner, when it is in the game.</summary>
    public static Player2DManager? Local(ShooterNetworkManager network) =>
        network.myPlayer is { Exists: true } obj ? obj.GetComponent<Player2DManager>() : null;

    /// <summary>Asks for a shot: the animation plays here and on the other device, and the bullet
    /// leaves at its end. An empty gun only clicks.</summary>
    public static void Shoot(Player2DManager player, ShooterNetworkManager network)
    {
        var gun = player.SceneObject.GetComponentInChildren<Gun>();
        if (gun is { ammo: <= 0 })
        {
            gun.PlayOutOfAmmoSound();
            return;
        }
        if (player.OnCorroutine) return;
        player.UpdateAnimator("OnShoot");
        network.EmitAnimation("OnShoot");
    }

    /// <summary>Jumps when the gunner stands on the floor.</summary>
    public static void Jump(Player2DManager player, ShooterNetworkManager network)
    {
        if (player.jumped || player.myRigidbody is not { } body || MathF.Abs(body.Velocity.Y) > 0.05f) return;
        body.Velocity = new Vector2(body.Velocity.X, JumpSpeed);
        player.jumped = true;
        network.EmitJump();
        player.UpdateAnimator("OnJump");
        network.EmitAnimation("OnJump");
    }

    /// <summary>A jump ends when the gunner rests again; until then its moves are reported.</summary>
    private void Land(Player2DManager player)
    {
        if (!player.jumped)
        {
            airborne = 0f;
            return;
        }
        airborne += Engine.Time.FrameDeltaTime;
        if (airborne > 0.2f && player.myRigidbody is { } body && MathF.Abs(body.Velocity.Y) < 0.05f)
        {
            player.jumped = false;
            airborne = 0f;
        }
    }

    private bool ClickedInArena(InputState input)
    {
        if (!input.PointerPressed || gameCanvas is not { Enabled: true } canvas) return false;
        var at = canvas.ScreenToCanvas(input.PointerPosition);
        return at.Y > arenaBottom && at.Y < arenaTop;
    }
}
