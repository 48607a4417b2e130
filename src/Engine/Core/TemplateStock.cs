using System.Numerics;

namespace Zorvic.Engine;

/// <summary>
/// Copies of one <see cref="Template"/> built ahead of need, so that taking one in play allocates
/// nothing. A stocked copy is an inactive root object with no component registered anywhere: it
/// takes no part in the frame, the physics or the drawing, and no created or started hook has run
/// on it. <see cref="Take"/> hands out a never-used copy as <see cref="GameEngine.Instantiate"/>
/// would have built it at that moment (same hooks, same order), or instantiates one when the stock
/// is empty. Copies are not handed back: a used copy has game state no reset could undo reliably.
/// Stocked copies are destroyed with the scene like any root object.
/// </summary>
public sealed class TemplateStock
{
    private readonly GameEngine engine;
    private readonly Queue<Dormant> ready = new();

    /// <param name="engine">The engine the copies live in.</param>
    /// <param name="template">What to copy.</param>
    public TemplateStock(GameEngine engine, Template template)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>The template the copies are built from.</summary>
    public Template Template { get; }

    /// <summary>Copies ready to be taken.</summary>
    public int Count => ready.Count;

    /// <summary>How many copies <see cref="Take"/> has handed out.</summary>
    public int Taken { get; private set; }

    /// <summary>How many <see cref="Take"/> calls found the stock empty and instantiated instead.</summary>
    public int Misses { get; private set; }

    /// <summary>Builds copies until <paramref name="count"/> are ready. Call it where allocation does
    /// not matter (scene load, a pause between levels).</summary>
    public void Fill(int count)
    {
        DropGone();
        while (ready.Count < count)
        {
            var components = new List<Component>();
            ready.Enqueue(new Dormant(engine.BuildDormant(Template, components), components));
        }
    }

    /// <summary>A copy at a world pose, with its created hooks run, exactly as an instantiation now would give.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        DropGone();
        Taken++;
        if (ready.Count == 0)
        {
            Misses++;
            return engine.Instantiate(Template, position, rotation);
        }
        var d = ready.Dequeue();
        engine.Wake(d.Root, d.Components, position, rotation);
        return d.Root;
    }

    // A scene unload destroys stocked copies along with everything else.
    private void DropGone()
    {
        while (ready.Count > 0 && !ready.Peek().Root.Exists) ready.Dequeue();
    }

    private readonly record struct Dormant(SceneObject Root, List<Component> Components);
}
