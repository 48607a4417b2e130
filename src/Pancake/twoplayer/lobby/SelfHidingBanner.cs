using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>A banner that hides itself a while after it is shown (real seconds, so pauses and the
/// scene's time scale do not stretch it).</summary>
public sealed class SelfHidingBanner : Component, IEnabled, IUpdate
{
    public float showRealSeconds = 1.6f;
    private float shownFor;

    public void OnEnabled() => shownFor = 0f;

    public void OnUpdate()
    {
        shownFor += Engine.Time.RealDeltaTime;
        if (shownFor >= showRealSeconds) SceneObject.SetActive(false);
    }
}
