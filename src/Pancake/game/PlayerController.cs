using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The plate: follows the pointer sideways while dragged (and the keyboard's Horizontal axis through
/// the same path), a flick catching up over a few frames; the first press in a scene dismisses the
/// tutorial and starts the countdown. A key that moves the plate is a press too, so a keyboard player
/// can start. The keys keep the whole plate within the window and move it no faster than the
/// pointer's cap allows. Once the game is over nothing moves it.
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
    /// a game over, or while paused before it, it would start a countdown under a panel.</summary>
    private void FirstPress()
    {
        if (hasTouched || GameIsOver() || GameplayManager.Instance is null or { PausedBeforeStart: true }) return;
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
        // One key frame moves no further than the plate's cap, so a long frame cannot carry a tap
        // across the window; and the whole plate stays in the window, not only its middle.
        var pixelsPerUnit = PixelsPerWorldUnit();
        var cap = MaxMovePerFrame * pixelsPerUnit;
        var step = Math.Clamp(axis * KeyScreenWidthsPerSecond * width * Engine.Time.RealDeltaTime, -cap, cap);
        var half = MathF.Min(HalfWidthInWorld() * pixelsPerUnit, width * 0.5f);
        keyPointerX = Math.Clamp(keyPointerX + step, half, width - half);
        Drag(keyPointerX);
    }

    /// <summary>Screen pixels per world unit across the screen, at the plate's depth.</summary>
    private float PixelsPerWorldUnit()
    {
        var cam = Engine.MainCamera;
        if (cam is null) return 0f;
        var at = Transform.Position;
        return MathF.Abs(cam.WorldToScreen(at + Transform.Right).X - cam.WorldToScreen(at).X);
    }

    /// <summary>Half the plate's picture across the screen, in world units: it narrows as the stack shrinks the plate.</summary>
    private float HalfWidthInWorld()
    {
        if (Transform.ChildCount < 2) return 0f;
        var picture = Transform.GetChild(1);
        if (picture.SceneObject.GetComponent<SpriteRenderer>() is not { DrawSize: { } size }) return 0f;
        return size.X * 0.5f * MathF.Abs(picture.LossyScale.X);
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
