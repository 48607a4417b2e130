namespace Zorvic.Engine.Animation;

/// <summary>The shared definition behind animators: states, the default state and transitions.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimState> states = new(StringComparer.Ordinal);
    private readonly List<AnimTransition> transitions = new();

    public AnimatorController(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }
    public IReadOnlyList<AnimTransition> Transitions => transitions;

    public AnimatorController Add(AnimState state)
    {
        // Throws on a name already added, so a state is not silently replaced.
        states.Add(state.Name, state);
        return this;
    }

    public AnimatorController Transition(string? from, string to, params AnimCondition[] conditions)
    {
        // Without an exit time the conditions alone decide, tested after each advance of the
        // state.
        transitions.Add(new AnimTransition(from, to, conditions));
        return this;
    }

    /// <summary>A transition taken when <paramref name="from"/> reaches <paramref name="exitTime"/> (normalized) and the conditions hold.</summary>
    public AnimatorController TransitionAfter(string from, string to, float exitTime, params AnimCondition[] conditions)
    {
        transitions.Add(new AnimTransition(from, to, conditions, exitTime));
        return this;
    }

    public AnimState? Find(string name) => states.TryGetValue(name, out var s) ? s : null;
}
