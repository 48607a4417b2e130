/*
 * Takes a component from registration through its created, enabled and disabled hooks. Register
 * sorts it into the lists that Step walks, then creates it at once or leaves it in pendingCreated
 * for EndBuild or a later activation. Flags on the component record what has already run, so each
 * path can call in here without repeating a hook.
 */
namespace Zorvic.Engine;

// Which components the frame calls, and their created, enabled and disabled hooks.
public sealed partial class GameEngine
{
    private readonly List<Component> pendingCreated = new();
    private readonly List<Component> pendingStart = new();
    private readonly HookList<IUpdate> updates = new();
    private readonly HookList<ILateUpdate> lateUpdates = new();
    private readonly HookList<IPhysicsStep> physicsSteps = new();
    private readonly HookList<IApplicationQuit> quitHooks = new();
    private readonly HookList<IFrameTicked> ticked = new();

    private void SafeCall<T>(Component c, T hook, Action<T> call)
    {
        try
        {
            call(hook);
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name} hook of {c} failed: {e}");
        }
    }

    internal void Register(Component c)
    {
        Ui.LayoutChanged();
        // A dormant copy is only collected here; Wake registers it again once this list is no
        // longer set.
        if (deferredRegistrations is not null)
        {
            deferredRegistrations.Add(c);
            return;
        }
        if (c is IUpdate u) updates.Add(c, u);
        if (c is ILateUpdate l) lateUpdates.Add(c, l);
        if (c is IPhysicsStep p) physicsSteps.Add(c, p);
        if (c is IApplicationQuit q) quitHooks.Add(c, q);
        if (c is IFrameTicked t) ticked.Add(c, t);
        if (c is IStarted)
        {
            pendingStart.Add(c);
            c.StartQueued = true;
        }
        if (buildDepth > 0 || !c.SceneObject.ActiveInHierarchy) pendingCreated.Add(c);
        else RunCreated(c);
    }

    /// <summary>
    /// Only flags the lists. The entry leaves at the end of a list's next walk, which drops owners
    /// marked IsDestroyed.
    /// </summary>
    private void Unregister(Component c)
    {
        if (c is IUpdate) updates.MarkRemoved();
        if (c is ILateUpdate) lateUpdates.MarkRemoved();
        if (c is IPhysicsStep) physicsSteps.MarkRemoved();
        if (c is IApplicationQuit) quitHooks.MarkRemoved();
        if (c is IFrameTicked) ticked.MarkRemoved();
    }

    private void RunCreated(Component c)
    {
        if (c.WasCreated) return;
        c.WasCreated = true;
        if (c is ICreated created) SafeCall(c, created, static h => h.OnCreated());
        // The created hook may have disabled the component or deactivated its object, so the state
        // is read afresh.
        if (!c.IsDestroyed) NotifyEnabledState(c);
    }

    internal void OnActiveChanged(Component c, bool nowActive)
    {
        if (c.IsDestroyed) return;
        if (nowActive && !c.WasCreated)
        {
            // Inside a build the created hook is left to EndBuild, when the references are set.
            if (buildDepth == 0)
            {
                pendingCreated.Remove(c);
                RunCreated(c);
            }
            return;
        }
        // Deactivating the object ends its sequences, while disabling only the component lets them
        // run.
        if (!nowActive) Sequences.StopAll(c);
        NotifyEnabledState(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        Ui.LayoutChanged();
        if (c.WasCreated && !c.IsDestroyed) NotifyEnabledState(c);
    }

    private void NotifyEnabledState(Component c)
    {
        var now = c.IsActiveAndEnabled;
        // EnableNotified holds the state last reported. Disabling a component whose object is
        // already inactive changes nothing here, so OnDisabled does not run twice.
        if (now == c.EnableNotified) return;
        c.EnableNotified = now;
        if (now)
        {
            if (c is IEnabled e) SafeCall(c, e, static h => h.OnEnabled());
        }
        else if (c is IDisabled d)
        {
            SafeCall(c, d, static h => h.OnDisabled());
        }
    }
}
