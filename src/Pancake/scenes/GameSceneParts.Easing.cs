/*
 * Blends between two values and bends a 0-to-1 progress, keeping both of its ends fixed.
 */
namespace Zorvic.Pancake.Scenes;

// Easing curves the animations sample.
public static partial class GameSceneParts
{
    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);

    /// <summary>
    /// Overshoots to about 1.1 near x = 0.58.
    /// </summary>
    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var m = x - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }
}
