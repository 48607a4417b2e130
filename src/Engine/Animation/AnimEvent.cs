namespace Zorvic.Engine.Animation;

/// <summary>An event raised when a state's playback passes <see cref="TimeSeconds"/>; scene content binds
/// it to one of the system's operations (keep the delegate free of captures so it is shared).</summary>
public sealed record AnimEvent(float TimeSeconds, Action<Animator> Fire, string Name = "");
