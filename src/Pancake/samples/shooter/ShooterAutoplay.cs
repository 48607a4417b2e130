using Zorvic.Engine;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// Plays the shooter by itself (--autoplay): joins after a moment, walks toward the other gunner
/// when far and away when close, turns to face it and shoots, and jumps now and then. After a game
/// over it closes the alert and, a moment later, the app: one game per run.
/// </summary>
public sealed class ShooterAutoplay : Component, IStarted, IUpdate
{
    public float joinAfterSeconds = 1.5f;
    /// <summary>How long the ending stays up before the app closes.</summary>
    public float quitAfterGameOverSeconds = 2f;

    private float clock;
    private float nextShot;
    private float nextJump;
    private float wanderUntil;
    private float wander;
    private bool joined;
    private float quitAt = float.PositiveInfinity;

    public void OnStart()
    {
        joinAfterSeconds += Engine.Random.Range(0f, 1f);
        nextJump = 2f + Engine.Random.Range(0f, 3f);
    }

    public void OnUpdate()
    {
        clock += Engine.Time.FrameDeltaTime;
        var network = ShooterNetworkManager.instance;
        var canvas = ShooterCanvasManager.instance;
        if (network is null || canvas is null) return;
        if (canvas.currentMenu == 0)
        {
            if (network.isGameOver)
            {
                if (float.IsPositiveInfinity(quitAt)) quitAt = clock + quitAfterGameOverSeconds;
                if (clock >= quitAt)
                {
                    canvas.CloseAlertDialog();
                    Engine.Platform.Quit();
                }
                return;
            }
            if (!joined && clock >= joinAfterSeconds)
            {
                joined = true;
                // A name and a gunner of its own, so two autoplayers are told apart.
                if (canvas.inputLogin is { } field) field.Text = "Bot " + LanValues.WriteInt(Engine.Random.Range(10, 100));
                if (ButtonChooseManager.instance is { } chooser)
                {
                    for (var steps = Engine.Random.Range(0, ShooterGunners.Count); steps > 0; steps--) chooser.NextAvatar();
                }
                network.EmitJoinGame();
            }
            return;
        }
        if (ShooterControls.Local(network) is not { } me) return;
        var other = Other(network);
        if (other is null)
        {
            me.h = 0f;
            return;
        }

        var dx = other.Transform.Position.X - me.Transform.Position.X;
        var towards = MathF.Sign(dx);
        var facing = MathF.Sign(me.Transform.Right.X);
        var distance = MathF.Abs(dx);
        if (clock >= wanderUntil)
        {
            wander = Engine.Random.Range(0, 3) - 1;
            wanderUntil = clock + Engine.Random.Range(0.5f, 1.2f);
        }
        float h;
        if (distance > 4f) h = towards;
        else if (distance < 1.6f) h = -towards;
        else h = wander;
        // Stand still facing the other to shoot (the shot leaves at the end of its animation);
        // a step toward it turns the gunner round.
        if (clock >= nextShot - 0.1f || me.OnCorroutine) h = facing == towards ? 0f : towards;
        me.h = h;

        if (clock >= nextShot && facing == towards && !me.OnCorroutine)
        {
            ShooterControls.Shoot(me, network);
            nextShot = clock + Engine.Random.Range(0.4f, 0.8f);
        }
        if (clock >= nextJump)
        {
            ShooterControls.Jump(me, network);
            nextJump = clock + Engine.Random.Range(3f, 6f);
        }
    }

    private static Player2DManager? Other(ShooterNetworkManager network)
    {
        foreach (var entry in network.networkPlayers)
        {
            if (!entry.Value.isLocalPlayer && entry.Value.SceneObject.Exists) return entry.Value;
        }
        return null;
    }
}
