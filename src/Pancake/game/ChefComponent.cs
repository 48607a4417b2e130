/*
 * Runs the chef's cycle of throwing and walking. ChefThrow sets hasThrown, which holds him still,
 * and draws his next z; once CanMove or an animation event clears the flag, OnUpdate walks him
 * there while the game is playing. The same update takes his speed from the slider.
 */
using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>The playable chef: starts the throw animations and walks to a new spot after each throw.</summary>
public sealed class ChefComponent : Component, IUpdate
{
    public SceneObject Chef = null!;
    public bool hasThrown = true;
    public float randomZ;
    public float speed;
    public UiSlider speedSlide = null!;
    public UiText sliderText = null!;
    public float posZ;

    /// <summary>
    /// NaN differs from every number, so the first update writes the slider text.
    /// </summary>
    private float shownSpeed = float.NaN;

    public void ChefThrow()
    {
        var body = Chef.GetComponent<Animator>();
        body?.SetBool("IsMoving", false);
        hasThrown = true;
        body?.Play("ChefThrowBody");
        var hand = Chef.Transform.GetChild(0).SceneObject;
        hand.SetActive(true);
        hand.GetComponent<Animator>()?.Play("ChefThrowHand");
        var z = Engine.Random.Range(-7f, 4.3f);
        randomZ = z;
        posZ = z;
    }

    public void ChefFacePalm() => Chef.GetComponent<Animator>()?.Play("FacePalm");

    public void CanMove() => hasThrown = false;

    public void OnUpdate()
    {
        if (GameplayManager.Instance is { IsPlaying: true } && !hasThrown)
        {
            var scale = Engine.Time.Scale;
            // The frame delta is game time; dividing by the scale walks at speed per real second.
            var step = scale > 0 ? speed * Engine.Time.FrameDeltaTime / scale : 0f;
            var pos = Chef.Transform.Position;
            var z = MoveTowards(pos.Z, randomZ, step);
            Chef.Transform.Position = new Vector3(pos.X, pos.Y, z);
            Chef.GetComponent<Animator>()?.SetBool("IsMoving", z != randomZ);
        }

        // Read after the walk, so a slider change takes effect on the next frame's step.
        speed = speedSlide.Value;
        if (speed != shownSpeed)
        {
            shownSpeed = speed;
            sliderText.Text = "Speed:" + speed.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Returns the target itself once it is within reach, so the exact comparison in OnUpdate can
    /// end the walk: from 4 toward 4.3, a maxDelta of 0.1 gives 4.1 and 0.5 gives 4.3.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta)
    {
        var d = target - current;
        if (MathF.Abs(d) <= maxDelta) return target;
        return current + MathF.Sign(d) * maxDelta;
    }
}
