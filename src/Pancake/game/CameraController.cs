using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.Game;

/// <summary>Eases the camera toward <see cref="MovePoint"/> after every frame's updates.</summary>
public sealed class CameraController : Component, ILateUpdate
{
    public Vector3 MovePoint;
    public Transform camPos = null!;

    public void OnLateUpdate()
    {
        // Closes a game-time fraction of the gap each frame, so it stands still while paused.
        var t = MathF.Min(Engine.Time.FrameDeltaTime, 1f);
        camPos.Position = Vector3.Lerp(camPos.Position, MovePoint, t);
    }

    public Vector3 UpdateCamposition()
    {
        Engine.Log.Write("move");
        MovePoint.X = camPos.Position.X + 1;
        return MovePoint;
    }
}
