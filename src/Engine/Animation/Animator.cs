namespace Zorvic.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: advances the current state after the
/// frame's sequences, raises its events as playback passes them, follows transitions and applies
/// the pose. Showing the object (or enabling the animator) starts again from the default state.
/// </summary>
public sealed class Animator : Component, IFrameTicked, IEnabled
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimState? state;
    private float time;
    private bool fresh;
    private int transitionsThisTick;

    public AnimatorController? Controller { get; set; }
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the playing state; "" before any.</summary>
    public string CurrentStateName => state?.Name ?? "";
    /// <summary>Seconds into the current state (wrapping for looping states).</summary>
    public float StateTime => time;
    public float NormalizedTime => state is null || state.LengthSeconds <= 0 ? 1f : time / state.LengthSeconds;

    public void OnEnabled()
    {
        if (Controller is null) return;
        Enter(Controller.DefaultState);
    }

    /// <summary>Plays <paramref name="stateName"/> from its start (or from a normalized time). Unknown names are logged.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var target = Controller?.Find(stateName);
        if (target is null)
        {
            Engine.Log.Warning($"Animator on '{SceneObject.Name}' has no state '{stateName}'");
            return;
        }
        state = target;
        time = normalizedTime * target.LengthSeconds;
        fresh = true;
        target.Sample?.Invoke(this, Math.Clamp(NormalizedTime, 0f, 1f));
    }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => triggers.Add(name);

    private void Enter(string name)
    {
        var target = Controller?.Find(name);
        if (target is null) return;
        state = target;
        time = 0;
        fresh = true;
        target.Sample?.Invoke(this, 0f);
    }

    public void Tick()
    {
        if (state is null || Controller is null) return;
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Engine.Time.RealDeltaTime : Engine.Time.FrameDeltaTime)
                 * Speed * state.Speed;
        transitionsThisTick = 0;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        var s = state!;
        var from = time;
        var to = time + dt;
        var firstTick = fresh;
        fresh = false;
        var length = s.LengthSeconds;

        if (s.Loop && length > 0)
        {
            // Events fire on every pass, including several passes in one long frame.
            var passes = 0;
            while (to > length && passes++ < 8)
            {
                if (!FireEvents(s, from, length, firstTick)) return;
                firstTick = true;
                from = 0;
                to -= length;
            }
            if (!FireEvents(s, from, to, firstTick)) return;
            time = to > length ? to % length : to;
        }
        else
        {
            to = Math.Min(to, length);
            if (!FireEvents(s, from, to, firstTick)) return;
            time = to;
        }

        if (state != s) return; // an event called Play
        s.Sample?.Invoke(this, length <= 0 ? 1f : Math.Clamp(time / length, 0f, 1f));
        TakeTransition();
    }

    /// <summary>Raises the events in (from, to], or [from, to] on the state's first tick. False when an event switched state.</summary>
    private bool FireEvents(AnimState s, float from, float to, bool includeFrom)
    {
        var events = s.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var t = e.TimeSeconds;
            var hit = includeFrom ? t >= from && t <= to : t > from && t <= to;
            if (!hit) continue;
            try
            {
                e.Fire(this);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"Animation event {e.Name} on '{SceneObject.Name}' failed: {ex}");
            }
            if (state != s || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void TakeTransition()
    {
        var list = Controller!.Transitions;
        for (var i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            if (tr.From is not null && tr.From != state!.Name) continue;
            if (tr.From is null && tr.To == state!.Name) continue;
            if (tr.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(tr.Conditions)) continue;
            for (var c = 0; c < tr.Conditions.Length; c++)
                if (tr.Conditions[c].Kind == ConditionKind.Trigger) triggers.Remove(tr.Conditions[c].Parameter);
            Enter(tr.To);
            // A chain of zero-length states may move on again at once, bounded so a cycle cannot hang.
            if (++transitionsThisTick < 8 && state!.LengthSeconds <= 0) Advance(0);
            return;
        }
    }

    private bool ConditionsHold(AnimCondition[] conditions)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var ok = c.Kind switch
            {
                ConditionKind.IsTrue => GetBool(c.Parameter),
                ConditionKind.IsFalse => !GetBool(c.Parameter),
                _ => triggers.Contains(c.Parameter),
            };
            if (!ok) return false;
        }
        return true;
    }
}
