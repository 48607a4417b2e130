namespace Zorvic.Engine.UI;

/// <summary>The pointer moments an <see cref="EventTrigger"/> entry can answer.</summary>
public enum PointerEventType
{
    PointerDown,
    Drag,
    PointerUp,
}
