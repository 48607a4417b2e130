using System.Numerics;

namespace Zorvic.Engine;

// Building copies of templates, at once or dormant for a pool.
public sealed partial class GameEngine
{
    private int buildDepth;

    // While a dormant copy is built its components wait here instead of joining the frame.
    private List<Component>? deferredRegistrations;

    /// <summary>Builds a copy of <paramref name="template"/> at a world pose. Created hooks run once the whole copy is built.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        try
        {
            var obj = CreateObject(template.Name, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            template.Build(obj);
            return obj;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Builds an inactive copy of <paramref name="template"/> whose components are added to
    /// <paramref name="components"/> (in the order a build registers them) and to no frame hook or
    /// created list; <see cref="Wake"/> later makes it what <see cref="Instantiate"/> would have made.</summary>
    internal SceneObject BuildDormant(Template template, List<Component> components)
    {
        var obj = CreateObject(template.Name);
        obj.SetActive(false);
        var outer = deferredRegistrations;
        deferredRegistrations = components;
        try
        {
            template.Build(obj);
        }
        finally
        {
            deferredRegistrations = outer;
        }
        return obj;
    }

    /// <summary>Brings a dormant copy into the scene as a fresh instantiation at a world pose: last among
    /// the root objects, its components registered and created in their build order.</summary>
    internal void Wake(SceneObject obj, List<Component> components, Vector3 position, Quaternion rotation)
    {
        BeginBuild();
        try
        {
            roots.Remove(obj);
            roots.Add(obj);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            for (var i = 0; i < components.Count; i++) Register(components[i]);
            obj.SetActive(true);
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Scene builds run between these calls: created hooks wait until the outermost build ends,
    /// so every reference the build sets is in place when they run.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        for (var i = 0; i < pendingCreated.Count; i++)
        {
            var c = pendingCreated[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) RunCreated(c);
        }
        pendingCreated.Clear();
    }
}
