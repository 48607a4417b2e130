using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Art;

/// <summary>
/// The look of title lettering: a top-to-bottom gradient fill, a thick outline, an extruded
/// "3D" side, a glossy top rim and a soft drop shadow. Sizes are in pixels.
/// </summary>
public sealed record TitleStyle(
    Color Top,
    Color Bottom,
    Color Outline,
    Color Side,
    float OutlineWidth,
    float Depth,
    float ShadowBlur)
{
    public Color Shadow { get; init; } = new(0.10f, 0.04f, 0.02f, 0.40f);
    public float GlossOpacity { get; init; } = 0.55f;
}
