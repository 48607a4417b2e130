namespace Zorvic.Engine.Rendering;

/// <summary>Something drawn in the world. Registered with the engine while active and enabled.</summary>
public abstract class Renderer : Component, IEnabled, IDisabled
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Among sprites and texts, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    public virtual void OnEnabled() => Engine.Renderers.Add(this);
    public virtual void OnDisabled() => Engine.Renderers.Remove(this);
}
