using System.Numerics;
using Zorvic.Engine.Physics;

namespace Zorvic.Engine.UI;

/// <summary>Pointer data handed to pointer hooks (reused between events: read it, don't keep it).</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The pressed object.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object the pointer is over now, found as a press would find it: set on down and up,
    /// and on drags of a widget. Null over nothing (and during drags of world objects).</summary>
    public SceneObject? Over { get; internal set; }
    /// <summary>True when the press went to a world collider rather than a widget.</summary>
    public bool IsWorld { get; internal set; }
    /// <summary>The collider hit at the press when <see cref="IsWorld"/>.</summary>
    public RaycastHit? WorldHit { get; internal set; }
}
