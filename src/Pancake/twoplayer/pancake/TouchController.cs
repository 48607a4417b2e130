using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// A draggable object shared over the LAN: every drag step sends its position ("TEST2"), the
/// relayed "TEST" puts it there on every device, and releasing it passes the turn, whoever's turn
/// it was.
/// </summary>
public sealed class TouchController : Component, IPointerDown, IPointerDrag, IPointerUp
{
    public Vector3 mOffset;
    public float mZCoord;
    public bool hasTouched;
    public bool canDrag;

    public void OnPointerDown(PointerEvent pointer)
    {
        mZCoord = DragMapping.ScreenDepth(Transform);
        mOffset = Transform.Position - GetMouseAsWorldPoint();
        Engine.Log.Write("Touched");
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        Transform.Position = GetMouseAsWorldPoint() + mOffset;
        UpdateStatusToServer();
    }

    public void OnPointerUp(PointerEvent pointer) => TicTacNetworkManager.instance?.EmitUpdateBoard(0, 0);

    public Vector3 GetMouseAsWorldPoint() => DragMapping.PointerWorldPoint(Transform, mZCoord);

    public void UpdateStatusToServer() =>
        TicTacNetworkManager.instance?.EmitTest(LanValues.Vector3ToString(Transform.Position));

    public void UpdatePosition(Vector3 position) => Transform.Position = position;
}
