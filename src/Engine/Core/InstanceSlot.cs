namespace Zorvic.Engine;

/// <summary>
/// One static singleton slot of the game, held by a component: the first live claimant holds it
/// and a later one loses while the holder's object exists. A destroyed holder reads as empty, only
/// the holder can release the slot, and <see cref="InstanceSlots.ClearAll"/> empties it between tests.
/// A class keeps one in a static field and shows it under the name the game uses:
/// <c>public static GameplayManager? Instance => Slot.Current;</c>.
/// </summary>
/// <remarks>Claims run on the frame thread; <see cref="Current"/> may also be read from a socket thread.</remarks>
public sealed class InstanceSlot<T> where T : Component
{
    private T? holder;

    public InstanceSlot() => InstanceSlots.Track(Reset);

    /// <summary>The holder while its object exists; null before a claim and once it is destroyed.</summary>
    public T? Current
    {
        get
        {
            var held = Volatile.Read(ref holder);
            if (held is null || held.SceneObject.Exists) return held;
            // Let the dead one go, unless a claim took the slot since it was read.
            Interlocked.CompareExchange(ref holder, null, held);
            return null;
        }
    }

    /// <summary>Takes the slot for <paramref name="self"/> unless another live component holds it.
    /// True when <paramref name="self"/> holds it afterwards; the loser is left as it is.</summary>
    public bool TryClaim(T self)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (Current is { } live && live != self) return false;
        Volatile.Write(ref holder, self);
        return true;
    }

    /// <summary><see cref="TryClaim"/>, and a loser destroys its own object (a duplicate a scene brought along).</summary>
    public bool ClaimOrDestroy(T self)
    {
        if (TryClaim(self)) return true;
        self.Engine.Destroy(self.SceneObject);
        return false;
    }

    /// <summary><see cref="ClaimOrDestroy"/>, and the winner's object survives scene loads, so the
    /// first one lives for the run and the copy a reloaded scene brings along removes itself.</summary>
    public bool ClaimAndKeepOnLoad(T self)
    {
        if (!ClaimOrDestroy(self)) return false;
        self.SceneObject.KeepOnLoad();
        return true;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it (from its destroyed hook); true then.
    /// A loser's release leaves the holder in place.</summary>
    public bool Release(T self) => self is not null && Interlocked.CompareExchange(ref holder, null, self) == self;

    /// <summary>Empties the slot whoever holds it.</summary>
    public void Reset() => Volatile.Write(ref holder, null);
}
