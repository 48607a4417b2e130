using Zorvic.Engine.UI;

namespace Zorvic.Engine;

/// <summary>The pointer was released after being pressed on this object.</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent pointer);
}
