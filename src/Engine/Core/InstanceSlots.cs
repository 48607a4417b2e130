namespace Zorvic.Engine;

/// <summary>
/// The static singleton slots of the game's components, so a test (or a second engine in one
/// process) can empty them all at once. A class registers its slot's reset from its static
/// constructor: <c>static GameplayManager() =&gt; InstanceSlots.Track(static () =&gt; instance = null);</c>.
/// A slot whose class was never touched has never been set, so it needs no reset.
/// </summary>
public static class InstanceSlots
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Adds one slot's reset; called once per class, from its static constructor.</summary>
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
