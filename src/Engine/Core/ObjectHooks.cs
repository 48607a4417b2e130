using Zorvic.Engine.Services;

namespace Zorvic.Engine;

/// <summary>Sends one hook to the components of one object (physics contacts and triggers, pointer
/// events): every active, enabled component that implements it, in order; a failing one is logged
/// and the others still run.</summary>
internal static class ObjectHooks
{
    /// <param name="what">Names the hook in the log line of a failure ("Contact hook").</param>
    public static void Send<THook, TArg>(SceneObject obj, TArg arg, Action<THook, TArg> call, ILog log, string what)
        where THook : class
    {
        // Walked by index: a hook may add components to its own object.
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not THook hook || !c.IsActiveAndEnabled) continue;
            try
            {
                call(hook, arg);
            }
            catch (Exception e)
            {
                log.Error($"{what} of {c} failed: {e}");
            }
        }
    }
}
