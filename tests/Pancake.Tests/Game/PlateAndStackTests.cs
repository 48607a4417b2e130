using System.Numerics;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Rendering;
using Zorvic.Pancake.Scenes;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>The stack shrink with its floor, cheers, and straightening the stack.</summary>
[Collection(GameCollection.Name)]
public sealed class PlateAndStackTests
{
    private static void GrowTo(GameWorld w, int n)
    {
        while (w.Stack.ChildCount < n) w.AddStacked(w.Plate.Position.Y + 0.2f * (w.Stack.ChildCount + 1));
    }

    [Theory]
    [InlineData(5, true, false)]
    [InlineData(10, true, false)]
    [InlineData(12, false, true)]
    [InlineData(15, true, false)]
    [InlineData(24, false, true)]
    [InlineData(60, true, true)]
    [InlineData(7, false, false)]
    public void Every_fifth_pancake_cheers_and_every_twelfth_shrinks_plate_and_pancakes_in_flight(int n, bool cheer, bool shrink)
    {
        using var w = new GameWorld();
        w.Step();
        GrowTo(w, n);
        w.Launcher.HighestY.Add(1f);
        var hand = w.Chef.Chef.Transform.GetChild(2);
        w.Launcher.Throw(hand);
        var flying = w.Launcher.ThrownPancake[0];
        // A missed pancake stays listed after it is gone; the shrink skips it.
        var gone = w.Engine.CreateObject("Gone");
        w.Launcher.ThrownPancake.Add(gone);
        w.Engine.Destroy(gone);
        w.Step();
        Assert.Equal(n, w.Stack.ChildCount);

        w.Gm.PanCamera();
        var sounds = w.Sounds;
        Assert.Equal(cheer, sounds.Contains("sweet") || sounds.Contains("perfect"));
        var expected = shrink ? 0.9f : 1f;
        Assert.Equal(new Vector3(expected, expected, 1f), w.Plate.LocalScale);
        Assert.Equal(new Vector3(1f, expected, expected), flying.Transform.LocalScale);
        Assert.Equal(shrink ? new Vector3(0.1f, 0.1f, 0) : Vector3.Zero, w.Gm.targetScale);
        Assert.Equal(shrink, w.Launcher.HighestY.Count == 0);
    }

