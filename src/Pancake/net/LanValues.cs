using System.Globalization;
using System.Numerics;

namespace Zorvic.Pancake.Net;

/// <summary>
/// How values are written into and read from the colon-separated fields of a LAN message. Writers
/// and readers of one build always agree: every text a writer produces reads back, and writing the
/// value read gives the same text again.
/// </summary>
public static class LanValues
{
    private const NumberStyles RealStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>Separator of the parts of a vector inside one field.</summary>
    public const char VectorSeparator = ';';

    /// <summary>
    /// A real in general decimal form with at most 7 significant digits, "." as separator and no
    /// trailing zeros; exponent form (1E-05, 1.5E+07) below 1E-04 and from 1E+07 up.
    /// </summary>
    public static string WriteReal(float value)
    {
        if (value == 0f) return "0"; // no "-0"
        // Non-finite values come out as NaN or Infinity, which every reader refuses.
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a real written as sign, digits, ".", optional exponent. Anything else, and values
    /// out of float range, fail.</summary>
    public static bool TryReadReal(ReadOnlySpan<char> text, out float value)
    {
        if (float.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0f;
        return false;
    }

    /// <inheritdoc cref="TryReadReal"/>
    /// <exception cref="FormatException">The text is not a real.</exception>
    public static float ReadReal(ReadOnlySpan<char> text) =>
        TryReadReal(text, out var value) ? value : throw new FormatException("not a real: \"" + text.ToString() + "\"");

    public static string WriteInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <exception cref="FormatException">The text is not a decimal integer in range.</exception>
    public static int ReadInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException("not an integer: \"" + text + "\"");

    public static string WriteFlag(bool value) => value ? "true" : "false";

    /// <summary>"true" or "false" in any case, surrounding blanks ignored.</summary>
    /// <exception cref="FormatException">Any other text.</exception>
    public static bool ReadFlag(string text)
    {
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (trimmed.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException("not a flag: \"" + text + "\"");
    }

    public static string Vector3ToString(Vector3 value) =>
        string.Concat(WriteReal(value.X), ";", WriteReal(value.Y), ";", WriteReal(value.Z));

    /// <summary>Reads x;y;z; parts after the third are ignored.</summary>
    /// <exception cref="FormatException">Fewer than three parts, or a part that is not a real.</exception>
    public static Vector3 StringToVector3(string text)
    {
        Span<float> parts = stackalloc float[3];
        ReadParts(text, parts);
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    public static string Vector4ToString(Vector4 value) =>
        string.Concat(WriteReal(value.X), ";", WriteReal(value.Y), ";", WriteReal(value.Z), ";", WriteReal(value.W));

    public static string Vector4ToString(Quaternion rotation) =>
        Vector4ToString(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W));

    /// <summary>Reads x;y;z;w; parts after the fourth are ignored.</summary>
    /// <exception cref="FormatException">Fewer than four parts, or a part that is not a real.</exception>
    public static Vector4 StringToVector4(string text)
    {
        Span<float> parts = stackalloc float[4];
        ReadParts(text, parts);
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    public static Quaternion StringToQuaternion(string text)
    {
        var v = StringToVector4(text);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>The largest magnitude a relayed coordinate or rotation component may have; a field
    /// beyond it (or NaN, or infinite) fails to read, so a peer cannot throw an object out of the world.</summary>
    public const float CoordinateLimit = 10_000f;

    /// <summary>Reads one relayed number: a real (<see cref="TryReadReal"/>) no further than
    /// <see cref="CoordinateLimit"/> from zero. NaN, ±∞ and larger values fail.</summary>
    public static bool TryReadCoordinate(ReadOnlySpan<char> field, out float value)
    {
        if (TryReadReal(field, out value) && MathF.Abs(value) <= CoordinateLimit) return true;
        value = 0f;
        return false;
    }

    /// <summary>Reads three coordinates (<see cref="TryReadCoordinate"/>) from the fields
    /// <paramref name="start"/> to start + 2, the form where every component is a field of its own.
    /// Fails, changing nothing the caller holds, when a field is missing or does not read.</summary>
    public static bool TryReadVector3(string?[]? fields, int start, out Vector3 value)
    {
        value = default;
        if (!HasFields(fields, start, 3)) return false;
        if (!TryReadCoordinate(fields![start], out var x) || !TryReadCoordinate(fields[start + 1], out var y)
            || !TryReadCoordinate(fields[start + 2], out var z))
            return false;
        value = new Vector3(x, y, z);
        return true;
    }

    /// <summary>Reads one field written x;y;z (parts after the third ignored, as
    /// <see cref="StringToVector3"/>), each part a coordinate (<see cref="TryReadCoordinate"/>).</summary>
    public static bool TryReadVector3(string? field, out Vector3 value)
    {
        Span<float> parts = stackalloc float[3];
        value = default;
        if (!TryReadCoordinateParts(field, parts)) return false;
        value = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>Reads a rotation x, y, z, w from the fields <paramref name="start"/> to start + 3,
    /// each a coordinate (<see cref="TryReadCoordinate"/>). The rotation is not normalised; an all-zero
    /// one reads as it is.</summary>
    public static bool TryReadQuaternion(string?[]? fields, int start, out Quaternion value)
    {
        value = default;
        if (!HasFields(fields, start, 4)) return false;
        if (!TryReadCoordinate(fields![start], out var x) || !TryReadCoordinate(fields[start + 1], out var y)
            || !TryReadCoordinate(fields[start + 2], out var z) || !TryReadCoordinate(fields[start + 3], out var w))
            return false;
        value = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>Reads one field written x;y;z;w (parts after the fourth ignored, as
    /// <see cref="StringToVector4"/>), each part a coordinate (<see cref="TryReadCoordinate"/>).</summary>
    public static bool TryReadQuaternion(string? field, out Quaternion value)
    {
        Span<float> parts = stackalloc float[4];
        value = default;
        if (!TryReadCoordinateParts(field, parts)) return false;
        value = new Quaternion(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>Reads an index into something of <paramref name="count"/> entries: a decimal
    /// integer from 0 to count − 1. Anything else (a sign, blanks, a number out of range, a count
    /// of 0 or less) fails.</summary>
    public static bool TryReadIndex(ReadOnlySpan<char> field, int count, out int index)
    {
        if (int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out index) && index < count) return true;
        index = 0;
        return false;
    }

    /// <summary>A player id: the first 17 hexadecimal digits of a fresh random identifier.</summary>
    public static string NewPlayerId() => Guid.NewGuid().ToString("N")[..17];

    /// <summary>A fresh random identifier as 32 lower-case hexadecimal digits.</summary>
    public static string NewIdentifier() => Guid.NewGuid().ToString("N");

    private static bool HasFields(string?[]? fields, int start, int count)
    {
        if (fields is null || start < 0 || start > fields.Length - count) return false;
        for (var i = start; i < start + count; i++)
            if (fields[i] is null) return false;
        return true;
    }

    private static bool TryReadCoordinateParts(string? text, Span<float> into)
    {
        if (text is null) return false;
        var rest = text.AsSpan();
        for (var i = 0; i < into.Length; i++)
        {
            var cut = rest.IndexOf(VectorSeparator);
            if (cut < 0 && i < into.Length - 1) return false;
            if (!TryReadCoordinate(cut < 0 ? rest : rest[..cut], out into[i])) return false;
            if (cut >= 0) rest = rest[(cut + 1)..];
        }
        return true;
    }

    private static void ReadParts(string text, Span<float> into)
    {
        var rest = text.AsSpan();
        for (var i = 0; i < into.Length; i++)
        {
            var cut = rest.IndexOf(VectorSeparator);
            var part = cut < 0 ? rest : rest[..cut];
            if (!TryReadReal(part, out into[i]))
                throw new FormatException("not a vector of " + into.Length + " reals: \"" + text + "\"");
            if (cut < 0)
            {
                if (i < into.Length - 1)
                    throw new FormatException("not a vector of " + into.Length + " reals: \"" + text + "\"");
                return;
            }
            rest = rest[(cut + 1)..];
        }
    }
}
