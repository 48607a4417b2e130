using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The plate of the two-player pancake game. During one's turn a press throws (the values go to
/// both devices first) and a drag moves the plate here and, through the room, on the other device;
/// outside one's turn the plate only follows the other player's reports. Either way it moves by the
/// plates' capped rule (<see cref="CappedMove"/>), so neither a flick nor a bunch of reports
/// teleports it from under the stack; each frame it moves by its own drag it reports where it is.
/// </summary>
public sealed class MultiplayerTouch : Component, IPointerDown, IPointerDrag, IPointerUp, IUpdate
{
    /// <summary>How far the plate's centre may go from the kitchen's middle (world z), on both
    /// devices alike: the whole plate stays on screen in the 9:16 window (and any wider one), and a
    /// pancake aimed at either end of the throw range (z −3.41 to 3.75) still comes down on it.</summary>
    public const float Reach = 2.7f;

    public Vector3 mOffset;
    public float mZCoord;
    public bool hasTouched;
    public bool canDrag;

    private readonly CappedMove move = new();
    // The goal is this device's own drag: the frames that reach it are reported, also once the turn has passed.
    private bool reporting;

    public void OnPointerDown(PointerEvent pointer) => Press();

    public void OnPointerDrag(PointerEvent pointer) => Drag(GetMouseAsWorldPoint());

    public void OnPointerUp(PointerEvent pointer)
    {
    }

    /// <summary>The press on the plate: records the grab and, during one's turn, throws.</summary>
    public void Press()
    {
        mZCoord = DragMapping.ScreenDepth(Transform);
        mOffset = Transform.Position - GetMouseAsWorldPoint();
        Engine.Log.Write("Touched");
        if (TicTacNetworkManager.instance is { myTurn: true }) UpdatePancakePosition();
    }

    /// <summary>One drag step to the pointer's world point; only during one's turn.</summary>
    public void Drag(Vector3 pointerWorldPoint)
    {
        if (TicTacNetworkManager.instance is not { myTurn: true }) return;
        MoveTo(WithinReach(pointerWorldPoint + mOffset), report: true);
    }

    public void OnUpdate() => Chase();

    private void MoveTo(Vector3 goal, bool report)
    {
        move.Aim(goal);
        reporting = report;
        Chase();
    }

    private void Chase()
    {
        if (move.Step(Transform, Engine.Time.FrameCount) && reporting) UpdateStatusToServer();
    }

    public Vector3 GetMouseAsWorldPoint() => DragMapping.PointerWorldPoint(Transform, mZCoord);

    public void UpdateStatusToServer() =>
        TicTacNetworkManager.instance?.EmitTest(LanValues.Vector3ToString(Transform.Position));

    public void UpdatePancakePosition()
    {
        var net = TicTacNetworkManager.instance;
        var launcher = MultiProjectileHelper.Instance;
        // One throw per turn: the other device applies one, so a second would part the two kitchens.
        if (net is null || launcher is null || net.ThrewThisTurn) return;
        net.SendThrowValues(launcher);
        MultiplayerManager.Instance?.ThrowPancakes();
    }

    /// <summary>Where the other player's plate is; a report beyond the reach (a wider window there,
    /// or a bad peer) stops at its edge, so the plate never leaves this screen. During one's own
    /// turn the reports are this plate's own, coming back from the room a frame or more late: they
    /// would pull it back from where the drag took it, so they are left alone.</summary>
    public void UpdatePosition(Vector3 position)
    {
        if (TicTacNetworkManager.instance is { myTurn: true }) return;
        MoveTo(WithinReach(position), report: false);
    }

    public static Vector3 WithinReach(Vector3 position) => position with { Z = Math.Clamp(position.Z, -Reach, Reach) };
}
