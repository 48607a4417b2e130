using System.Numerics;

namespace Zorvic.Engine.UI;

/// <summary>Pointer data handed to pointer hooks (reused between events: read it, don't keep it).</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The pressed object.</summary>
    public SceneObject? Target { get; internal set; }
}
