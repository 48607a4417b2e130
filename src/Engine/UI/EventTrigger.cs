namespace Zorvic.Engine.UI;

/// <summary>
/// A pointer-event dispatcher: a list of (moment, action) entries on one object, called in list
/// order when the pointer goes down on the object, drags it or is released after pressing it. For
/// scene code that wires pointer moments to operations instead of implementing the pointer hooks.
/// </summary>
public sealed class EventTrigger : Component, IPointerDown, IPointerDrag, IPointerUp
{
    private readonly List<KeyValuePair<PointerEventType, Action<PointerEvent>>> triggers = new();

    /// <summary>Number of entries.</summary>
    public int Count => triggers.Count;

    /// <summary>Appends one entry; entries are never merged, so adding the same action twice calls it twice.</summary>
    public void Add(PointerEventType type, Action<PointerEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        triggers.Add(new KeyValuePair<PointerEventType, Action<PointerEvent>>(type, callback));
    }

    public void OnPointerDown(PointerEvent pointer) => Dispatch(PointerEventType.PointerDown, pointer);

    public void OnPointerDrag(PointerEvent pointer) => Dispatch(PointerEventType.Drag, pointer);

    public void OnPointerUp(PointerEvent pointer) => Dispatch(PointerEventType.PointerUp, pointer);

    private void Dispatch(PointerEventType type, PointerEvent pointer)
    {
        for (var i = 0; i < triggers.Count; i++)
            if (triggers[i].Key == type) triggers[i].Value(pointer);
    }
}
