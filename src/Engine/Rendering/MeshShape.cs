namespace Zorvic.Engine.Rendering;

public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    /// <summary>A flat 1×1 square in the object's XY plane.</summary>
    Quad,
}
