using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>A marker for UI objects; it has no behaviour of its own.</summary>
public sealed class UIComponent : Component
{
}
