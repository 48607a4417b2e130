namespace Zorvic.Engine;

// Destruction: queued to the frame's end, delayed in game time, or at once on unload.
public sealed partial class GameEngine
{
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> timedDestroys = new();

    /// <summary>Marks an object (and its children) for destruction at the end of this frame, or after
    /// <paramref name="delayGameSeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delayGameSeconds = 0f)
    {
        if (obj is null || !obj.Exists || obj.IsDestroying) return;
        if (delayGameSeconds > 0f)
        {
            timedDestroys.Add((obj, Time.GameTimeExact + delayGameSeconds));
            return;
        }
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    internal void ProcessDestroyQueue()
    {
        // Destroy hooks may destroy more objects; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var obj = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyNow(obj);
        }
    }

    /// <summary>Destroys an object and its children at once (scene unloads and the end-of-frame pass).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.Exists) return;
        obj.IsDestroying = true;
        Ui.LayoutChanged();
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.Transform.GetChild(i).SceneObject);
        Sequences.StopAllOf(obj);
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c.EnableNotified)
            {
                c.EnableNotified = false;
                if (c is IDisabled d) SafeCall(c, d, static h => h.OnDisabled());
            }
            if (c.WasCreated && c is IDestroyed h2) SafeCall(c, h2, static h => h.OnDestroyed());
            c.IsDestroyed = true;
            Unregister(c);
        }
        obj.IsDestroyingFinal = true;
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, keepWorldPose: true);
        roots.Remove(obj);
        obj.MarkGone();
    }

    /// <summary>Destroys every root object that does not survive scene loads (used by scene loading).</summary>
    internal void UnloadSceneObjects()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var obj = roots[i];
            if (!obj.SurvivesSceneLoad) DestroyNow(obj);
        }
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
            if (!timedDestroys[i].Obj.Exists) timedDestroys.RemoveAt(i);
    }
}
