using Zorvic.Engine.Rendering;

namespace Zorvic.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="UiRect"/> (added on first use when missing).
/// Only graphics with <see cref="RaycastTarget"/> take the pointer; the press then goes to the nearest
/// object at or above the hit one that has pointer hooks.
/// </summary>
public abstract class UiGraphic : Component, ICreated
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this graphic takes pointer presses (and so blocks what lies under it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget != value) { raycastTarget = value; UiLayoutChanged(); } }
    }

    private bool raycastTarget = true;

    /// <summary>Colour multiplied in by an owning button's pressed or disabled look; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>What the backend draws with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Makes sure the object has its rect (after the scene build, so a rect added later in it is used).</summary>
    public virtual void OnCreated() => _ = Rect;

    public UiRect Rect
    {
        get
        {
            if (rect is { IsDestroyed: false }) return rect;
            rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
            return rect;
        }
    }
}
