/*
 * Holds the state ParticleSystem fills on emission and advances each tick; Progress runs from 0 to
 * 1 over the lifetime.
 */
using System.Numerics;

namespace Zorvic.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float Seed;

    public readonly float Progress => Lifetime <= 0 ? 1f : Age / Lifetime;
}
