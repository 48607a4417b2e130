using System.Numerics;

namespace Zorvic.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    ContactBegin,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>A hook call waiting for the end of the world step. For contacts, the normal is the push on A.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, long AId, long BId, Vector3 Point, Vector3 Normal);
