using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>The two-player plate on the keyboard: Space or Enter presses it (a throw during one's
/// turn), the arrows (or A and D) drag it sideways, one drag step per frame.</summary>
public sealed class PancakeKeys : Component, IUpdate
{
    /// <summary>World units per real second.</summary>
    public float plateSpeed = 9f;
    public MultiplayerTouch? plate;

    public void OnUpdate()
    {
        if (plate is null || !plate.SceneObject.ActiveInHierarchy) return;
        if (TicTacCanvasManager.instance is not { currentMenu: 1 } canvas || canvas.AlertShown) return;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.Enter))
        {
            plate.Press();
            plate.mOffset = Vector3.Zero;
        }
        var axis = input.GetAxis("Horizontal");
        if (axis == 0f) return;
        var at = plate.Transform.Position;
        plate.mOffset = Vector3.Zero;
        plate.Drag(at + new Vector3(0f, 0f, axis * plateSpeed * Engine.Time.RealDeltaTime));
    }
}
