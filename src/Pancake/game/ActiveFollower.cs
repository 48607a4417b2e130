using Zorvic.Engine;

namespace Zorvic.Pancake.Game;

/// <summary>Shows or hides its object with another one (the timer's pill goes with the timer text).</summary>
internal sealed class ActiveFollower : Component, ILateUpdate
{
    public SceneObject? Leader;
    public SceneObject? Follower;

    public void OnLateUpdate()
    {
        if (Leader is null || Follower is null) return;
        var show = Leader.ActiveSelf;
        if (Follower.ActiveSelf != show) Follower.SetActive(show);
    }
}
