using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Game;

/// <summary>
/// Launches the single-player pancakes: the throw cadence per mode, the arc to the top of the stack,
/// and the two lists the pancakes keep with it (caught heights, pancakes in flight).
/// </summary>
public sealed class ProjectileHelper : Component, ICreated
{
    private static readonly InstanceSlot<ProjectileHelper> Slot = new();

    /// <summary>The launcher of the current scene; a destroyed one counts as none.</summary>
    public static ProjectileHelper? Instance => Slot.Current;

    public Transform Target = null!;
    public Transform? throwPoint;
    public Template Ball = null!;
    public float timeTillHit;
    public float multiplier;
    public bool Rapid;
    public float WaitTime;
    public List<float> HighestY = new();
    public List<SceneObject> ThrownPancake = new();

    /// <summary>Pancakes kept ready for the throws of one level: a level at the game's highest
    /// speeds throws about 20. Topped up at scene load and in the pause at each level end; 0 makes
    /// every throw copy the template on the spot.</summary>
    internal static int StockedPancakes { get; set; } = 32;

    private TemplateStock? stock;

    /// <summary>The ready copies of <see cref="Ball"/> the throws take.</summary>
    internal TemplateStock Stock => stock is not null && ReferenceEquals(stock.Template, Ball) ? stock : stock = new TemplateStock(Engine, Ball);

    public void OnCreated()
    {
        if (!Slot.ClaimOrDestroy(this)) return;
        TopUpStock();
    }

    /// <summary>Builds pancakes ahead of the throws, so a throw in play allocates nothing.</summary>
    public void TopUpStock()
    {
        if (Ball is not null) Stock.Fill(StockedPancakes);
    }

    public void ReThrow() => StartSequence(CoThrow());

    public IEnumerator<Wait> CoThrow()
    {
        var gm = GameplayManager.Instance!;
        if (!gm.ZorvicMode)
        {
            WaitTime = 8f;
            if (Rapid) yield break;
            while (true)
            {
                if (gm.Timer > 1)
                {
                    if (gm.Timer < 5) WaitTime = 2.5f;
                    gm.chefComponent.ChefThrow();
                    yield return Wait.ForSeconds(WaitTime);
                }
                else
                {
                    gm.gameUIManager.StartSequence(gm.gameUIManager.CoDelayLevel());
                    yield break;
                }
            }
        }

        WaitTime = 2.5f;
        var quick = QuickThrows(gm, Rapid, () => WaitTime, static ui => ui.CoDelayLevel());
        while (quick.MoveNext()) yield return quick.Current;
    }

    /// <summary>The quick mode's throws, shared with the two-player launcher: one every
    /// <paramref name="pause"/> seconds while more than a second is left, then <paramref name="end"/>
    /// on the game's screen; a rapid round goes to <paramref name="end"/> at once.</summary>
    internal static IEnumerator<Wait> QuickThrows(GameplayManager gm, bool rapid, Func<float> pause, Func<GameUIManager, IEnumerator<Wait>> end)
    {
        while (!rapid && gm.Timer > 1)
        {
            gm.chefComponent.ChefThrow();
            yield return Wait.ForSeconds(pause());
        }
        gm.gameUIManager.StartSequence(end(gm.gameUIManager));
    }

    /// <summary>Releases one pancake from <paramref name="ThrowPoint"/> on an arc to the aim point.</summary>
    public void Throw(Transform ThrowPoint)
    {
        GetChildIndex();
        var z = Engine.Random.Range(-3.41f, 3.75f);
        var t = Engine.Random.Range(2.7f, 3.2f);
        var origin = ThrowPoint.Position;
        var copy = Stock.Take(origin, Quaternion.Identity);

        var gm = GameplayManager.Instance!;
        var shrink = gm.targetScale;
        copy.Transform.LocalScale -= new Vector3(0, shrink.Y, shrink.X);

        var plate = Target.Position;
        var aim = new Vector3(plate.X, multiplier, gm.singleThrow ? plate.Z : z);
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = CalculateVelocity(aim, origin, t);
        ThrownPancake.Add(copy);
    }

