using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

/// <summary>
/// One thrown pancake: picks its kind, sticks to the plate or the stack at the first contact, keeps
/// the stack in one column, scores once it has settled, and leaves through the end zone.
/// </summary>
public sealed class PancakeHelper : Component, IStarted, IContactBegin, ITriggerStay, ITriggerEnter
{
    private Rigidbody? rigidbody;
    public Sprite[] pancakeSprites = Array.Empty<Sprite>();
    public Vector3 targetSize;
    public Vector3 temp;
    public bool hasCollided;
    public float distance;
    public Transform? prevPancake;
    public float timer;
    public Quaternion originalRotation;
    public bool hasThrow;
    public ParticleSystem? dust;
    private bool hasFunction;

    /// <summary>Seconds of trigger overlap after which a pancake counts as settled.</summary>
    private const float SettleSeconds = 2f;

    private static Transform StackContainer => GameplayManager.Instance!.Plate.GetChild(0);

    private Rigidbody? Body => rigidbody ??= GetComponent<Rigidbody>();

    private SpriteRenderer? Picture => Transform.ChildCount > 1
        ? Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()
        : null;

    /// <summary>True once this pancake has scored.</summary>
    internal bool HasScored => hasFunction;

    public void OnStart()
    {
        rigidbody = GetComponent<Rigidbody>();
        temp = Transform.LocalScale;
        var a = Engine.Random.Range(0, 10);
        var picture = Picture;
        if (picture is null) return;
        if (a >= 7) picture.Sprite = pancakeSprites[0];
        else if (a >= 3 && a <= 5) picture.Sprite = pancakeSprites[1];
        else if (a <= 2) picture.Sprite = pancakeSprites[2];
    }

    public void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag("Pancake") || other.CompareTag("Plate"))
        {
            if (!hasCollided)
            {
                if (Body is { } body) body.Velocity = Vector3.Zero;
                var stack = StackContainer;
                Transform.SetParent(stack, keepWorldPose: true);
                if (Picture is { } picture) picture.SortingOrder = stack.ChildCount - 1;
                originalRotation = Transform.Rotation;
                if (dust is not null)
                {
                    dust.SceneObject.SetActive(true);
                    dust.Play();
                }
                AudioComponent.Instance?.PlaySound("Swish");
                StartSequence(Later(Step.Reposition));
                StartSequence(Later(Step.SortOrder));
            }
            hasThrow = true;
        }
        StartSequence(Later(Step.SortOrder));
    }

    public void OnTriggerStay(Collider other)
    {
        if (!hasCollided) timer += Engine.Time.DeltaTime;
        if (timer < SettleSeconds) return;
        hasCollided = true;

        var otherObject = other.SceneObject;
        if (!(otherObject.CompareTag("Pancake") || otherObject.CompareTag("Plate")) || hasFunction) return;

        var gm = GameplayManager.Instance!;
        Transform.SetParent(StackContainer, keepWorldPose: true);
        var shown = Picture?.Sprite;
        for (var i = 0; i < pancakeSprites.Length && i < 3; i++)
        {
            if (shown is not null && ReferenceEquals(shown, pancakeSprites[i]))
                gm.StartSequence(gm.CoAddScore((i + 1) * 10));
        }
        hasFunction = true;
        JoinCaughtGroup();
        ProjectileHelper.Instance?.ThrownPancake.Remove(SceneObject);
        StartSequence(Later(Step.PanCam));
        StartSequence(Later(Step.SortOrder));
        StartSequence(Later(Step.AddHighest));
    }

    /// <summary>The trigger group of caught pancakes: once caught, a pancake's overlaps with another
    /// caught one do nothing, so the physics need not pair them.</summary>
    public const int CaughtTriggerGroup = 1;

    private void JoinCaughtGroup()
    {
        JoinCaughtGroup(SceneObject);
        for (var i = 0; i < Transform.ChildCount; i++) JoinCaughtGroup(Transform.GetChild(i).SceneObject);
    }

    private static void JoinCaughtGroup(SceneObject obj)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Collider c) c.TriggerGroup = CaughtTriggerGroup;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("EndZone")) return;
        Transform.SetParent(null, keepWorldPose: true);
        Engine.Destroy(SceneObject, 0.5f * Engine.Time.Scale);
    }

    /// <summary>Snaps every pancake above the bottom one onto the bottom one's column.</summary>
    public IEnumerator<Wait> CoReposition()
    {
        yield return Wait.ForSeconds(RepositionDelay);
        Reposition();
    }

    private const float RepositionDelay = 0.1f;

    private static void Reposition() => GameplayManager.Straighten(StackContainer);

    /// <summary>Higher pancakes draw over lower ones.</summary>
    public IEnumerator<Wait> CoSortOrder()
    {
        yield return Wait.ForSeconds(SortOrderDelay);
        SortOrder();
    }

    private const float SortOrderDelay = 0.1f;
    private const float AddHighestDelay = 0.5f;

    private static void SortOrder()
    {
        var stack = StackContainer;
        for (var i = 1; i < stack.ChildCount; i++)
        {
            var p = stack.GetChild(i);
            if (p.ChildCount > 1 && p.GetChild(1).SceneObject.GetComponent<SpriteRenderer>() is { } r)
                r.SortingOrder = i;
        }
    }

    public IEnumerator<Wait> CoPanCam()
    {
        yield return Wait.ForSeconds(GameClock.PhysicsStepSeconds);
        GameplayManager.Instance!.PanCamera();
    }

    public IEnumerator<Wait> CoAddHighest()
    {
        yield return Wait.ForSeconds(AddHighestDelay);
        AddHighest();
    }

    private void AddHighest() => ProjectileHelper.Instance?.HighestY.Add(Transform.Position.Y);

    private enum Step { SortOrder, PanCam, AddHighest, Reposition }

    private Delayed Later(Step step) => Delayed.Rent(this, step);

    /// <summary>
    /// One wait and then one step, as <see cref="CoSortOrder"/>, <see cref="CoPanCam"/>,
    /// <see cref="CoAddHighest"/> and <see cref="CoReposition"/> run it, reused: every contact and every
    /// catch starts some, and a new iterator for each was the larger part of what a catch allocated.
    /// </summary>
    private sealed class Delayed : PooledRoutine<Delayed, PancakeHelper, Step>
    {
        protected override Wait First() => Wait.ForSeconds(Arg switch
        {
            Step.SortOrder => SortOrderDelay,
            Step.PanCam => GameClock.PhysicsStepSeconds,
            Step.Reposition => RepositionDelay,
            _ => AddHighestDelay,
        });

        protected override void Last()
        {
            switch (Arg)
            {
                case Step.SortOrder: SortOrder(); break;
                case Step.PanCam: GameplayManager.Instance!.PanCamera(); break;
                case Step.Reposition: Reposition(); break;
                default: Owner!.AddHighest(); break;
            }
        }
    }
}
