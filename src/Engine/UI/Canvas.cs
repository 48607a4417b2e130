using System.Numerics;
using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the scene. Its area is the reference resolution
/// (<see cref="ReferenceWidth"/>×<see cref="ReferenceHeight"/>, portrait) scaled uniformly to fit the
/// window and centred (letterboxed).
///
/// Canvas coordinates: origin at the canvas centre, x right, y up, units are reference pixels, so
/// the canvas spans −360..360 by −640..640 whatever the window size. The canvas object's own
/// transform is ignored. Canvases draw in ascending <see cref="SortOrder"/> (ties in the order they
/// appeared); the highest takes the pointer first.
/// </summary>
public sealed class Canvas : Component, IEnabled, IDisabled
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    private readonly List<UiGraphic> drawList = new();
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (Registered) Engine.Ui.MarkCanvasOrderDirty();
        }
    }

    internal bool Registered { get; set; }
    internal int RegistrationIndex { get; set; }

    /// <summary>Window pixels per reference pixel: min(width / 720, height / 1280).</summary>
    public float Scale => UiSystem.ScaleFor(Engine.Screen);

    /// <summary>The reference area in canvas coordinates: (−360, −640) to (360, 640).</summary>
    public static RectF ReferenceRect => new(-ReferenceWidth * 0.5f, -ReferenceHeight * 0.5f, ReferenceWidth, ReferenceHeight);

    /// <summary>The whole window in canvas coordinates (the reference area plus the letterbox bars).</summary>
    public RectF VisibleRect => UiSystem.VisibleRectFor(Engine.Screen);

    /// <summary>The reference area in window pixels (top-left origin).</summary>
    public RectF ScreenRect => UiSystem.CanvasToScreenRect(Engine.Screen, ReferenceRect);

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => UiSystem.ScreenToCanvas(Engine.Screen, screenPixels);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => UiSystem.CanvasToScreen(Engine.Screen, canvasPoint);

    /// <summary>The canvas point over a world point as the main camera sees it (world → screen → canvas).
    /// (0, 0) when there is no camera.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        TryWorldToCanvas(world, Engine.MainCamera, out var p);
        return p;
    }

    /// <summary>As <see cref="WorldToCanvas(Vector3)"/> through <paramref name="camera"/> (the main camera when null).
    /// False when there is no camera or the point is behind it (the point is still computed then).</summary>
    public bool TryWorldToCanvas(Vector3 world, Camera? camera, out Vector2 canvasPoint)
    {
        camera ??= Engine.MainCamera;
        if (camera is null)
        {
            canvasPoint = Vector2.Zero;
            return false;
        }
        var s = camera.WorldToScreen(world);
        canvasPoint = ScreenToCanvas(new Vector2(s.X, s.Y));
        return s.Z > 0f;
    }

    /// <summary>The graphics of this canvas in draw order (parents before children, earlier siblings
    /// first), as of the last <see cref="UiSystem.RebuildDrawLists"/>. Only active, enabled ones.</summary>
    public int GraphicCount => drawList.Count;

    public UiGraphic GraphicAt(int index) => drawList[index];

    public void OnEnabled() => Engine.Ui.AddCanvas(this);

    public void OnDisabled()
    {
        Engine.Ui.RemoveCanvas(this);
        drawList.Clear();
    }

    internal void RebuildDrawList()
    {
        drawList.Clear();
        Collect(SceneObject, isRoot: true);
    }

    private void Collect(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && obj.GetComponent<Canvas>() is { } nested && nested.Enabled) return;
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is UiGraphic g && g.IsActiveAndEnabled) drawList.Add(g);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, isRoot: false);
    }
}