    /// <summary>Launch velocity of a drag-free body that leaves <paramref name="origin"/> and is at
    /// <paramref name="target"/> after <paramref name="time"/> seconds under the world's gravity.</summary>
    public Vector3 CalculateVelocity(Vector3 target, Vector3 origin, float time) =>
        ArcVelocity(target, origin, time, Engine.Physics.Gravity.Y);

    /// <summary><see cref="CalculateVelocity"/> for a given gravity (its y component), shared with the two-player launcher.</summary>
    public static Vector3 ArcVelocity(Vector3 target, Vector3 origin, float time, float gravityY)
    {
        var d = target - origin;
        var h = new Vector3(d.X, 0, d.Z);
        var s = h.Length();
        var g = MathF.Abs(gravityY);
        var vy = d.Y / time + 0.5f * g * time;
        var result = s > 0 ? Vector3.Normalize(h) * (s / time) : Vector3.Zero;
        result.Y = vy;
        return result;
    }

    /// <summary>Aim height: the highest recorded caught pancake, else the plate.</summary>
    public void GetChildIndex() => multiplier = AimHeight(Target, HighestY);

    public void GetChildIndex(int i) => multiplier = AimAbove(Target, i);

    /// <summary>The aim height of both launchers: the highest caught pancake while the plate holds a
    /// stack and a height is recorded, else the plate's own height.</summary>
    internal static float AimHeight(Transform target, List<float> highestY) =>
        StackOn(target) != 0 && highestY.Count > 0 ? Max(highestY) : target.Position.Y;

    /// <summary>The height one pancake's thickness per step above the stack, for the
    /// <paramref name="step"/>-th of the extra throws.</summary>
    internal static float AimAbove(Transform target, int step) => (step + StackOn(target) + 1) * PancakeStep;

    private const float PancakeStep = 0.39f;

    private static int StackOn(Transform target) => target.GetChild(0).ChildCount;

    /// <summary>After a miss keeps only the highest recorded height. With none recorded yet (a miss
    /// soon after a catch, or after the shrink) the list stays empty, so the aim stays on the plate
    /// rather than at a made-up height of 0.</summary>
    public void ZorvicReset()
    {
        if (StackOn(Target) != 0 && HighestY.Count > 0)
        {
            var top = Max(HighestY);
            HighestY.Clear();
            HighestY.Add(top);
        }
        else
        {
            HighestY.Clear();
        }
    }

    public void CoMoreThrow() => StartSequence(CoMoreThrows());

    private IEnumerator<Wait> CoMoreThrows() => MoreThrows(Engine.Random, MoreThrow);

    private const int MoreThrowCount = 3;
    private const float MorePauseMin = 0.8f;
    private const float MorePauseMax = 1.5f;

    /// <summary>The extra throws of both launchers: three steps, each drawing its pause (0.8 to 1.5
    /// seconds) before it calls <paramref name="moreThrow"/> with its number.</summary>
    internal static IEnumerator<Wait> MoreThrows(IRandomSource random, Action<int> moreThrow)
    {
        for (var i = 0; i < MoreThrowCount; i++)
        {
            var pause = random.Range(MorePauseMin, MorePauseMax);
            moreThrow(i);
            yield return Wait.ForSeconds(pause);
        }
    }

    /// <summary>Only sets the aim height; it launches nothing.</summary>
    public void MoreThrow(int i) => GetChildIndex(i);

    public IEnumerator<Wait> RapidThrow() => RapidThrows();

    /// <summary>Five throws half a second apart, shared with the two-player launcher.</summary>
    internal static IEnumerator<Wait> RapidThrows()
    {
        for (var i = 0; i < 5; i++)
        {
            GameplayManager.Instance!.chefComponent.ChefThrow();
            yield return Wait.ForSeconds(0.5f);
        }
    }

    internal static float Max(List<float> values)
    {
        var m = values[0];
        for (var i = 1; i < values.Count; i++)
            if (values[i] > m) m = values[i];
        return m;
    }
}
