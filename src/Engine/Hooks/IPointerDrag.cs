using Zorvic.Engine.UI;

namespace Zorvic.Engine;

/// <summary>The pointer moved while held after being pressed on this object (every frame it is held).</summary>
public interface IPointerDrag
{
    void OnPointerDrag(PointerEvent pointer);
}
