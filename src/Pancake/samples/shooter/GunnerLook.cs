using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>
/// Makes a gunner's picture move: a bob while it walks, a kick at each shot, a stretch in a jump and
/// a red flash when hit. Walking is read from how the gunner really moves, so a remote gunner
/// looks the same as the local one whatever its relayed animations say.
/// </summary>
public sealed class GunnerLook : Component, IStarted, ILateUpdate
{
    public Player2DManager? player;
    public SpriteRenderer? body;
    public Transform? picture;

    private Vector3 restPosition;
    private float lastX;
    private float walk;
    private float phase;
    private float flash;
    private string lastState = "";

    public void OnStart()
    {
        if (picture is not null) restPosition = picture.LocalPosition;
        lastX = Transform.Position.X;
    }

    public void OnLateUpdate()
    {
        if (picture is null || player?.myAnim is not { } animator) return;
        var dt = Engine.Time.FrameDeltaTime;
        var x = Transform.Position.X;
        var moving = dt > 0f && MathF.Abs(x - lastX) / dt > 0.5f;
        lastX = x;
        walk += ((moving ? 1f : 0f) - walk) * MathF.Min(1f, dt * 12f);
        phase += dt * 14f;

        var state = animator.CurrentStateName;
        if (state == "Damage" && lastState != "Damage") flash = 1f;
        lastState = state;
        flash = MathF.Max(0f, flash - dt * 4f);

        var bob = MathF.Abs(MathF.Sin(phase)) * 0.07f * walk + MathF.Sin(phase * 0.25f) * 0.01f;
        var lean = -0.08f * walk;
        var offset = new Vector3(0f, bob, 0f);
        var scale = Vector3.One;
        switch (state)
        {
            case "Shoot":
                offset.X -= 0.06f;
                break;
            case "Jump":
                scale = new Vector3(0.92f, 1.1f, 1f);
                break;
            case "Dead":
                lean = 1.2f;
                break;
        }
        picture.LocalPosition = restPosition + offset;
        picture.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean);
        picture.LocalScale = scale;
        if (body is not null) body.Color = Color.Lerp(Color.White, new Color(1f, 0.35f, 0.3f), flash);
    }
}
