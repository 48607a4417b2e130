using System.Globalization;
using System.Numerics;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>How the shooter reads the fields other devices send, beyond the shared readers: ids
/// bounded, flags that read, and rotations a transform can take.</summary>
internal static class ShooterWire
{
    private const int MaxIdLength = 32;

    /// <summary>Servers speak ASCII (every character above 127 becomes "?").</summary>
    public static byte[] Bytes(string text) => LanText.ServerEncoding.GetBytes(text);

    /// <summary>A player id: 1 to 32 visible ASCII characters (ours are 17 hexadecimal digits).</summary>
    public static bool IsPlayerId(string text)
    {
        if (text.Length is 0 or > MaxIdLength) return false;
        foreach (var c in text)
        {
            if (c is <= ' ' or > '~') return false;
        }
        return true;
    }

    /// <summary>A shot number: a whole number from 1 up, in decimal digits only.</summary>
    public static bool TryReadShotNumber(string text, out int shot) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out shot) && shot > 0;

    /// <summary>A flag field: "true" or "false" as every reader takes it.</summary>
    public static bool IsFlag(string text)
    {
        try
        {
            LanValues.ReadFlag(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>x;y;z;w, each a relayed coordinate, with a direction (the samples' rule,
    /// <see cref="LanSampleReads.TryUnit"/>); the result is normalised.</summary>
    public static bool TryReadRotation(string text, out Quaternion rotation) =>
        LanValues.TryReadQuaternion(text, out rotation) && LanSampleReads.TryUnit(ref rotation);
}
