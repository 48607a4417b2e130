namespace Zorvic.Engine;

/// <summary>What a sequence waits for before its next step. A plain value: yielding it allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds) { Kind = kind; Seconds = seconds; }

    public WaitKind Kind { get; }
    public float Seconds { get; }

    /// <summary>The next frame's sequence phase.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0);
    /// <summary>Right after the next physics step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep, 0);
    /// <summary>Game-time seconds (scaled by the time scale). A length of 0 or less, as a wait begun at
    /// time scale 0 computes, ends next frame; a longer one does not elapse while the scale is 0.</summary>
    public static Wait ForSeconds(float gameSeconds) => new(WaitKind.GameSeconds, gameSeconds);
    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait ForRealSeconds(float realSeconds) => new(WaitKind.RealSeconds, realSeconds);
}
