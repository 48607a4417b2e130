using System.Numerics;

namespace Zorvic.Engine.Rendering;

/// <summary>A primitive shape with a colour or a texture, sized in the object's local units and scaled by its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    /// <summary>Box: edge lengths. Cylinder and capsule: (diameter, height, diameter). Sphere: (diameter, …).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    /// <summary>Optional picture on the faces (quads and boxes).</summary>
    public Sprite? Texture { get; set; }
    /// <summary>Drawn without lighting (backdrops, UI-like quads in the world).</summary>
    public bool Unlit { get; set; }
}
