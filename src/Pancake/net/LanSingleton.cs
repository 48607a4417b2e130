using Zorvic.Engine;

namespace Zorvic.Pancake.Net;

/// <summary>
/// One live manager of a kind: the first keeps its slot across scene loads, and a copy that a
/// scene loaded again brings along removes itself.
/// </summary>
internal static class LanSingleton
{
    /// <summary>Gives <paramref name="slot"/> to <paramref name="self"/> and keeps it on load,
    /// unless another live one holds it: then <paramref name="self"/> is destroyed and false returned.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot is { SceneObject.Exists: true } live && live != self)
        {
            self.Engine.Destroy(self.SceneObject);
            return false;
        }
        self.SceneObject.KeepOnLoad();
        slot = self;
        return true;
    }

    /// <summary>The one in <paramref name="slot"/> while it lives; a destroyed one is let go.</summary>
    public static T? Live<T>(ref T? slot) where T : Component
    {
        if (slot is { SceneObject.Exists: false }) slot = null;
        return slot;
    }
}
