namespace Zorvic.Engine;

/// <summary>
/// The engine's time: a global time scale, frame deltas in game and real seconds, and the fixed
/// physics step. Game time is real time multiplied by the scale.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game-time seconds.</summary>
    public const float PhysicsStepSeconds = 0.02f;
    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const float MaxFrameRealSeconds = 0.25f;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 16;

    private float scale = 1f;

    /// <summary>Multiplies game time. 0 freezes physics, game-time waits and animators (but not unscaled ones).</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game-time seconds of this frame, or of the current physics step inside step hooks.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepSeconds : FrameDeltaTime;
    /// <summary>Game-time seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }
    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime { get; private set; }
    /// <summary>Always <see cref="PhysicsStepSeconds"/>.</summary>
    public float PhysicsDeltaTime => PhysicsStepSeconds;

    public float GameTime => (float)GameTimeExact;
    public float RealTime => (float)RealTimeExact;
    internal double GameTimeExact { get; private set; }
    internal double RealTimeExact { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    private double accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaxFrameRealSeconds) realDelta = MaxFrameRealSeconds;
        FrameCount++;
        RealDeltaTime = realDelta;
        FrameDeltaTime = realDelta * scale;
        RealTimeExact += realDelta;
        GameTimeExact += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        var cap = PhysicsStepSeconds * MaxPhysicsStepsPerFrame;
        if (accumulator > cap) accumulator = cap;
    }

    /// <summary>Takes one physics step out of the accumulator if a whole one is due.</summary>
    internal bool TakePhysicsStep()
    {
        // A hair of tolerance so that 0.02 * n of float deltas does not lose a step to rounding.
        if (accumulator + 1e-7 < PhysicsStepSeconds) return false;
        accumulator -= PhysicsStepSeconds;
        PhysicsStepCount++;
        return true;
    }
}
