/*
 * Creates scene objects, searches the hierarchy and keeps the root list in step with parent
 * changes. Searches start from that list, so its order decides which of several matches is
 * returned.
 */
namespace Zorvic.Engine;

// Creating, finding and re-rooting scene objects.
public sealed partial class GameEngine
{
    /// <summary>Creates an empty, active object under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        // Each object starts as a root; OnParentChanged takes it out when it gets a parent.
        roots.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Creates an object with one component configured before its created hook runs.</summary>
    public T Create<T>(string name, Action<T>? configure = null, Transform? parent = null) where T : Component, new()
        => CreateObject(name, parent).AddComponent(configure);

    public SceneObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first: an object is tested before its children, and a whole branch before the next
    /// sibling. Inactive objects do not match.
    /// </summary>
    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void OnParentChanged(SceneObject obj, Transform? oldParent)
    {
        if (obj.Transform.Parent is null)
        {
            // An object detached by DestroyNow must not become a root again, and the Contains
            // check prevents a second entry.
            if (!obj.IsDestroyingFinal && !roots.Contains(obj)) roots.Add(obj);
        }
        else if (oldParent is null)
        {
            // A move from one parent to another leaves the roots untouched.
            roots.Remove(obj);
        }
    }
}
