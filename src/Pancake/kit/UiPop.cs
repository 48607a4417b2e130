using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;

namespace Zorvic.Pancake.Kit;

/// <summary>Pop-in for banners and panels: they grow in with a little overshoot each time they are shown.</summary>
internal static class UiPop
{
    private static readonly AnimatorController Controller = new AnimatorController("Pop")
        .Add(new AnimState("Pop", 0.35f) { Sample = static (a, t) => Scale(a, t) })
        .Add(new AnimState("Hold", 1f, loop: true))
        .TransitionAfter("Pop", "Hold", 1f);

    /// <param name="unscaled">Animate in real time (panels shown while the game is paused or over).</param>
    public static void Add(SceneObject obj, bool unscaled = true)
    {
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = Controller;
            if (unscaled) a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
    }

    private static void Scale(Animator a, float normalized)
    {
        const float c1 = 1.70158f;
        var m = Math.Clamp(normalized, 0f, 1f) - 1f;
        var s = 0.6f + 0.4f * (1f + (c1 + 1f) * m * m * m + c1 * m * m);
        a.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
