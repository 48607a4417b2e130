namespace Zorvic.Engine;

/// <summary>One running sequence; pooled by <see cref="SequenceScheduler"/>.</summary>
internal sealed class Sequence
{
    public Component? Owner;
    public IEnumerator<Wait>? Routine;
    public WaitKind Kind;
    public double ResumeAt;
    public long StartedFrame;
    public long StartedStep;
    public bool Running;
    public int Generation;
}
