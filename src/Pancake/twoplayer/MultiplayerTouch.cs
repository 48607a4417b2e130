using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The plate of the two-player pancake game. During one's turn a press throws (the values go to
/// both devices first) and a drag moves the plate here and, through the room, on the other device;
/// outside one's turn the plate only follows the other player's reports.
/// </summary>
public sealed class MultiplayerTouch : Component, IPointerDown, IPointerDrag, IPointerUp
{
    public Vector3 mOffset;
    public float mZCoord;
    public bool hasTouched;
    public bool canDrag;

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
        Transform.Position = pointerWorldPoint + mOffset;
        UpdateStatusToServer();
    }

    public Vector3 GetMouseAsWorldPoint() => DragMapping.PointerWorldPoint(Transform, mZCoord);

    public void UpdateStatusToServer() =>
        TicTacNetworkManager.instance?.EmitTest(LanValues.Vector3ToString(Transform.Position));

    public void UpdatePancakePosition()
    {
        var net = TicTacNetworkManager.instance;
        var launcher = MultiProjectileHelper.Instance;
        if (net is null || launcher is null) return;
        net.SendThrowValues(launcher);
        MultiplayerManager.Instance?.ThrowPancakes();
    }

    public void UpdatePosition(Vector3 position) => Transform.Position = position;
}
