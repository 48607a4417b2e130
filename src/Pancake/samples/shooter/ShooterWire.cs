using System.Numerics;
using System.Text;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>How the shooter reads the fields other devices send: names cleaned, relayed numbers
/// checked, ids bounded. Everything a peer sends goes through here first.</summary>
internal static class ShooterWire
{
    /// <summary>Relayed coordinates beyond this (or not finite) are refused.</summary>
    public const float CoordinateLimit = 10_000f;
    public const int MaxNameLength = 16;
    public const string DefaultName = "Player";
    /// <summary>What a ":" typed in a name becomes: a field can never hold a colon.</summary>
    public const char ColonSubstitute = ';';
    private const int MaxIdLength = 32;

    /// <summary>Servers speak ASCII (every character above 127 becomes "?").</summary>
    public static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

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

    /// <summary>":" becomes <see cref="ColonSubstitute"/>, control characters go, at most 16
    /// characters are kept, and an empty name becomes "Player".</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultName;
        var cleaned = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var c in name)
        {
            if (cleaned.Length == MaxNameLength) break;
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            cleaned.Append(c == ':' ? ColonSubstitute : c);
        }
        var result = cleaned.ToString().Trim();
        return result.Length == 0 ? DefaultName : result;
    }

    /// <summary>x;y;z, each finite and within ±10 000.</summary>
    public static bool TryReadPosition(string text, out Vector3 position)
    {
        position = default;
        try
        {
            position = LanValues.StringToVector3(text);
        }
        catch (FormatException)
        {
            return false;
        }
        return InRange(position.X) && InRange(position.Y) && InRange(position.Z);
    }

    /// <summary>x;y;z;w, each finite and within ±10 000, not all zero.</summary>
    public static bool TryReadRotation(string text, out Quaternion rotation)
    {
        rotation = default;
        try
        {
            rotation = LanValues.StringToQuaternion(text);
        }
        catch (FormatException)
        {
            return false;
        }
        if (!(InRange(rotation.X) && InRange(rotation.Y) && InRange(rotation.Z) && InRange(rotation.W))) return false;
        var length = rotation.Length();
        if (length < 1e-4f) return false;
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    private static bool InRange(float value) => float.IsFinite(value) && MathF.Abs(value) <= CoordinateLimit;
}
