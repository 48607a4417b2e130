using Zorvic.Engine.UI;

namespace Zorvic.Engine;

/// <summary>The pointer was pressed on this object's collider or UI rectangle.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEvent pointer);
}
