/*
 * Selects the formulas Camera uses for matrices, screen points and rays.
 */
namespace Zorvic.Engine.Rendering;

public enum Projection
{
    Perspective,
    Orthographic,
}
