/*
 * Move appends an entry to one shared list and returns a handle holding this system and the
 * entry's id, which IsRunning and Cancel look up by linear search. Tick walks that list, advances
 * entries by the frame's delta, writes positions and drops entries that finish or lose their
 * object. Tweens on the same transform overwrite one another, so the later entry in the list wins.
 */
using System.Numerics;

namespace Zorvic.Engine.Animation;

/// <summary>
/// Moves transforms' world positions to points over game-time seconds with an ease curve, then runs
/// an action. Ticked by the engine with animators. A tween whose object is destroyed ends silently.
/// </summary>
public sealed class TweenSystem
{
    private struct MoveTween
    {
        public int Id;
        public Transform Target;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public Action? OnComplete;
    }

    private readonly GameEngine engine;
    private readonly List<MoveTween> tweens = new();
    private int nextId;

    internal TweenSystem(GameEngine engine) => this.engine = engine;

    public int Count => tweens.Count;

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="to"/> over
    /// <paramref name="gameSeconds"/>; <paramref name="onComplete"/> runs after the last step.</summary>
    public TweenHandle Move(Transform target, Vector3 to, float gameSeconds, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var id = ++nextId;
        // The start point is read here, but nothing moves until Tick, even with a zero duration.
        tweens.Add(new MoveTween
        {
            Id = id, Target = target, From = target.Position, To = to,
            Duration = Math.Max(0f, gameSeconds), Ease = ease, OnComplete = onComplete,
        });
        return new TweenHandle(this, id);
    }

    internal bool IsRunning(int id)
    {
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].Id == id) return true;
        return false;
    }

    internal void Cancel(int id)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Id != id) continue;
            tweens.RemoveAt(i);
            return;
        }
    }

    internal void Tick()
    {
        var dt = engine.Time.FrameDeltaTime;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.Target.SceneObject.Exists || t.Target.SceneObject.IsDestroying)
            {
                tweens.RemoveAt(i--);
                continue;
            }
            t.Elapsed += dt;
            // Zero duration finishes on its first tick without dividing; otherwise overshoot is
            // capped, so 2.5 s elapsed of 2 s gives 1, not 1.25.
            var p = t.Duration <= 0 ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            t.Target.Position = Vector3.Lerp(t.From, t.To, EaseCurves.Evaluate(t.Ease, p));
            if (p < 1f)
            {
                // t is a struct copy, so without this store the elapsed time would be lost.
                tweens[i] = t;
                continue;
            }
            // Removal precedes the callback, so IsRunning is already false inside it, and a tween
            // it starts is appended and stepped in this same pass.
            tweens.RemoveAt(i--);
            if (t.OnComplete is null) continue;
            try
            {
                t.OnComplete();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Tween completion on '{t.Target.SceneObject.Name}' failed: {e}");
            }
        }
    }
}
