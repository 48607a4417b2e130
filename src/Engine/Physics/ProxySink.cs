/*
 * Appends each proxy a tree query reports to one list, which keeps earlier results until a caller
 * clears it.
 */
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Zorvic.Engine.Physics;

/// <summary>Reusable collector for tree queries.</summary>
internal sealed class ProxySink : ISink<IDynamicTreeProxy>
{
    public readonly List<IDynamicTreeProxy> Items = new(64);

    public void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
