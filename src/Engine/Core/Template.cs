namespace Zorvic.Engine;

/// <summary>
/// A stored object graph: <see cref="GameEngine.Instantiate"/> creates a root object at a pose
/// and hands it to the build action, which adds components and children and sets their fields.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => Name;
}
