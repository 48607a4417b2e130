using System.Numerics;

namespace Zorvic.Pancake.Samples.Arena;

/// <summary>The arena's floor: avatars walk inside its walls.</summary>
public static class ArenaBounds
{
    public const float HalfSize = 9f;

    public static Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, -HalfSize, HalfSize), p.Y, Math.Clamp(p.Z, -HalfSize, HalfSize));
}
