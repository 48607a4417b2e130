namespace Zorvic.Engine.Rendering;

/// <summary>Live renderers and cameras in registration order, for the backend to walk without allocating.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();

    public int Count => renderers.Count;
    public Renderer this[int index] => renderers[index];

    internal void Add(Renderer r) => renderers.Add(r);
    /// <summary>
    /// Later entries move down one place, so an index kept across a removal can refer to another
    /// renderer.
    /// </summary>
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>
    /// The earliest registered camera still in the list, whatever its Depth.
    /// </summary>
    internal Camera? FirstCamera() => cameras.Count > 0 ? cameras[0] : null;
}