    [Fact]
    public void Shrinking_stops_at_the_floor_and_later_throws_stay_in_proportion()
    {
        using var w = new GameWorld();
        w.Step();
        var scales = new List<float>();
        for (var k = 1; k <= 10; k++)
        {
            GrowTo(w, 12 * k);
            w.Gm.PanCamera();
            scales.Add(MathF.Round(w.Plate.LocalScale.X, 3));
        }
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f }, scales);
        Assert.Equal(0.4f, w.Plate.LocalScale.Y, 3);
        Assert.Equal(0.6f, w.Gm.targetScale.X, 3);

        // A pancake thrown now matches the plate it lands on: its width and thickness are 1 − 0.6.
        w.Launcher.Throw(w.Chef.Chef.Transform.GetChild(2));
        var p = w.Launcher.ThrownPancake[^1].Transform.LocalScale;
        Assert.Equal(w.Plate.LocalScale.X, p.Z, 3);
        Assert.Equal(w.Plate.LocalScale.Y, p.Y, 3);
    }

    [Fact]
    public void The_shrink_narrows_plate_and_stack_on_screen_in_proportion_with_the_pancakes_thrown_after_it()
    {
        using var w = new GameWorld();
        w.FinishIntro();
        GrowTo(w, 11);
        w.Step();
        var plateBox = w.Plate.SceneObject.GetComponent<BoxCollider>()!;
        var stacked = w.Stack.GetChild(5).SceneObject.GetComponent<CylinderCollider>()!;
        var before = (Plate: plateBox.Bounds.Size, Pancake: stacked.Bounds.Size, Picture: PlatePictureOnScreen(w));

        GrowTo(w, 12);
        w.Gm.PanCamera();
        w.Launcher.Throw(w.Chef.Chef.Transform.GetChild(2));
        var thrown = w.Launcher.ThrownPancake[^1].GetComponent<CylinderCollider>()!;
        w.Step();

        // Across the screen (world z) and in height the plate, its picture and every stacked pancake
        // take the 0.9; the depth toward the camera stays.
        var plate = plateBox.Bounds.Size;
        Assert.Equal(0.9f, plate.Z / before.Plate.Z, 2);
        Assert.Equal(0.9f, plate.Y / before.Plate.Y, 2);
        Assert.Equal(1f, plate.X / before.Plate.X, 2);
        Assert.Equal(0.9f, PlatePictureOnScreen(w) / before.Picture, 2);
        var pancake = stacked.Bounds.Size;
        Assert.Equal(0.9f, pancake.Z / before.Pancake.Z, 2);
        Assert.Equal(0.9f, pancake.Y / before.Pancake.Y, 2);
        // A pancake thrown now is as wide and as thick as the stacked ones (its bounds in flight are
        // swept, so compare the world scales).
        var thrownScale = thrown.Transform.LossyScale;
        var stackedScale = stacked.Transform.LossyScale;
        Assert.Equal(stackedScale.Z, thrownScale.Z, 3);
        Assert.Equal(stackedScale.Y, thrownScale.Y, 3);
        Assert.Equal(0.9f, thrownScale.Z, 3);
    }

    /// <summary>The plate picture's width on screen in pixels.</summary>
    private static float PlatePictureOnScreen(GameWorld w)
    {
        var picture = w.Plate.GetChild(1);
        var half = picture.SceneObject.GetComponent<SpriteRenderer>()!.DrawSize!.Value.X * 0.5f;
        var cam = w.Engine.MainCamera!;
        return MathF.Abs(cam.WorldToScreen(picture.TransformPoint(new Vector3(half, 0, 0))).X -
                         cam.WorldToScreen(picture.TransformPoint(new Vector3(-half, 0, 0))).X);
    }

    [Fact]
    public void PowerUP_moves_every_pancake_over_the_bottom_one_and_stops_it()
    {
        using var w = new GameWorld();
        w.Step();
        w.Gm.PowerUP();
        var bottom = w.AddStacked(-4.3f);
        bottom.Transform.Position = new Vector3(0.2f, -4.3f, 1f);
        w.Gm.PowerUP();
        Assert.Equal(new Vector3(0.2f, -4.3f, 1f), bottom.Transform.Position);
        var a = w.AddStacked(-4f);
        a.Transform.Position = new Vector3(0f, -4f, 1.6f);
        var b = w.AddStacked(-3.7f);
        b.Transform.Position = new Vector3(-0.3f, -3.7f, 0.1f);
        b.GetComponent<Zorvic.Engine.Physics.Rigidbody>()!.Velocity = new Vector3(1, 1, 1);
        w.Gm.PowerUP();
        Assert.Equal(new Vector3(0.2f, -4f, 1f), a.Transform.Position);
        Assert.Equal(new Vector3(0.2f, -3.7f, 1f), b.Transform.Position);
        Assert.Equal(Vector3.Zero, b.GetComponent<Zorvic.Engine.Physics.Rigidbody>()!.Velocity);
    }

    /// <summary>Tilt before the straightening, in degrees about an axis across the pancake, and the
    /// up axis's height after it: more than 75° from lying flat either way up it lies flat again
    /// (upside down if it was more than half over); within 75° it keeps its tilt.</summary>
    [Theory]
    [InlineData(85f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(100f, -1f)]
    [InlineData(70f, 0.34202015f)]
    [InlineData(150f, -0.8660254f)]
    [InlineData(0f, 1f)]
    public void PowerUP_lays_a_pancake_tipped_onto_its_rim_flat_and_stops_its_turning(float degrees, float upAfter)
    {
        using var w = new GameWorld();
        w.Step();
        var under = w.AddStacked(-4.3f);
        var p = w.AddStacked(-4.1f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f) * heading;
        var body = p.GetComponent<Zorvic.Engine.Physics.Rigidbody>()!;
        body.AngularVelocity = new Vector3(2f, 0f, 1f);
        w.Gm.PowerUP();
        Assert.Equal(upAfter, p.Transform.Up.Y, 4);
        var levelled = degrees is > 75f and < 105f;
        Assert.Equal(levelled, body.AngularVelocity == Vector3.Zero);
        // Laid flat, it rests on the pancake under it rather than cutting into it.
        var apart = p.Transform.Position.Y - under.Transform.Position.Y;
        if (levelled) Assert.True(apart >= 0.99f * PancakeTemplate.Thickness, $"{apart} apart");
        else Assert.Equal(0.2f, apart, 4);
    }
}
