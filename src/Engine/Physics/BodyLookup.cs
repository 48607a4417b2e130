namespace Zorvic.Engine.Physics;

/// <summary>A body component that knows which world it is in.</summary>
internal interface IWorldBody
{
    object? WorldOwner { get; }
}

/// <summary>Finds the body a collider belongs to: the nearest one in the given world on the object or up its parents.</summary>
internal static class BodyLookup
{
    public static T? Nearest<T>(Transform? from, object world) where T : Component, IWorldBody
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T body && ReferenceEquals(body.WorldOwner, world)) return body;
        }
        return null;
    }
}
