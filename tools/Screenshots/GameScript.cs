using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Game;

namespace Zorvic.Screenshots;

/// <summary>What the scenarios read from a running game scene and how they press its buttons.</summary>
internal static class GameScript
{
    public static GameplayManager? Game => GameplayManager.Instance;

    public static int StackCount(GameplayManager game) => game.Plate.GetChild(0).ChildCount;

    /// <summary>Pancakes thrown and not yet caught or lost.</summary>
    public static int InFlight()
    {
        if (ProjectileHelper.Instance is not { } launcher) return 0;
        var n = 0;
        foreach (var p in launcher.ThrownPancake)
        {
            if (!p.Exists || p.Transform.Parent is not null) continue;
            if (p.GetComponent<Rigidbody>() is { IsKinematic: false }) n++;
        }
        return n;
    }

    public static void SetAutoplay(GameplayManager game, bool on)
    {
        if (game.GetComponent<AutoPlayer>() is { } player) player.Enabled = on;
    }

    /// <summary>Presses the pointer on the middle of <paramref name="button"/>; <see cref="Release"/> on a later frame clicks it.</summary>
    public static void Press(GameEngine engine, SceneObject button)
    {
        var r = button.GetComponent<UiRect>()!.GetScreenRect();
        engine.Input.SetPointer(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), true);
    }

    public static void Release(GameEngine engine) => engine.Input.SetPointer(engine.Input.PointerPosition, false);
}
