using System.Numerics;

namespace Zorvic.Engine.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, else the canvas). Objects in between without one are skipped.
///
/// Layout: the point <see cref="Anchor"/> (0..1 within the parent rect, (0.5, 0.5) = its centre)
/// plus Transform.LocalPosition.X/Y (reference pixels, scaled by the ancestors' scales) is where the
/// rect's <see cref="Pivot"/> sits. Transform.LocalScale X/Y scales the rect about its pivot and
/// everything inside it; rotation and Z are ignored. A <see cref="Stretch"/> rect fills its parent
/// (<see cref="Size"/> then grows or shrinks it); straight under a canvas it fills the whole
/// window, letterbox bars included, so a stretched backdrop or modal panel covers everything.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 size = new(100f, 100f);
    private Vector2 anchor = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private bool stretch;
    private float feedbackScale = 1f;

    /// <summary>Width and height in reference pixels, before scaling.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; UiLayoutChanged(); } }
    }

    /// <summary>Where in the parent rect the position is measured from: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set { if (anchor != value) { anchor = value; UiLayoutChanged(); } }
    }

    /// <summary>The point of this rect (0..1 from its bottom-left) that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; UiLayoutChanged(); } }
    }

    /// <summary>Fill the parent rect; <see cref="Size"/> is added to the parent's size.</summary>
    public bool Stretch
    {
        get => stretch;
        set { if (stretch != value) { stretch = value; UiLayoutChanged(); } }
    }

    /// <summary>Offset of the pivot from the anchor point in parent units: Transform.LocalPosition X/Y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Extra scale a pressed button applies without touching the transform's own scale.</summary>
    internal float FeedbackScale
    {
        get => feedbackScale;
        set { if (feedbackScale != value) { feedbackScale = value; UiLayoutChanged(); } }
    }

    /// <summary>The canvas this rect is drawn on: the nearest ancestor (or own) canvas; null when none.</summary>
    public Canvas? Canvas => FindCanvas(SceneObject);

    /// <summary>This rect in canvas coordinates (centre origin, y up, reference pixels), through the parent chain.</summary>
    public RectF GetCanvasRect()
    {
        Resolve(out var rect, out _);
        return rect;
    }

    /// <summary>This rect in window pixels (top-left origin, y down).</summary>
    public RectF GetScreenRect() => UiSystem.CanvasToScreenRect(Engine.Screen, GetCanvasRect());

    /// <summary>Window pixels per reference pixel for this rect's content: the canvas scale times the
    /// product of the scales down to this rect (vertical). Text sizes multiply by this.</summary>
    public float GetScreenScale()
    {
        Resolve(out _, out var scale);
        return UiSystem.ScaleFor(Engine.Screen) * MathF.Abs(scale.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPixels) =>
        GetCanvasRect().Contains(UiSystem.ScreenToCanvas(Engine.Screen, screenPixels));

    /// <summary>The canvas point where the pivot sits.</summary>
    public Vector2 GetCanvasPosition()
    {
        ParentFrame(out var parentRect, out var parentScale);
        return parentRect.Min + Anchor * parentRect.Size + AnchoredPosition * parentScale;
    }

    /// <summary>Moves the rect so its pivot sits at <paramref name="canvasPoint"/> (for elements that follow world objects).</summary>
    public void SetCanvasPosition(Vector2 canvasPoint)
    {
        ParentFrame(out var parentRect, out var parentScale);
        var offset = canvasPoint - (parentRect.Min + Anchor * parentRect.Size);
        AnchoredPosition = new Vector2(
            parentScale.X == 0f ? 0f : offset.X / parentScale.X,
            parentScale.Y == 0f ? 0f : offset.Y / parentScale.Y);
    }

    /// <summary>The rect in canvas coordinates and the scale its content is drawn at (product of local scales).</summary>
    internal void Resolve(out RectF rect, out Vector2 scale)
    {
        if (SceneObject.GetComponent<Canvas>() is not null)
        {
            rect = Canvas.ReferenceRect;
            scale = Vector2.One;
            return;
        }
        ParentFrame(out var parentRect, out var parentScale);
        var ls = Transform.LocalScale;
        var local = new Vector2(ls.X, ls.Y) * FeedbackScale;
        scale = parentScale * local;
        var pivotAt = parentRect.Min + Anchor * parentRect.Size + AnchoredPosition * parentScale;
        var size = Stretch ? parentRect.Size * local + Size * scale : Size * scale;
        size = Vector2.Abs(size);
        rect = new RectF(pivotAt - Pivot * size, size);
    }

    private void ParentFrame(out RectF rect, out Vector2 scale)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<Canvas>() is not null) break;
            if (obj.GetComponent<UiRect>() is { } parent)
            {
                parent.Resolve(out rect, out scale);
                return;
            }
        }
        rect = Stretch ? UiSystem.VisibleRectFor(Engine.Screen) : Canvas.ReferenceRect;
        scale = Vector2.One;
    }

    internal static Canvas? FindCanvas(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
