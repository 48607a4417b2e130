namespace Zorvic.Engine;

/// <summary>Names one running sequence; <see cref="Stop"/> ends it. Stale handles are harmless.</summary>
public readonly struct SequenceHandle
{
    private readonly Sequence? sequence;
    private readonly int generation;

    internal SequenceHandle(Sequence sequence)
    {
        this.sequence = sequence;
        generation = sequence.Generation;
    }

    public bool IsRunning => sequence is not null && sequence.Generation == generation && sequence.Running;

    public void Stop()
    {
        if (IsRunning) sequence!.Running = false;
    }
}
