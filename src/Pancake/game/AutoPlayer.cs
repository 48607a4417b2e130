using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>
/// Plays the game through the real pointer path (demos, soak runs, benchmarks): presses the plate
/// to start, keeps it held and drags it under the predicted landing point of the next pancake, and
/// picks "KEEP" when a level ends. <see cref="Sloppy"/> plays like a hurried person instead.
/// </summary>
public sealed class AutoPlayer : Component, IUpdate
{
    /// <summary>The "KEEP" button; clicked through the pointer when set, else the choice is made directly.</summary>
    public SceneObject? KeepButton;
    /// <summary>Also press retry at game over (soak runs); off for demos.</summary>
    public bool RetryOnGameOver;
    /// <summary>The scene that a retry reloads.</summary>
    public string RetryScene = "";
    /// <summary>Top plate speed along the field in world units per real second.</summary>
    public float MaxPlateSpeed = 14f;
    /// <summary>Drags like a hurried human hand: it sees the landing point 100–250 ms late, swings past
    /// it and back, shakes, and now and then flicks the plate aside. Draws from its own random, seeded
    /// by <see cref="SloppySeed"/>, so the game's own draws stay as they are.</summary>
    public bool Sloppy;
    public int SloppySeed = 1;

    private enum Phase { Idle, Holding, Clicking }

    private Phase phase;
    private Vector2 pointer;
    private int clickFrames;
    private int framesSincePanel;
    private int keepClicks;

    /// <summary>Clicks on the button after which the choice is made directly (something covers it).</summary>
    private const int ClicksBeforeDirectChoice = 3;

    private SloppyHand? hand;

    public void OnUpdate()
    {
        var gm = GameplayManager.Instance;
        var cam = Engine.MainCamera;
        if (gm is null || cam is null) return;
        var ui = gm.gameUIManager;
        var plate = gm.Plate;

        if (phase == Phase.Clicking)
        {
            // Hold the click for a frame, then let go.
            if (--clickFrames <= 0)
            {
                Engine.Input.SetPointer(pointer, false);
                phase = Phase.Idle;
            }
            return;
        }

        if (ui.KeepStackPanel.ActiveInHierarchy)
        {
            if (++framesSincePanel < 10) return;
            framesSincePanel = 0;
            ChooseKeep(gm);
            return;
        }
        framesSincePanel = 0;
        keepClicks = 0;

        if (ui.GameOverPanel.ActiveInHierarchy)
        {
            Release();
            if (RetryOnGameOver && RetryScene.Length > 0 && gm.lifeManager.totalEnergy > 0) gm.Retry(RetryScene);
            return;
        }

        if (!plate.SceneObject.ActiveInHierarchy || ui.PausePanel.ActiveInHierarchy) return;

        var plateScreen = cam.WorldToScreen(plate.Position);
        if (phase == Phase.Idle)
        {
            // Press the plate itself (its front edge, below any stack that would take the press),
            // so the first press also starts the countdown.
            var grip = cam.WorldToScreen(GripPoint(plate));
            pointer = new Vector2(grip.X, grip.Y);
            Engine.Input.SetPointer(pointer, true);
            phase = Phase.Holding;
            return;
        }

        var control = plate.SceneObject.GetComponent<PlayerController>();
        if (control is null || !control.canDrag) return;
        float dz;
        if (Sloppy)
        {
            hand ??= new SloppyHand(SloppySeed);
            var aimed = TryPredictLanding(gm, out var seen) ? seen : plate.Position.Z;
            dz = hand.Step(aimed, plate.Position.Z, Engine.Time.RealDeltaTime);
        }
        else
        {
            if (!TryPredictLanding(gm, out var landingZ)) return;
            var maxStep = MaxPlateSpeed * Engine.Time.RealDeltaTime;
            dz = Math.Clamp(landingZ - plate.Position.Z, -maxStep, maxStep);
        }
        var goal = cam.WorldToScreen(plate.Position + new Vector3(0, 0, dz));
        pointer = new Vector2(pointer.X + (goal.X - plateScreen.X), pointer.Y);
        Engine.Input.SetPointer(pointer, true);
    }

    /// <summary>The world z where the pancake that comes down first crosses the top of the stack.</summary>
    internal bool TryPredictLanding(GameplayManager gm, out float landingZ)
    {
        landingZ = 0;
        var launcher = ProjectileHelper.Instance;
        if (launcher is null) return false;
        var catchY = CatchHeight(gm.Plate);
        var g = MathF.Abs(Engine.Physics.Gravity.Y);
        var best = float.MaxValue;
        var list = launcher.ThrownPancake;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.Exists || p.Transform.Parent is not null) continue;
            var body = p.GetComponent<Rigidbody>();
            if (body is null || body.IsKinematic) continue;
            var pos = p.Transform.Position;
            var v = body.Velocity;
            // y(t) = pos.y + v.y t − g t²/2 = catchY, the later root (coming down).
            var a = 0.5f * g;
            var c = catchY - pos.Y;
            var disc = v.Y * v.Y - 4 * a * c;
            if (disc < 0 || a <= 0) continue;
            var t = (v.Y + MathF.Sqrt(disc)) / (2 * a);
            if (t <= 0 || t >= best) continue;
            best = t;
            landingZ = pos.Z + v.Z * t;
        }
        return best < float.MaxValue;
    }

    /// <summary>A point on the plate's face toward the camera, just under its top, whichever way the
    /// plate is turned and scaled.</summary>
    private Vector3 GripPoint(Transform plate)
    {
        var box = plate.SceneObject.GetComponent<BoxCollider>();
        if (box is null) return plate.Position;
        var cam = Engine.MainCamera!.Transform.Position;
        var half = box.Size * 0.5f;
        var best = plate.Position;
        var bestDistance = float.MaxValue;
        // The four side faces' centres, in the plate's own frame; the one nearest the camera faces it.
        for (var i = 0; i < 4; i++)
        {
            var local = box.Center + (i switch
            {
                0 => new Vector3(half.X, 0f, 0f),
                1 => new Vector3(-half.X, 0f, 0f),
                2 => new Vector3(0f, 0f, half.Z),
                _ => new Vector3(0f, 0f, -half.Z),
            }) * 0.98f + new Vector3(0f, -half.Y * 0.5f, 0f);
            var world = plate.TransformPoint(local);
            var d = Vector3.DistanceSquared(world, cam);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = world;
        }
        return best;
    }

    private static float CatchHeight(Transform plate)
    {
        var stack = plate.GetChild(0);
        var top = plate.Position.Y;
        for (var i = 0; i < stack.ChildCount; i++)
        {
            var y = stack.GetChild(i).Position.Y;
            if (y > top) top = y;
        }
        return top;
    }

    private void ChooseKeep(GameplayManager gm)
    {
        Release();
        if (KeepButton is { ActiveInHierarchy: true } button && button.GetComponent<UiRect>() is { } rect
            && keepClicks++ < ClicksBeforeDirectChoice)
        {
            var r = rect.GetScreenRect();
            pointer = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            Engine.Input.SetPointer(pointer, true);
            clickFrames = 1;
            phase = Phase.Clicking;
            return;
        }
        gm.ResetStage("KEEP");
        gm.gameUIManager.KeepStackPanel.SetActive(false);
    }

    private void Release()
    {
        if (phase != Phase.Holding) return;
        Engine.Input.SetPointer(pointer, false);
        phase = Phase.Idle;
    }
}
