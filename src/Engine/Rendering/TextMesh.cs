namespace Zorvic.Engine.Rendering;

/// <summary>Text drawn in the world, in the object's XY plane; <see cref="CharacterSize"/> is the line height in world units.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
}
