/*
 * Checks how the launcher chooses an aim height, turns aim point and flight time into a starting
 * velocity, and trims the recorded catch heights. Tests either call the launcher directly or go
 * through the game manager's DeductScore, then read the results from multiplier (the height last
 * aimed at), HighestY and the newest entry of ThrownPancake. Each test builds and disposes its own
 * GameWorld, and those that throw step it once first.
 */
using System.Numerics;
using Zorvic.Engine.Physics;
using Zorvic.Pancake.Tests.Scenes;

namespace Zorvic.Pancake.Tests.Game;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the game's
/// singletons live in static slots shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LauncherTests
{
    [Fact]
    public void CalculateVelocity_gives_the_worked_example()
    {
        using var w = new GameWorld();
        w.Engine.Physics.Gravity = new Vector3(0, -10, 0);
        // Vertically, (2 - 10) / 2 = -4 and half of gravity times the time adds 10, giving 6;
        // along z, 3 / 2 = 1.5.
        Assert.Equal(new Vector3(0, 6, 1.5f), w.Launcher.CalculateVelocity(new Vector3(0, 2, 3), new Vector3(0, 10, 0), 2f));
        // Straight down: no horizontal part.
        Assert.Equal(new Vector3(0, 6, 0), w.Launcher.CalculateVelocity(new Vector3(0, 2, 0), new Vector3(0, 10, 0), 2f));
    }

    [Fact]
    public void The_arc_reaches_the_aim_point_after_the_flight_time_without_drag()
    {
        using var w = new GameWorld();
        var g = w.Engine.Physics.Gravity;
        var origin = new Vector3(-8, 6, 2);
        var target = new Vector3(0, -4, -1);
        var v = w.Launcher.CalculateVelocity(target, origin, 2.9f);
        // This is the drag-free motion equation, so the velocity must undo both the offset and the
        // fall under the world's own gravity.
        var at = origin + v * 2.9f + 0.5f * g * 2.9f * 2.9f;
        Assert.True(Vector3.Distance(target, at) < 1e-3f, $"lands at {at}");
    }

    [Fact]
    public void Throws_aim_at_the_plate_or_the_highest_caught_pancake_and_shrink_with_the_plate()
    {
        using var w = new GameWorld();
        w.Step();
        var hand = w.Chef.Chef.Transform.GetChild(2);
        w.Launcher.Throw(hand);
        Assert.Equal(w.Plate.Position.Y, w.Launcher.multiplier);
        w.AddStacked(-4f);
        w.Launcher.HighestY.AddRange(new[] { -4.2f, -3.9f });
        w.Gm.targetScale = new Vector3(0.1f, 0.2f, 0f);
        w.Gm.singleThrow = true;
        w.Launcher.Throw(hand);
        Assert.Equal(-3.9f, w.Launcher.multiplier);
        var p = w.Launcher.ThrownPancake[^1];
        // targetScale.Y comes off the thickness (1 - 0.2 = 0.8) and targetScale.X off the Z width
        // (1 - 0.1 = 0.9); X stays 1.
        Assert.Equal(new Vector3(1f, 0.8f, 0.9f), p.Transform.LocalScale);
        Assert.Equal(2, w.Launcher.ThrownPancake.Count);
        // singleThrow aims at where the plate is at the release.
        var v = p.GetComponent<Rigidbody>()!.Velocity;
        // Only directions are compared, since the horizontal speed also depends on the flight
        // time.
        var horizontal = new Vector3(v.X, 0, v.Z);
        var toPlate = new Vector3(w.Plate.Position.X - hand.Position.X, 0, w.Plate.Position.Z - hand.Position.Z);
        Assert.True(Vector3.Distance(Vector3.Normalize(horizontal), Vector3.Normalize(toPlate)) < 1e-4f);
    }

    [Fact]
    public void Random_aim_and_flight_time_stay_within_their_ranges()
    {
        using var w = new GameWorld();
        w.Step();
        const float g = 10f;
        w.Engine.Physics.Gravity = new Vector3(0, -g, 0);
        var hand = w.Chef.Chef.Transform.GetChild(2);
        var origin = hand.Position;
        // The starting extremes lie outside the expected ranges, so the first throw replaces them
        // all.
        float minT = 9, maxT = 0, minZ = 9, maxZ = -9;
        for (var i = 0; i < 300; i++)
        {
            w.Launcher.Throw(hand);
            var v = w.Launcher.ThrownPancake[^1].GetComponent<Rigidbody>()!.Velocity;
            // Recover the flight time from the vertical speed, then the aim z it reaches.
            var dy = w.Launcher.multiplier - origin.Y;
            // Solves dy = v*t - g*t*t/2 for the later root, where the pancake comes down through
            // the aim height.
            var t = (v.Y + MathF.Sqrt(v.Y * v.Y - 2 * g * dy)) / g;
            var z = origin.Z + v.Z * t;
            minT = MathF.Min(minT, t); maxT = MathF.Max(maxT, t);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
        }
        // Each range is also narrow on its inner side, so the 300 throws must come close to both
        // ends, not merely stay between them.
        Assert.InRange(minT, 2.7f - 1e-3f, 2.75f);
        Assert.InRange(maxT, 3.15f, 3.2f + 1e-3f);
        Assert.InRange(minZ, -3.41f - 1e-3f, -3.2f);
        Assert.InRange(maxZ, 3.55f, 3.75f + 1e-3f);
    }

    /// <summary>
    /// With a stack only the maximum survives, an empty list stays empty, and without a stack the
    /// list is cleared entirely.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 3.1f, 4.2f, 5.0f }, new[] { 5.0f })]
    [InlineData(true, new float[0], new float[0])]
    [InlineData(false, new[] { 3.1f, 4.2f, 5.0f }, new float[0])]
    public void ZorvicReset_keeps_only_the_highest(bool stacked, float[] before, float[] after)
    {
        using var w = new GameWorld(zorvic: true);
        w.Step();
        if (stacked) w.AddStacked(-4f);
        w.Launcher.HighestY.AddRange(before);
        w.Launcher.ZorvicReset();
        Assert.Equal(after, w.Launcher.HighestY);
    }

    [Fact]
    public void A_miss_in_zorvic_trims_the_heights()
    {
        using var w = new GameWorld(zorvic: true);
        w.Step();
        w.AddStacked(-4f);
        // The highest value sits in the middle, so keeping the first or last entry would fail.
        w.Launcher.HighestY.AddRange(new[] { 1f, 3f, 2f });
        w.Gm.DeductScore();
        Assert.Equal(new[] { 3f }, w.Launcher.HighestY);
    }

    [Fact]
    public void A_miss_before_any_height_is_recorded_leaves_the_aim_on_the_plate()
    {
        using var w = new GameWorld(zorvic: true);
        w.Step();
        // Caught, but its height is recorded only half a second later: a miss comes first.
        w.AddStacked(w.Plate.Position.Y + 0.2f);
        // The stack has a pancake but HighestY is empty here, so trimming must cope with having no
        // maximum.
        w.Gm.DeductScore();
        w.Launcher.Throw(w.Chef.Chef.Transform.GetChild(2));
        Assert.Equal(w.Plate.Position.Y, w.Launcher.multiplier);
    }

    [Fact]
    public void GetChildIndex_with_a_number_aims_above_the_stack()
    {
        using var w = new GameWorld();
        w.Step();
        w.AddStacked(-4f);
        w.Launcher.MoreThrow(2);
        // With 2 passed in and one pancake stacked, the expected height is 4 * 0.39 = 1.56.
        Assert.Equal((2 + 1 + 1) * 0.39f, w.Launcher.multiplier, 5);
    }
}
