using System.Numerics;

namespace Zorvic.Engine.Physics;

// What the world keeps per body and per collider between steps. Each component carries one record,
// which only the world reads and writes.
public sealed partial class PhysicsWorld
{
    /// <summary>A body's sync bookkeeping: the pose last synced and written back, and the move pending.</summary>
    internal sealed class BodyState
    {
        public int SyncedVersion = -1;
        public Vector3 WrittenPosition;
        public Quaternion WrittenRotation = Quaternion.Identity;
        public bool PendingFirstDynamicStep;
        public bool HasSweptMove;
        /// <summary>Shifted in place asleep by a quiet carry: to be woken when something comes near.</summary>
        public bool QuietSleeper;
        public bool HasPendingMove;
        public bool DeferredMove;
        public bool PendingTurn;
        public Vector3 PendingDelta;
        public Transform? SyncedParent;
        public Vector3 SyncedLocalPosition;
        public Quaternion SyncedLocalRotation = Quaternion.Identity;
        public Vector3 SyncedScale = Vector3.One;
        public Vector3 SweptVelocity;
        public int ListIndex = -1;
        public int ColliderCount;
    }

    /// <summary>A collider's bookkeeping: its identity in the world, what its shape was built from, and
    /// the steps its trigger pairs were last seen.</summary>
    internal sealed class ColliderState
    {
        /// <summary>Changes every time the collider joins the world, so stale pair records never match.</summary>
        public long Id;
        /// <summary>The Jitter body carrying the shape: the attached body's, or a static one of our own.</summary>
        public Jitter2.Dynamics.RigidBody? Holder;
        public bool OwnsHolder;
        public bool ShapeDirty = true;
        public int SyncedVersion = -1;
        /// <summary>The physics step whose overlaps first see the current shape.</summary>
        public long ShapeBuiltStep;
        /// <summary>World scale and placement in the holder's frame the current shape was built from.</summary>
        public Vector3 BuiltScale;
        public Quaternion BuiltRotation = Quaternion.Identity;
        public Vector3 BuiltPosition;
        public bool ShapeIsTrigger;
        public bool HasFrameKey;
        public Vector3 KeyScale;
        public Vector3 KeyLocalPosition;
        public Quaternion KeyLocalRotation;
        public Vector3 KeyLocalScale;
        public int ListIndex = -1;
        /// <summary>The last step that ended with a trigger pair of this collider still overlapping.</summary>
        public long TriggerPairStep = long.MinValue;
        /// <summary>The last step a collider outside this one's trigger group had its bounds near this one's.</summary>
        public long OutsiderNearStep = long.MinValue;
    }
}
