using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The plate: follows the pointer sideways while dragged (and the keyboard's Horizontal axis through
/// the same path); the first press in a scene dismisses the tutorial and starts the countdown.
/// </summary>
public sealed class PlayerController : Component, IPointerDown, IPointerDrag, IPointerUp, IUpdate
{
    private Vector3 mOffset;
    private float mZCoord;
    public bool hasTouched;
    public bool canDrag;

    /// <summary>Keyboard drag speed in screen widths per real second.</summary>
    private const float KeyScreenWidthsPerSecond = 1.2f;

    private float pointerX;
    private bool pointerHeld;
    private bool keyDragging;
    private float keyPointerX;

    public void OnPointerDown(PointerEvent pointer)
    {
        pointerHeld = true;
        pointerX = pointer.Position.X;
        Press(pointerX);
        if (hasTouched) return;
        var ui = GameplayManager.Instance!.gameUIManager;
        ui.TutorialOff();
        ui.CountDownAnim();
        GameplayManager.Instance.firstTime = true;
        hasTouched = true;
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        pointerX = pointer.Position.X;
        Drag(pointerX);
    }

    public void OnPointerUp(PointerEvent pointer) => pointerHeld = false;

    public void OnUpdate()
    {
        // The arrow keys stand in for a finger: a virtual pointer is pressed at the plate and moved.
        var axis = Engine.Input.GetAxis("Horizontal");
        if (axis == 0 || pointerHeld)
        {
            keyDragging = false;
            return;
        }
        if (!keyDragging)
        {
            var cam = Engine.MainCamera;
            if (cam is null) return;
            keyPointerX = cam.WorldToScreen(Transform.Position).X;
            Press(keyPointerX);
            keyDragging = true;
        }
        keyPointerX += axis * KeyScreenWidthsPerSecond * Engine.Screen.Width * Engine.Time.RealDeltaTime;
        Drag(keyPointerX);
    }

    /// <summary>Records the grab point so a later drag does not jump.</summary>
    private void Press(float screenX)
    {
        var cam = Engine.MainCamera;
        if (cam is null) return;
        mZCoord = cam.WorldToScreen(Transform.Position).Z;
        mOffset = Transform.Position - ScreenPointToWorld(screenX);
    }

    private void Drag(float screenX)
    {
        if (!canDrag) return;
        Transform.Position = ScreenPointToWorld(screenX) + mOffset;
    }

    /// <summary>The pointer as a world point at the plate's depth.</summary>
    public Vector3 GetMouseAsWorldPoint() => ScreenPointToWorld(Engine.Input.PointerPosition.X);

    // The screen y is the plate's own world height: it never changes during a drag, so only
    // horizontal pointer movement reaches the plate.
    private Vector3 ScreenPointToWorld(float screenX)
    {
        var cam = Engine.MainCamera;
        if (cam is null) return Transform.Position - mOffset;
        return cam.ScreenToWorld(new Vector3(screenX, Transform.Position.Y, mZCoord));
    }
}
