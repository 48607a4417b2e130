namespace Zorvic.Engine;

/// <summary>
/// An object in the running scene: a name, a tag, an active flag, a transform and components.
/// Created through <see cref="GameEngine.CreateObject"/>; destroyed at the end of the frame by
/// <see cref="GameEngine.Destroy"/>, after which <see cref="Exists"/> is false.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool Exists { get; private set; } = true;
    /// <summary>True between a <see cref="GameEngine.Destroy"/> call and the end of that frame.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active: only then do its components run, draw and collide.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    /// <summary>Adds a component. <paramref name="configure"/> runs before the created hook, like
    /// values stored in a scene; inside a scene build the created hook waits until the build ends.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        if (!Exists) throw new InvalidOperationException($"'{Name}' has been destroyed");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        configure?.Invoke(c);
        Engine.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and its children. Hiding stops the sequences of the
    /// components underneath and takes their colliders out of the world.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepOnLoad()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoad = true;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        Engine.OnParentChanged(this, oldParent);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive && Exists && !IsDestroyingFinal;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Engine.Ui.LayoutChanged();
        for (var i = 0; i < components.Count; i++)
            Engine.OnActiveChanged(components[i], now);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RefreshActive();
    }

    /// <summary>Set during the final destruction pass so hooks see the object as gone.</summary>
    internal bool IsDestroyingFinal { get; set; }

    internal void MarkGone() => Exists = false;

    internal List<Component> ComponentList => components;

    public override string ToString() => Name;
}
