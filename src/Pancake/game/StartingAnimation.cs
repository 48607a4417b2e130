using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;

namespace Zorvic.Pancake.Game;

/// <summary>The intro chef: walks in along its right axis, then hands over to the playable chef and the plate.</summary>
public sealed class StartingAnimation : Component, IUpdate
{
    public Transform TargetPosition = null!;
    public Transform OriginalChef = null!;

    private const float WalkSpeedPerGameSecond = 5f;
    private const float ArrivalDistance = 0.5f;

    public void OnUpdate()
    {
        var left = Vector3.Distance(Transform.Position, TargetPosition.Position);
        if (left > ArrivalDistance)
        {
            // A long frame must not carry him past the arrival window: he would walk on for ever
            // and play would never start. The step ends inside the window at the latest.
            var step = MathF.Min(WalkSpeedPerGameSecond * Engine.Time.FrameDeltaTime, left - ArrivalDistance * 0.5f);
            Transform.Position += Transform.Right * step;
        }
        else
            GetComponent<Animator>()?.SetBool("HasReached", true);
    }

    public void EnableChef() => StartSequence(EnableCHef());

    public IEnumerator<Wait> EnableCHef()
    {
        yield return Wait.ForSeconds(Engine.Time.FrameDeltaTime);
        OriginalChef.SceneObject.SetActive(true);
        GameplayManager.Instance!.Plate.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }
}
