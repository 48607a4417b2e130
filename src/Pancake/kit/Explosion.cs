using Zorvic.Engine;

namespace Zorvic.Pancake.Kit;

/// <summary>Removes a short-lived effect once it has lived <see cref="maxLifeTime"/> game seconds.</summary>
public sealed class Explosion : Component, IStarted, IUpdate
{
    private float timeLife;
    public float maxLifeTime;

    public void OnStart() => timeLife = 0f;

    public void OnUpdate()
    {
        timeLife += Engine.Time.FrameDeltaTime;
        if (maxLifeTime <= timeLife) Engine.Destroy(SceneObject);
    }
}
