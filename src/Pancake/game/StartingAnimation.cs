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
        if (Vector3.Distance(Transform.Position, TargetPosition.Position) > ArrivalDistance)
            Transform.Position += Transform.Right * (WalkSpeedPerGameSecond * Engine.Time.FrameDeltaTime);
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
