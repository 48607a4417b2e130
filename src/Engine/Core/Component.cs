namespace Zorvic.Engine;

/// <summary>
/// Behaviour attached to one scene object. A component takes part in the frame only through the
/// hook interfaces it implements (<see cref="IUpdate"/>, <see cref="IStarted"/> …), so idle ones
/// cost nothing per frame. Public fields are the values a scene sets.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => SceneObject.Transform;
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>Tells the UI a setting that decides which buttons take the keyboard changed; nothing
    /// before the component is attached (attaching tells it then).</summary>
    internal void UiLayoutChanged() => sceneObject?.Engine.Ui.LayoutChanged();

    /// <summary>A disabled component gets no frame hooks; its sequences keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is not null) Engine.OnEnabledChanged(this);
        }
    }

    /// <summary>Active in the hierarchy, enabled and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal bool IsDestroyed { get; set; }
    internal bool WasCreated { get; set; }
    internal bool WasStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnableNotified { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a sequence. Its first step runs now, inside this call; later steps run after
    /// the frame's per-frame hooks once their wait is over. It ends with the object.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name}";
}
