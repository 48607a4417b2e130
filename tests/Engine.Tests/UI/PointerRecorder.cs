/*
 * Records pointer events for tests. All three hooks go through Record, which adds a line to the
 * log and overwrites the Last values, so those describe only the latest event while the log keeps
 * the full order.
 */
using System.Numerics;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

/// <summary>Writes "object:down|drag|up" for every pointer hook it receives and keeps the last event's data.</summary>
internal sealed class PointerRecorder : Component, IPointerDown, IPointerDrag, IPointerUp
{
    /// <summary>
    /// Can be replaced, so several recorders may share one list and show the order of events across
    /// objects.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public Vector2 LastPosition { get; private set; }
    public Vector2 LastDelta { get; private set; }
    public Vector2 LastPressPosition { get; private set; }
    public SceneObject? LastTarget { get; private set; }
    /// <summary>
    /// Null when the pointer is over no object, even while the pressed one is still the target.
    /// </summary>
    public SceneObject? LastOver { get; private set; }
    public bool LastIsWorld { get; private set; }

    public void OnPointerDown(PointerEvent pointer) => Record("down", pointer);
    public void OnPointerDrag(PointerEvent pointer) => Record("drag", pointer);
    public void OnPointerUp(PointerEvent pointer) => Record("up", pointer);

    private void Record(string what, PointerEvent pointer)
    {
        Log.Add($"{SceneObject.Name}:{what}");
        LastPosition = pointer.Position;
        LastDelta = pointer.Delta;
        LastPressPosition = pointer.PressPosition;
        LastTarget = pointer.Target;
        LastOver = pointer.Over;
        LastIsWorld = pointer.IsWorld;
    }
}
