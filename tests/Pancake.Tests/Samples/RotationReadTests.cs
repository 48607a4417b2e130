/*
 * Checks that the shooter's rotation reader and the one used by the other samples agree on which
 * fields they take and on the resulting value.
 */
using System.Numerics;
using Zorvic.Pancake.Net;
using Zorvic.Pancake.Samples;
using Zorvic.Pancake.Samples.Shooter;

namespace Zorvic.Pancake.Tests.Samples;

public sealed class RotationReadTests
{
    /// <summary>
    /// The limit lies between 0.00009 and 0.0001 for a lone w component.
    /// </summary>
    [Theory]
    [InlineData("0;0;0;1", true)]
    [InlineData("0;0;0;0.0001", true)]
    [InlineData("0;0;0;0.00009", false)]
    [InlineData("1E-05;0;0;0", false)]
    [InlineData("0;0;0;0", false)]
    public void The_shooter_and_the_other_samples_take_the_same_rotations(string field, bool taken)
    {
        Assert.Equal(taken, ShooterWire.TryReadRotation(field, out var shooter));
        // This reader refuses by throwing, the shooter's by returning false, so the exception is
        // turned into a bool to compare them.
        Assert.Equal(taken, Record.Exception(() => LanSampleReads.Rotation(field)) is null);
        // For 0;0;0;0.0001 this shows that the reader normalises: the raw length would be 0.0001,
        // not 1.
        if (taken) Assert.Equal(1f, shooter.Length(), 5);
    }

    [Fact]
    public void A_turned_transforms_rotation_as_a_sender_writes_it_reads_back()
    {
        var turned = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(2.1f, -0.4f, 0.05f));
        var field = LanValues.Vector4ToString(turned);

        Assert.True(ShooterWire.TryReadRotation(field, out var shooter));
        var other = LanSampleReads.Rotation(field);
        // A dot product near 1 means the same rotation with the same sign.
        Assert.True(Quaternion.Dot(turned, shooter) > 0.99999f);
        Assert.Equal(shooter, other);
    }
}
