using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>
/// The pancake launcher of the two-player scene: the single-player arc, but the aim's side offset
/// and the flight time are set from outside (drawn on the device whose turn it is, or received from
/// the other device), so both devices throw the same arc.
/// </summary>
public sealed class MultiProjectileHelper : Component, ICreated, IDestroyed
{
    private static readonly InstanceSlot<MultiProjectileHelper> Slot = new();

    public Transform Target = null!;
    public Transform? throwPoint;
    public Template Ball = null!;
    public float timeTillHit;
    public float multiplier;
    public bool Rapid;
    public float WaitTime;
    public List<float> HighestY = new();
    public ChefComponent? chefcontroller;
    public float randomArc;
    public float randomZ = 3.5f;
    public float randomTime = 3f;

    /// <summary>The pancake released last (for the screens and tests; the arc does not read it).</summary>
    internal SceneObject? LastThrown { get; private set; }

    public static MultiProjectileHelper? Instance => Slot.Current;

    public void OnCreated() => Slot.ClaimOrDestroy(this);

    public void OnDestroyed() => Slot.Release(this);

    public void ReThrow() => chefcontroller?.ChefThrow();

    public void Throw(Transform ThrowPoint)
    {
        GetChildIndex();
        var origin = ThrowPoint.Position;
        var copy = Engine.Instantiate(Ball, origin, Quaternion.Identity);
        var draw = SharedPancakeKind.DrawOf(randomArc, randomZ, randomTime);
        copy.AddComponent<SharedPancakeKind>(k => k.draw = draw);
        if (GameplayManager.Instance is { } gm)
        {
            var shrink = gm.targetScale;
            copy.Transform.LocalScale -= new Vector3(0, shrink.Y, shrink.X);
        }
        var aim = new Vector3(Target.Position.X, multiplier, randomZ);
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = CalculateVelocity(aim, origin, randomTime);
        LastThrown = copy;
    }

    public Vector3 CalculateVelocity(Vector3 target, Vector3 origin, float time) =>
        ProjectileHelper.ArcVelocity(target, origin, time, Engine.Physics.Gravity.Y);

    public void GetChildIndex() => multiplier = ProjectileHelper.AimHeight(Target, HighestY);

    public void GetChildIndex(int i) => multiplier = ProjectileHelper.AimAbove(Target, i);

    public IEnumerator<Wait> CoThrow()
    {
        var gm = GameplayManager.Instance!;
        if (!gm.ZorvicMode) yield break;
        WaitTime = 2.5f;
        var quick = ProjectileHelper.QuickThrows(gm, Rapid, () => WaitTime, static ui => ui.CoGameOverZorvic());
        while (quick.MoveNext()) yield return quick.Current;
    }

    public IEnumerator<Wait> RapidThrow() => ProjectileHelper.RapidThrows();

    public void CoMoreThrow() => StartSequence(CoMoreThrows());

    public IEnumerator<Wait> CoMoreThrows() => ProjectileHelper.MoreThrows(Engine.Random, MoreThrow);

    public void MoreThrow(int i) => GetChildIndex(i);

    public void ZorvicReset()
    {
        var top = HighestY.Count > 0 ? ProjectileHelper.Max(HighestY) : 0f;
        HighestY.Clear();
        HighestY.Add(top);
    }
}
