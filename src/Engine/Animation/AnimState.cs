namespace Zorvic.Engine.Animation;

/// <summary>A named animation: a length, an optional pose function and events at chosen times.</summary>
public sealed class AnimState
{
    public AnimState(string name, float lengthSeconds, bool loop = false)
    {
        Name = name;
        LengthSeconds = Math.Max(0f, lengthSeconds);
        Loop = loop;
    }

    public string Name { get; }
    public float LengthSeconds { get; }
    public bool Loop { get; }
    /// <summary>Playback speed multiplier of this state.</summary>
    public float Speed { get; init; } = 1f;
    /// <summary>Applies the pose for a normalized time (0 at the start, 1 at the end) to the animator's object.</summary>
    public Action<Animator, float>? Sample { get; init; }
    public List<AnimEvent> Events { get; } = new();

    public AnimState On(float timeSeconds, Action<Animator> fire, string name = "")
    {
        Events.Add(new AnimEvent(timeSeconds, fire, name));
        Events.Sort(static (a, b) => a.TimeSeconds.CompareTo(b.TimeSeconds));
        return this;
    }
}
