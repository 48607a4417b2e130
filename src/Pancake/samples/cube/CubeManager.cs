using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.TwoPlayer;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>
/// One cube. The own cube turns with the Horizontal axis (150° per second) and moves along its
/// facing with the Vertical axis (3 units per second); any cube can be dragged sideways with the
/// pointer. Every change of the own cube, and every drag step, is reported to the server.
/// </summary>
public sealed class CubeManager : Component, IUpdate, IPointerDown, IPointerDrag
{
    public const float TurnDegreesPerSecond = 150f;
    public const float UnitsPerSecond = 3f;

    public bool isLocalPlayer;
    public string id = "";
    public string name = "";
    public bool isOnline;
    public Vector3 mOffset;
    public float mZCoord;
    public bool hasTouched;
    public bool canDrag;

    public void OnUpdate()
    {
        if (!isLocalPlayer) return;
        var h = Engine.Input.GetAxis("Horizontal");
        var v = Engine.Input.GetAxis("Vertical");
        var dt = Engine.Time.DeltaTime;
        var turn = h * dt * TurnDegreesPerSecond;
        var move = v * dt * UnitsPerSecond;
        Steer(turn, move);
    }

    /// <summary>Turns about the world's vertical axis by <paramref name="turnDegrees"/>, then moves
    /// <paramref name="distance"/> along the cube's facing; reports the pose when anything changed.</summary>
    public void Steer(float turnDegrees, float distance)
    {
        if (turnDegrees == 0f && distance == 0f) return;
        if (turnDegrees != 0f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f) * Transform.Rotation);
        if (distance != 0f) Transform.Position += Transform.Forward * distance;
        UpdateStatusToServer();
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        mZCoord = DragMapping.ScreenDepth(Transform);
        mOffset = Transform.Position - GetMouseAsWorldPoint();
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        Transform.Position = GetMouseAsWorldPoint() + mOffset;
        UpdateStatusToServer();
    }

    /// <summary>The pointer as a world point at the cube's depth; the screen y is the cube's world
    /// height, as for the plate, so a drag moves the cube sideways on the screen.</summary>
    public Vector3 GetMouseAsWorldPoint() => DragMapping.PointerWorldPoint(Transform, mZCoord);

    public void UpdateStatusToServer()
    {
        var network = BasicNetworkManager.instance;
        if (network is null) return;
        network.EmitPosAndRot(id + ":" + LanValues.Vector3ToString(Transform.Position) + ":" + LanValues.Vector4ToString(Transform.Rotation));
    }

    public void UpdatePosition(Vector3 position) => Transform.Position = position;

    public void UpdateRotation(Quaternion _rotation) => Transform.Rotation = _rotation;
}
