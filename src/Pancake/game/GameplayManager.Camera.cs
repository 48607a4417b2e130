using System.Numerics;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

// What a growing stack does to the view: cheers and the plate shrink.
public sealed partial class GameplayManager
{
    /// <summary>Smallest local x/y scale the stack shrink may leave the plate at.</summary>
    internal const float PlateScaleFloor = 0.4f;
    private const float ShrinkStep = 0.1f;

    /// <summary>Cheers every fifth pancake and shrinks the plate at every twelfth.</summary>
    public void PanCamera()
    {
        var n = StackContainer.ChildCount;
        if (n % 5 == 0)
        {
            var r = Engine.Random.Range(0, 2);
            AudioComponent.Instance?.PlaySound(r == 1 ? "sweet" : "perfect");
        }
        if (n < 2 || n % 12 != 0) return;

        // The plate never shrinks below the floor; once there the shrink stops altogether, so
        // pancakes thrown afterwards keep matching the stack.
        var plateScale = Plate.LocalScale;
        if (plateScale.X - ShrinkStep < PlateScaleFloor - 1e-4f || plateScale.Y - ShrinkStep < PlateScaleFloor - 1e-4f) return;

        ProjectileHelper.Instance?.HighestY.Clear();
        targetScale += new Vector3(ShrinkStep, ShrinkStep, 0);
        Plate.LocalScale = plateScale - new Vector3(ShrinkStep, ShrinkStep, 0);
        var thrown = ProjectileHelper.Instance?.ThrownPancake;
        if (thrown is null) return;
        for (var i = 0; i < thrown.Count; i++)
        {
            var p = thrown[i];
            if (p.Exists) p.Transform.LocalScale -= new Vector3(0, ShrinkStep, ShrinkStep);
        }
    }
}
