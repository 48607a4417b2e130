using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.UI;

/// <summary>
/// The live canvases, their draw lists and the pointer routing.
///
/// Each frame (after physics, before started hooks) a press goes to the topmost raycast-target
/// graphic under the pointer: canvases from the highest <see cref="Canvas.SortOrder"/> down, within
/// a canvas from the last-drawn graphic back. The event is delivered to the nearest object at or
/// above that graphic with pointer hooks. Only when no widget is hit does the pointer reach the
/// world: the main camera's ray through the pointer, the nearest collider hit (triggers included),
/// delivered to the collider's object (or its body's object when only that one has pointer hooks).
/// The pressed object then gets drags on every later frame the pointer is held and one up on
/// release. Inactive objects and disabled components get nothing.
///
/// Then the keyboard: the focused button moves with Tab and the arrows and Enter or Space clicks it
/// (see <see cref="KeyboardFocused"/>), unless an input field takes typed text.
/// </summary>
public sealed class UiSystem
{
    private enum Phase { Down, Drag, Up }

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEvent pointer = new();
    private bool orderDirty;
    private int nextRegistration;
    private SceneObject? pressed;
    private readonly KeyboardFocus keyboard;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        keyboard = new KeyboardFocus(this);
    }

    /// <summary>
    /// The button the keyboard works on: among the active, interactable buttons and toggles that a
    /// click at their centre would reach, on the topmost canvas that has any, in reading order (rows
    /// top to bottom, then left to right). A new set of buttons (a panel or dialog appearing) gives the
    /// focus to its <see cref="UiSelectable.IsDefault"/> button, else the first. Tab, Right and Down
    /// move it on, Shift+Tab, Left and Up back; Enter or Space clicks it. Updated each frame after the
    /// pointer; null when no button takes the keyboard.
    /// </summary>
    public UiSelectable? KeyboardFocused => keyboard.Focused;

    /// <summary>Moves the keyboard focus to a button that takes it (see <see cref="KeyboardFocused"/>),
    /// for a screen that steps through its buttons in an order of its own, such as a grid's rows;
    /// false, with the focus unchanged, for one that does not take it now.</summary>
    public bool FocusKeyboard(UiSelectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        return keyboard.Focus(selectable);
    }

    /// <summary>The canvas <see cref="KeyboardFocused"/> is drawn on (its focus mark is drawn with it).</summary>
    public Canvas? KeyboardFocusCanvas => keyboard.Focused is null ? null : keyboard.FocusedCanvas;

    /// <summary>Live canvases, sorted for drawing (ascending sort order).</summary>
    public int CanvasCount => canvases.Count;

    public Canvas CanvasAt(int index)
    {
        SortCanvases();
        return canvases[index];
    }

    /// <summary>The input field that takes typed text, if any.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>The object holding the current press (widget or world object), null when the pointer is up.</summary>
    public SceneObject? PressedObject => pressed;

    /// <summary>Rebuilds every canvas's draw list from the hierarchy. The backend calls it once before
    /// drawing the UI; it allocates nothing once the lists have grown.</summary>
    public void RebuildDrawLists()
    {
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++) canvases[i].RebuildDrawList();
    }

    /// <summary>The topmost raycast-target graphic under a window point, or null.</summary>
    public UiGraphic? RaycastUi(Vector2 screenPixels)
    {
        RebuildDrawLists();
        return HitGraphic(screenPixels);
    }

    /// <summary>Whether a widget would take a press at this window point.</summary>
    public bool IsOverUi(Vector2 screenPixels) => RaycastUi(screenPixels) is not null;

    /// <summary>Window pixels per reference pixel at this window size.</summary>
    public static float ScaleFor(ScreenSize screen)
    {
        var s = MathF.Min(screen.Width / Canvas.ReferenceWidth, screen.Height / Canvas.ReferenceHeight);
        return s > 0f ? s : 1f;
    }

    public static Vector2 ScreenToCanvas(ScreenSize screen, Vector2 screenPixels)
    {
        var s = ScaleFor(screen);
        return new Vector2((screenPixels.X - screen.Width * 0.5f) / s, (screen.Height * 0.5f - screenPixels.Y) / s);
    }

    public static Vector2 CanvasToScreen(ScreenSize screen, Vector2 canvasPoint)
    {
        var s = ScaleFor(screen);
        return new Vector2(screen.Width * 0.5f + canvasPoint.X * s, screen.Height * 0.5f - canvasPoint.Y * s);
    }

    /// <summary>A canvas rect (bottom-left min corner) as a window rect (top-left min corner).</summary>
    public static RectF CanvasToScreenRect(ScreenSize screen, RectF canvasRect)
    {
        var s = ScaleFor(screen);
        var topLeft = CanvasToScreen(screen, new Vector2(canvasRect.X, canvasRect.Y + canvasRect.Height));
        return new RectF(topLeft.X, topLeft.Y, canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>The whole window in canvas coordinates.</summary>
    public static RectF VisibleRectFor(ScreenSize screen)
    {
        var s = ScaleFor(screen);
        var size = new Vector2(screen.Width / s, screen.Height / s);
        return RectF.FromCenter(Vector2.Zero, size);
    }

    internal void AddCanvas(Canvas c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.RegistrationIndex = nextRegistration++;
        canvases.Add(c);
        orderDirty = true;
        LayoutChanged();
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        canvases.Remove(c);
        LayoutChanged();
    }

    internal void MarkCanvasOrderDirty()
    {
        orderDirty = true;
        LayoutChanged();
    }

    /// <summary>Counts changes that can change which buttons take the keyboard without moving a
    /// transform: objects shown or hidden, components added, enabled or removed, rect and button
    /// settings, canvases coming and going.</summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    internal ScreenSize Screen => engine.Screen;

    internal void SetFocus(UiInputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        old?.FocusChanged(false);
        field?.FocusChanged(true);
    }

    internal void DispatchPointer()
    {
        var input = engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerReleased || input.PointerPressed || pressed is not null) RebuildDrawLists();

        // A release queued before a new press in the same frame belongs to the earlier press.
        if (input.PointerReleased && (!input.PointerPressed || input.PointerHeld)) Release(pos);
        if (input.PointerPressed)
        {
            if (pressed is not null) Release(pos);
            Press(pos);
            if (!input.PointerHeld) Release(pos);
        }
        else if (pressed is not null && input.PointerHeld)
        {
            pointer.Position = pos;
            pointer.Delta = input.PointerDelta;
            pointer.Over = pointer.IsWorld ? null : ResolveUi(pos);
            Deliver(pressed, Phase.Drag);
        }

        // The keyboard works on what the pointer left: draw lists as of this frame's clicks.
        RebuildDrawLists();
        if (keyboard.Update(input) is { } submitted) Submit(submitted);

        if (FocusedField is { } field)
        {
            if (!field.IsActiveAndEnabled || !field.SceneObject.Exists) SetFocus(null);
            else field.ProcessKeyboard(input);
        }
    }

    private void Press(Vector2 pos)
    {
        var target = FindTarget(pos, out var isWorld, out var hit);
        // A press anywhere but on the focused field ends its edit.
        if (FocusedField is { } focused && focused.SceneObject != target) SetFocus(null);
        if (target is null) return;
        keyboard.PointerPressed(target);
        pressed = target;
        pointer.Target = target;
        pointer.Position = pos;
        pointer.PressPosition = pos;
        pointer.Delta = Vector2.Zero;
        pointer.Over = target;
        pointer.IsWorld = isWorld;
        pointer.WorldHit = hit;
        Deliver(target, Phase.Down);
    }

    private void Release(Vector2 pos)
    {
        if (pressed is not { } target) return;
        pressed = null;
        pointer.Position = pos;
        pointer.Delta = Vector2.Zero;
        pointer.Over = FindTarget(pos, out _, out _);
        Deliver(target, Phase.Up);
    }

    private SceneObject? FindTarget(Vector2 pos, out bool isWorld, out RaycastHit? hit)
    {
        hit = null;
        isWorld = false;
        var ui = ResolveUi(pos);
        if (ui is not null) return ui;
        var camera = engine.MainCamera;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(pos);
        var along = Vector3.Dot(ray.Direction, camera.Transform.Forward);
        var max = along > 1e-4f ? camera.Far / along : camera.Far;
        if (!engine.Physics.Raycast(ray, max, out var h) || h.Collider is null) return null;
        var obj = h.Collider.SceneObject;
        if (!HasPointerHooks(obj) && h.Collider.AttachedBody is { } body && body.SceneObject != obj && HasPointerHooks(body.SceneObject))
            obj = body.SceneObject;
        isWorld = true;
        hit = h;
        return obj;
    }

    /// <summary>The object a press at this point would go to on the UI, or null when no widget is there.</summary>
    private SceneObject? ResolveUi(Vector2 pos)
    {
        var g = HitGraphic(pos);
        if (g is null) return null;
        var hitObj = g.SceneObject;
        for (var t = hitObj.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (HasPointerHooks(obj)) return obj;
            if (obj.GetComponent<Canvas>() is not null) break;
        }
        return hitObj;
    }

    /// <summary>Whether a press at this window point would go to <paramref name="obj"/>.</summary>
    internal bool Reaches(Vector2 screenPixels, SceneObject obj) => ResolveUi(screenPixels) == obj;

    private void Submit(UiSelectable selectable)
    {
        try
        {
            selectable.Submit();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Keyboard click of {selectable} failed: {e}");
        }
    }

    private UiGraphic? HitGraphic(Vector2 pos)
    {
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            for (var i = canvas.GraphicCount - 1; i >= 0; i--)
            {
                var g = canvas.GraphicAt(i);
                if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (g.Rect.ContainsScreenPoint(pos)) return g;
            }
        }
        return null;
    }

    private static bool HasPointerHooks(SceneObject obj)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is IPointerDown or IPointerDrag or IPointerUp && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void Deliver(SceneObject target, Phase phase)
    {
        if (!target.Exists || !target.ActiveInHierarchy) return;
        // One failing handler must not stop the frame.
        switch (phase)
        {
            case Phase.Down:
                ObjectHooks.Send<IPointerDown, PointerEvent>(target, pointer, static (h, p) => h.OnPointerDown(p), engine.Log, "Pointer Down");
                break;
            case Phase.Drag:
                ObjectHooks.Send<IPointerDrag, PointerEvent>(target, pointer, static (h, p) => h.OnPointerDrag(p), engine.Log, "Pointer Drag");
                break;
            case Phase.Up:
                ObjectHooks.Send<IPointerUp, PointerEvent>(target, pointer, static (h, p) => h.OnPointerUp(p), engine.Log, "Pointer Up");
                break;
        }
    }

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex < b.RegistrationIndex);
}
