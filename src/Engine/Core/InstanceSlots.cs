namespace Zorvic.Engine;

/// <summary>
/// Every static singleton slot of the game's components, so a test (or a second engine in one
/// process) can empty them all at once. An <see cref="InstanceSlot{T}"/> registers itself when it is
/// made; a class with more static state of its own registers that state's reset from its static
/// constructor: <c>static StackSync() =&gt; InstanceSlots.Track(static () =&gt; lastSequence = 0);</c>.
/// A slot whose class was never touched has never been set, so it needs no reset.
/// </summary>
public static class InstanceSlots
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Adds one reset; called once per slot or class.</summary>
    public static void Track(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Empties every tracked slot.</summary>
    public static void ClearAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
