using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The plate: follows the pointer sideways while dragged (and the keyboard's Horizontal axis through
/// the same path), a flick catching up over a few frames; the first press in a scene dismisses the
/// tutorial and starts the countdown. A key that moves the plate is a press too, so a keyboard player
/// can start. The keys keep the plate within the window, the range a pointer has. Once the game is
/// over nothing moves it.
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
        FirstPress();
    }

    /// <summary>The first press in the scene dismisses the tutorial and starts the countdown; after
    /// a game over it would start a countdown (and dragging) under the game-over panel.</summary>
    private void FirstPress()
    {
        if (hasTouched || GameIsOver() || GameplayManager.Instance is null) return;
        var ui = GameplayManager.Instance.gameUIManager;
        ui.TutorialOff();
        ui.CountDownAnim();
        GameplayManager.Instance.firstTime = true;
        hasTouched = true;
    }

    private static bool GameIsOver() =>
        GameplayManager.Instance is { gameUIManager.GameOverPanel: { } panel } && panel.ActiveInHierarchy;

    public void OnPointerDrag(PointerEvent pointer)
    {
        pointerX = pointer.Position.X;
        Drag(pointerX);
    }

    public void OnPointerUp(PointerEvent pointer) => pointerHeld = false;

    public void OnUpdate()
    {
        Chase();
        // The arrow keys stand in for a finger: a virtual pointer is pressed at the plate and moved.
        var axis = Engine.Input.GetAxis("Horizontal");
        if (axis == 0 || pointerHeld)
        {
            keyDragging = false;
            return;
        }
        var width = (float)Engine.Screen.Width;
        if (!keyDragging)
        {
            var cam = Engine.MainCamera;
            if (cam is null) return;
            keyPointerX = Math.Clamp(cam.WorldToScreen(Transform.Position).X, 0f, width);
            Press(keyPointerX);
            keyDragging = true;
            FirstPress();
        }
        keyPointerX = Math.Clamp(keyPointerX + axis * KeyScreenWidthsPerSecond * width * Engine.Time.RealDeltaTime, 0f, width);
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

    /// <summary>Most the plate moves in one frame, in world units: the rule every plate shares.</summary>
    public const float MaxMovePerFrame = CappedMove.MaxMovePerFrame;

    private readonly CappedMove move = new();

    private void Drag(float screenX)
    {
        if (!canDrag || GameIsOver()) return;
        move.Aim(ScreenPointToWorld(screenX) + mOffset);
        Chase();
    }

    /// <summary>Moves the plate toward the pointer's goal, within what is left of this frame's move.</summary>
    private void Chase()
    {
        if (!move.Chasing) return;
        if (!canDrag || GameIsOver())
        {
            move.Stop();
            return;
        }
        move.Step(Transform, Engine.Time.FrameCount);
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
