using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Kit;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Cube;

/// <summary>
/// One cube. The own cube turns with the Horizontal axis (150° per second) and moves along its
/// facing with the Vertical axis (3 units per second); any cube can be dragged sideways with the
/// pointer. Every change of the own cube, and every drag step, is reported to the server; a still
/// own cube reports its pose now and then, so the others know it is there. A cube stays on the
/// table top and does not move into another cube.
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

    /// <summary>Closest two cube centres may come across the table: faces touch, never cross.</summary>
    public const float MinGap = CubeScene.CubeSize * 1.05f;

    private float lastReport = float.NegativeInfinity;

    public void OnUpdate()
    {
        if (!isLocalPlayer) return;
        var h = Engine.Input.GetAxis("Horizontal");
        var v = Engine.Input.GetAxis("Vertical");
        var dt = Engine.Time.DeltaTime;
        var turn = h * dt * TurnDegreesPerSecond;
        var move = v * dt * UnitsPerSecond;
        Steer(turn, move);
        if (Engine.Time.RealTime - lastReport >= BasicNetworkManager.PresenceSeconds) UpdateStatusToServer();
    }

    /// <summary>A point on the table top for a cube's centre: no part of the cube beyond its edges.</summary>
    public static Vector3 OnTable(Vector3 at)
    {
        var x = CubeScene.TableHalfWidth - CubeScene.CubeSize * 0.5f;
        var z = CubeScene.TableHalfDepth - CubeScene.CubeSize * 0.5f;
        return new Vector3(Math.Clamp(at.X, -x, x), at.Y, Math.Clamp(at.Z, -z, z));
    }

    /// <summary>True when a cube centred at <paramref name="at"/> would stand inside another cube shown
    /// here, no farther from its centre than now. Each device picks its own cube's spot before it
    /// knows where the others stand, so two cubes may start inside each other: they may move apart,
    /// or both would stay stuck for good.</summary>
    public bool Blocked(Vector3 at)
    {
        if (BasicNetworkManager.instance is not { } network) return false;
        foreach (var entry in network.networkPlayers)
        {
            var other = entry.Value;
            if (other == this || !other.SceneObject.Exists) continue;
            var there = other.Transform.Position;
            var after = FlatDistanceSquared(there, at);
            if (after < MinGap * MinGap && after <= FlatDistanceSquared(there, Transform.Position)) return true;
        }
        return false;
    }

    /// <summary>The squared distance of two points across the table top, heights aside.</summary>
    internal static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return d.X * d.X + d.Z * d.Z;
    }

    /// <summary>The point on the table nearest <paramref name="wanted"/> where the whole cube is also
    /// on this device's screen (the window shows less of the table's near corners): pulled toward
    /// the table's middle until it is.</summary>
    public Vector3 OnScreenTable(Vector3 wanted)
    {
        var at = OnTable(wanted);
        if (Engine.MainCamera is not { } cam || Visible(cam, at)) return at;
        var middle = new Vector3(0f, at.Y, 0f);
        float inside = 0f, outside = 1f;
        for (var i = 0; i < 12; i++)
        {
            var t = (inside + outside) * 0.5f;
            if (Visible(cam, Vector3.Lerp(middle, at, t))) inside = t;
            else outside = t;
        }
        return Vector3.Lerp(middle, at, inside);
    }

    // Every corner of the cube (turned any way) inside the screen, a few pixels in.
    private bool Visible(Zorvic.Engine.Rendering.Camera cam, Vector3 at)
    {
        const float reach = CubeScene.CubeSize * 0.71f;
        const float margin = 4f;
        var screen = Engine.Screen;
        for (var corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -reach : reach, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -reach : reach);
            var p = cam.WorldToScreen(at + offset);
            if (p.X < margin || p.X > screen.Width - margin || p.Y < margin || p.Y > screen.Height - margin) return false;
        }
        return true;
    }

    // Moves to the point nearest the wanted one on the table and the screen, unless another cube stands there.
    private bool MoveTo(Vector3 wanted)
    {
        var at = OnScreenTable(wanted);
        if (at == Transform.Position || Blocked(at)) return false;
        Transform.Position = at;
        return true;
    }

    /// <summary>Turns about the world's vertical axis by <paramref name="turnDegrees"/>, then moves
    /// <paramref name="distance"/> along the cube's facing; reports the pose when anything changed.</summary>
    public void Steer(float turnDegrees, float distance)
    {
        if (turnDegrees == 0f && distance == 0f) return;
        if (turnDegrees != 0f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f) * Transform.Rotation);
        if (distance != 0f) MoveTo(Transform.Position + Transform.Forward * distance);
        UpdateStatusToServer();
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        mZCoord = DragMapping.ScreenDepth(Transform);
        mOffset = Transform.Position - GetMouseAsWorldPoint();
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        MoveTo(GetMouseAsWorldPoint() + mOffset);
        UpdateStatusToServer();
    }

    /// <summary>The pointer as a world point at the cube's depth; the screen y is the cube's world
    /// height, as for the plate, so a drag moves the cube sideways on the screen.</summary>
    public Vector3 GetMouseAsWorldPoint() => DragMapping.PointerWorldPoint(Transform, mZCoord);

    public void UpdateStatusToServer()
    {
        var network = BasicNetworkManager.instance;
        if (network is null) return;
        lastReport = Engine.Time.RealTime;
        network.EmitPosAndRot(id + ":" + LanValues.Vector3ToString(Transform.Position) + ":" + LanValues.Vector4ToString(Transform.Rotation));
    }

    /// <summary>A relayed position, kept on the table top whatever another device sent.</summary>
    public void UpdatePosition(Vector3 position) => Transform.Position = OnTable(position);

    public void UpdateRotation(Quaternion _rotation) => Transform.Rotation = _rotation;
}
