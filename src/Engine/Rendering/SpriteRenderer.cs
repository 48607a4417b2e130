using System.Numerics;

namespace Zorvic.Engine.Rendering;

/// <summary>
/// A sprite drawn as a quad in the object's local XY plane, its size the sprite's world size times
/// the transform's scale. Sprites draw after meshes, in <see cref="Renderer.SortingOrder"/>, then
/// farthest first.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>When set, the quad's size in local units instead of the sprite's own.</summary>
    public Vector2? DrawSize { get; set; }
}
