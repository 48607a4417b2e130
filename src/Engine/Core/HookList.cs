namespace Zorvic.Engine;

/// <summary>
/// The components that implement one hook, in registration order. Additions made while the list
/// is being walked wait for the next walk; removals are compacted after the walk.
/// </summary>
internal sealed class HookList<T> where T : class
{
    private readonly List<(Component Owner, T Hook)> items = new();
    private readonly List<(Component Owner, T Hook)> pending = new();
    private int walking;
    private bool needsCompact;

    public int Count => items.Count;

    public void Add(Component owner, T hook)
    {
        if (walking > 0) pending.Add((owner, hook));
        else items.Add((owner, hook));
    }

    public void MarkRemoved() => needsCompact = true;

    /// <summary>Calls <paramref name="call"/> for every active, enabled, live component.</summary>
    public void ForEach(Action<T> call, Services.ILog log)
    {
        walking++;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var (owner, hook) = items[i];
                if (!owner.IsActiveAndEnabled) continue;
                // Start always comes before a component's first frame hook.
                if (owner.StartQueued && !owner.WasStarted) continue;
                try
                {
                    call(hook);
                }
                catch (Exception e)
                {
                    // One failing component must not stop the frame for the others.
                    log.Error($"{typeof(T).Name} hook of {owner} failed: {e}");
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0) Settle();
        }
    }

    private void Settle()
    {
        if (pending.Count > 0)
        {
            items.AddRange(pending);
            pending.Clear();
        }
        if (!needsCompact) return;
        needsCompact = false;
        items.RemoveAll(static e => e.Owner.IsDestroyed);
    }
}
