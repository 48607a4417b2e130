using Zorvic.Engine;

namespace Zorvic.Pancake.Services;

/// <summary>Animation hook that shows a plate object.</summary>
public sealed class LoadingHelper : Component
{
    public SceneObject? Plate;

    public void EnablePlate() => Plate?.SetActive(true);
}
