/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Zorvic.Engine.Animation;

internal static class Placeholder
{
}
